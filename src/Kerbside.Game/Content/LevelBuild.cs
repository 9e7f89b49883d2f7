using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;

namespace Kerbside.Game.Content;

/// <summary>
/// A built level: its root (hidden until the scene shows it), where the car starts, the level
/// references the player-car rules use, the finish parts, and the tagged things inside.
/// </summary>
public sealed class LevelBuild
{
    public required LevelData Data { get; init; }

    /// <summary>The level's root; everything of the level is below it.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>Where the car is put when the level starts.</summary>
    public required Transform SpawnPoint { get; init; }

    /// <summary>On the root: coins, finish pose, finish camera, marker and effect, cut scene.</summary>
    public required CarLevelReferences References { get; init; }

    public required FinishParts Finish { get; init; }

    /// <summary>The bay judge of a parking level (null for the other finishes).</summary>
    public ParkingBayJudge? Bay { get; init; }

    /// <summary>Every trigger volume made from the data, in data order (checkpoints first).</summary>
    public required IReadOnlyList<SceneObject> Volumes { get; init; }

    public required IReadOnlyList<SceneObject> Obstacles { get; init; }

    public required IReadOnlyList<TrafficLightParts> TrafficLights { get; init; }

    /// <summary>The collectable parking points, for the level objectives to bring to life.</summary>
    public required IReadOnlyList<SceneObject> ParkingPoints { get; init; }

    /// <summary>The level's merged static geometry.</summary>
    public required IReadOnlyList<MeshRenderer> Geometry { get; init; }

    /// <summary>The finish cut scene ("Finish" endings), shown after the car stops.</summary>
    public SceneObject? CutScene { get; init; }

    /// <summary>The level's name at the top of the screen in its first seconds.</summary>
    public SceneObject? Banner { get; init; }

    public IReadOnlyList<Vector3> Route => Data.Route;

    /// <summary>The level's objects tagged <paramref name="tag"/>, volumes and obstacles alike, hidden ones included.</summary>
    public List<SceneObject> Tagged(string tag)
    {
        var list = new List<SceneObject>();
        Collect(Root.Transform, tag, list);
        return list;
    }

    private static void Collect(Transform t, string tag, List<SceneObject> list)
    {
        if (t.Object.Tag == tag)
        {
            list.Add(t.Object);
        }

        foreach (var c in t.Children)
        {
            Collect(c, tag, list);
        }
    }
}

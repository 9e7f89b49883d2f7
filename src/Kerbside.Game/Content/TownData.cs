using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// The open-world town as its data file gives it: the layout and obstacles (the same pieces as a
/// career level), the five roster cars in roster order, the mission triggers, save points,
/// respawn zones and the phone zone, the traffic loops, the pedestrians' walk graph, the wandering
/// bots' points and the guide line's points.
/// </summary>
public sealed class TownData
{
    public string Name { get; set; } = "";

    public LevelArea Area { get; set; } = new();

    /// <summary>Where the on-foot player starts when there is no current car to stand beside.</summary>
    public LevelPose Spawn { get; set; } = new();

    public List<LevelPose> Vehicles { get; set; } = new();

    public List<TownTrigger> Triggers { get; set; } = new();

    public List<LevelVolume> SavePoints { get; set; } = new();

    public List<LevelVolume> RespawnZones { get; set; } = new();

    public LevelVolume PhoneZone { get; set; } = new();

    public List<TownLoop> Traffic { get; set; } = new();

    /// <summary>How many pedestrians stroll the walk graph.</summary>
    public int Pedestrians { get; set; }

    public List<Vector3> Bots { get; set; } = new();

    public List<Vector3> Guide { get; set; } = new();

    public List<LevelPiece> Pieces { get; set; } = new();

    public List<LevelPiece> Obstacles { get; set; } = new();

    public TownGraph WalkGraph { get; set; } = new();
}

/// <summary>A mission trigger: its object name, its level kind ("Driving", "Stunt", "Easy", "Hard") and its box.</summary>
public sealed class TownTrigger
{
    public string Name { get; set; } = "";

    public string Kind { get; set; } = "";

    public Vector3 Position { get; set; }

    public Vector3 Size { get; set; } = new(8f, 3f, 8f);
}

/// <summary>A closed route of ambient cars: its points, their speed, and each car's body and paint.</summary>
public sealed class TownLoop
{
    public List<Vector3> Points { get; set; } = new();

    public float Speed { get; set; } = 8f;

    public int Cars { get; set; } = 1;

    public List<string> Styles { get; set; } = new();

    public List<string> Colors { get; set; } = new();
}

/// <summary>The walk graph as data: nodes with the ground they stand on, and two-way edges by node index.</summary>
public sealed class TownGraph
{
    public List<TownNode> Nodes { get; set; } = new();

    public List<int[]> Edges { get; set; } = new();
}

public sealed class TownNode
{
    public Vector3 Position { get; set; }

    /// <summary>"Pavement", "Crossing" or "Road".</summary>
    public string Kind { get; set; } = "";
}

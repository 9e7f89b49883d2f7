using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>The two seams of the town scene: who the on-foot player is, and what the missions add.</summary>
public sealed class OpenWorldSceneOptions
{
    /// <summary>
    /// Makes the on-foot player: (runtime, HUD canvas, spawn point, spawn yaw, the five roster cars
    /// in roster order) → the player's root object. Unset: the playable town's (<see cref="OpenWorldSetup"/>).
    /// </summary>
    public Func<Runtime, SceneObject, Vector3, float, IReadOnlyList<VehicleController>, SceneObject>? Player { get; init; }

    /// <summary>
    /// Adds the mission components to the built town (the named level triggers, the HUD canvas, the
    /// roster cars are in the parts). Unset: a town without missions.
    /// </summary>
    public Action<Runtime, OpenWorldParts>? Missions { get; init; }
}

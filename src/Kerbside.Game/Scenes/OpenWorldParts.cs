using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.OpenWorld;
using Kerbside.Platform.Navigation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>What the town scene built, for the player and mission builders and for tests.</summary>
public sealed record OpenWorldParts(
    TownData Data,
    SceneObject Canvas,
    SceneObject Player,
    IReadOnlyList<VehicleController> Vehicles,
    IReadOnlyList<IsVehicalStation> Stations,
    IReadOnlyDictionary<string, SceneObject> Triggers,
    GameManagerOpenWorld Manager,
    CameraSetupManager CameraSetup,
    VehicalSelectionOpenWorld Selection,
    VehicleCamera ChaseCamera,
    MainGameHandler Hud,
    CoinFillBar CoinBar,
    WalkGraph Graph,
    IReadOnlyList<NavAgent> Pedestrians,
    IReadOnlyList<WaypointMover> Traffic,
    LineRendererPathDrawer Guide,
    Vector3 SpawnPosition,
    float SpawnYaw);

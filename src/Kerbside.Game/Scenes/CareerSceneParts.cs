using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>What <see cref="CareerScene.Build"/> made, for the scene builders' callers and the tests.</summary>
public sealed record CareerSceneParts(
    string Mode,
    IReadOnlyList<LevelBuild> Levels,
    IReadOnlyList<VehicleController> Cars,
    CarSceneManager Manager,
    CarSceneSwitch Switch,
    CarLevelEnable LevelEnable,
    CarVehicleEnable Spawner,
    EnableCutScene CutScenes,
    SceneObject Environment,
    VehicleCamera Camera,
    CareerHud Hud,
    CarTrafficRules? TrafficRules,
    TimerAd_ForcedAd ForcedAd);

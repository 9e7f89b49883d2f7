/*
 * Provides a small, predictable town for mission tests while the career scenes keep their real
 * builders. The constructor sets up the runtime, the UI and optionally a remote config service,
 * then registers a builder for every scene index. LoadTown triggers BuildTown, which refills Cars,
 * Parts and the UI objects, so these are valid only after a load and describe the latest town.
 * Tests then move cars to TriggerAt positions and call Step or Advance to let physics and scripts
 * react.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Services;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>
/// A headless game whose career scenes are the real ones and whose scene 6 is a small town: a
/// ground, two roster cars (a plain body with a box and a vehicle controller, each with its
/// <see cref="CarEnterExit"/>), the four named level triggers far apart, the on-foot objects and
/// the missions built on them. Remote values given to the constructor are served as defaults.
/// </summary>
internal sealed class TownRig : IDisposable
{
    /// <summary>
    /// At height 1 the 1.4 high car box ends 0.3 above the ground, whose top is at 0.
    /// </summary>
    public static readonly Vector3 Parked = new(0, 1, 0);

    /// <summary>
    /// Without remote values the service still exists but has empty defaults; with remoteService
    /// false none is installed at all. The runtime must be current before the UI and service are
    /// set up on it.
    /// </summary>
    public TownRig(IReadOnlyDictionary<string, object>? remote = null, bool remoteService = true)
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true, Seed = 5 });
        Rt.MakeCurrent();
        Rt.Device.ForcedOffline = true;
        UiSystem.Install(Rt);
        if (remoteService)
        {
            var service = new RemoteConfigService(Rt, new RemoteConfigOptions { CallSeconds = 0f, FetchSeconds = 0f });
            Rt.SetService(service);
            service.SetDefaults(remote ?? new Dictionary<string, object>());
            // Call and fetch times are 0, so this frame lets the service do its first work before
            // any scene loads.
            Step();
        }

        // The loop index is the scene number itself, so the order of SceneIndex.Names decides
        // which builder each scene gets.
        for (var i = 0; i < SceneIndex.Names.Length; i++)
        {
            Rt.Scenes.Registry.Register(new SceneDefinition(i, SceneIndex.Names[i], Builder(i)));
        }
    }

    public Runtime Rt { get; }

    /// <summary>The parts of the last town built.</summary>
    public OpenWorldMissionsParts Parts { get; private set; } = null!;

    /// <summary>
    /// Index i here matches uniqueIndex i on the car's CarEnterExit.
    /// </summary>
    public List<VehicleController> Cars { get; } = new();

    public SceneObject PlayerCharacter { get; private set; } = null!;

    public SceneObject VehicleControls { get; private set; } = null!;

    public SceneObject EnterButton { get; private set; } = null!;

    public SceneObject ExitButton { get; private set; } = null!;

    /// <summary>
    /// Places the kinds 40 apart along x: the first at 40, the fourth at 160, still on the ground
    /// that reaches to 200. An unknown kind has index -1 and lands at x = 0, where the first car is
    /// parked.
    /// </summary>
    public static Vector3 TriggerAt(string kind) => new(40f * (MissionLevels.Kinds.ToList().IndexOf(kind) + 1), 1, 0);

    /// <summary>Loads the town and runs its first frame.</summary>
    public void LoadTown()
    {
        // Loads at once rather than at the end of a frame, so the step below is already the town's
        // first frame.
        Rt.Scenes.LoadImmediately(SceneIndex.OpenWorld);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(HeadlessHost.FrameTime);
        }

        Rt.MakeCurrent();
    }

    public void Advance(float seconds)
    {
        HeadlessHost.Advance(Rt, seconds);
        Rt.MakeCurrent();
    }

    public void Dispose() => Rt.Dispose();

    /// <summary>
    /// Scenes without a case get an empty builder, so loading one works but creates nothing.
    /// </summary>
    private Action<Runtime> Builder(int scene) => scene switch
    {
        SceneIndex.Parking => ParkingScene.Build,
        SceneIndex.Stunt => StuntScene.Build,
        SceneIndex.EasyParkingMode => EasyParkingModeScene.Build,
        SceneIndex.Drive => DriveScene.Build,
        SceneIndex.OpenWorld => BuildTown,
        _ => _ => { }
        ,
    };

    private void BuildTown(Runtime rt)
    {
        // The list outlives the scene, so on a second load it would otherwise still hold the cars
        // of the previous town in front.
        Cars.Clear();
        var ground = rt.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        foreach (var kind in MissionLevels.Kinds)
        {
            // The name carries the kind, and it must stand in the scene before the missions are
            // built at the end.
            var trigger = rt.CreateObject(OpenWorldMissions.TriggerPrefix + kind);
            trigger.Transform.Position = TriggerAt(kind);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 3, 6);
            box.IsTrigger = true;
        }

        var canvas = UiKit.Canvas(rt, "Canvas");
        PlayerCharacter = rt.CreateObject("ThirdPerson");
        var playerCanvas = UiKit.Group(canvas, "PlayerControls");
        VehicleControls = UiKit.Group(canvas, "VehicleControls", active: false);
        EnterButton = UiKit.Button(canvas, "Enter", "Enter", UiAnchor.BottomRight, new Vector2(-200, -200), new Vector2(200, 100)).Object;
        ExitButton = UiKit.Button(canvas, "Exit", "Exit", UiAnchor.BottomRight, new Vector2(-200, -350), new Vector2(200, 100)).Object;
        // The player starts on foot, so there is no car to leave yet.
        ExitButton.SetActive(false);
        rt.CreateObject("Player").AddComponent<PlayerComponents>();

        for (var i = 0; i < 2; i++)
        {
            // These names match OpenWorldRoster.CarNames at 0 and 1; the roster does not begin
            // with "1st".
            var car = rt.CreateObject(i == 0 ? "4th" : "5th");
            car.Transform.Position = Parked + new Vector3(0, 0, 10 * i);
            var body = car.AddComponent<RigidBody>();
            // Without gravity a car stays exactly where a test puts it and cannot sink or roll out
            // of a trigger.
            body.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.4f, 4.4f);
            var controller = car.AddComponent<VehicleController>();
            car.AddComponent<CarEnterExit>().uniqueIndex = i;
            Cars.Add(controller);
        }

        // Comes last, as it takes the cars, canvas and controls created above.
        Parts = OpenWorldMissions.Build(rt, canvas, Cars, new MissionControls
        {
            PlayerCharacter = PlayerCharacter,
            PlayerCanvas = playerCanvas,
            VehicleControls = VehicleControls,
            EnterButton = EnterButton,
            ExitButton = ExitButton,
        });
    }
}

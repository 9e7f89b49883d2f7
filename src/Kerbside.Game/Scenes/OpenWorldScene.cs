/*
 * Assembles the open-world town in one pass, from loaded town data to a wired set of live objects.
 * Build lays the static pieces first, then the parked cars, the player, the HUD and phone, and
 * after those the stations, triggers and movers that need references to them. Roster index ties
 * the scene together: entry i of the vehicle data, the car list, the phone slots and the stations
 * all mean the same car. Helpers taking a Pieces write painted ground and posts into its shared
 * batch, so Build completes that batch after them. The mission hook runs last, on the finished
 * parts.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.OpenWorld;
using Kerbside.Game.Presentation;
using Kerbside.Game.Replays;
using Kerbside.Platform.Navigation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Scene 6, the town: streets, junctions with lights, pavements and crossings, blocks of
/// buildings, a park and a car park with the five roster cars and their unlock stations, the
/// phone, the HUD with its coin bar, the mission triggers with their markers, save points and
/// respawn zones, ambient traffic on waypoint loops and pedestrians on the walk graph, and the
/// guide line. The static town merges into a few meshes; the movers are kinematic.
/// </summary>
public static class OpenWorldScene
{
    public const string PlayerTag = "Player";
    public const string ThirdPersonTag = "ThirdPerson";
    /// <summary>
    /// Handed to the phone zone's MobileActive in SavePointsAndZones as its player layer.
    /// </summary>
    public const int PlayerLayer = 6;

    /// <summary>
    /// Pedestrians builds one body mesh per entry, and position matters: the last colour gets the
    /// lower ProbabilityRange and the isChild mark, so a colour appended here takes over that role.
    /// </summary>
    private static readonly Color[] Shirts =
    {
        new(0.85f, 0.25f, 0.2f), new(0.2f, 0.5f, 0.85f), new(0.25f, 0.7f, 0.35f), new(0.95f, 0.75f, 0.2f), new(0.6f, 0.3f, 0.7f),
    };

    public static OpenWorldParts Build(Runtime rt) => Build(rt, OpenWorldSetup.Playable());

    /// <summary>
    /// Null options fall back to OpenWorldSetup.Playable(). Options without a Player builder raise
    /// an ArgumentException, but only once the static town, canvas and cars already exist, because
    /// the builder is first needed there.
    /// </summary>
    public static OpenWorldParts Build(Runtime rt, OpenWorldSceneOptions? options)
    {
        ArgumentNullException.ThrowIfNull(rt);

        // First, so the town's random stream starts where a re-run's will and its frames are all seen.
        ReplayRecorder.Install(rt, GameModes.OpenWorld);
        var data = TownLibrary.Load();
        var materials = new LevelMaterials();
        Environment(rt, materials);

        var town = rt.CreateObject("Town");
        // Collects static geometry under the Town object. It stays open through Stations, Triggers
        // and SavePointsAndZones, which paint their pads and posts into the same batch.
        var pieces = new Pieces(rt, town, materials);
        foreach (var piece in data.Pieces)
        {
            if (piece.Kind == "trafficLight")
            {
                // The lights only set the scene here: no driving-school rules read their stop-line
                // volumes, and switching those volumes in and out of physics is not free.
                var light = pieces.TrafficLight(piece.Position!.Value, piece.Yaw, piece.Zone!, piece.State, running: true);
                foreach (var volume in new[] { light.Red, light.Yellow, light.Green })
                {
                    // Just the collider goes; the volume objects and the light itself remain,
                    // still running through its phases.
                    rt.Destroy(volume.GetComponent<BoxCollider>());
                }
            }
            else
            {
                LevelBuilder.Layout(pieces, piece);
            }
        }

        foreach (var piece in data.Obstacles)
        {
            LevelBuilder.Obstacle(pieces, piece);
        }

        var canvas = UiKit.Canvas(rt, "Canvas");

        // The town's top row (coins, phone, pause) moves below the banner strip as the career HUD's does.
        canvas.AddComponent<BannerClearance>();
        var chase = VehicleCamera.Create(rt, "ChaseCamera");
        chase.TPSDistance = 7f;
        chase.TPSHeight = 3f;
        // The touch controls are built under a stretched group that starts inactive, because the
        // player begins on foot. Stations later receives this same group as each station's
        // ChaseCanvas.
        var controls = rt.CreateObject("ChaseCanvas", canvas);
        UiRect.Of(controls).Stretch();
        VehicleTouchControls.Build(rt, controls);
        controls.SetActive(false);

        var cars = Vehicles(rt, data);
        // The stored selection picks which parked car the player starts beside. It indexes
        // data.Vehicles directly, so the town data needs an entry for each roster slot.
        var selected = OpenWorldRoster.Selected(rt.Prefs);
        var current = data.Vehicles[selected];
        // Beside the driver's door, a step from its boarding ring, facing away from the car over
        // the car park to the street, so the town is the first thing seen.
        var spawnAt = current.Position + (LevelMath.Heading(current.Yaw - 90f) * 3.6f);
        // The spawn point lies 3.6 m out along heading yaw - 90, the side where Boarding centres
        // its trigger 2.2 m out, so the player starts 1.4 m beyond that centre. For a car at yaw
        // 90 the offset follows heading 0 and the spawn yaw is 270; the sum is not wrapped, so 270
        // gives 450.
        var spawnYaw = current.Yaw + 180f;

        options ??= OpenWorldSetup.Playable();
        // The builder needs the canvas, the spawn pose and the cars, so it cannot run earlier. The
        // stations, the guide line and PlayerNow below all use the object it returns.
        var player = (options.Player ?? throw new ArgumentException("The town needs a player builder.", nameof(options)))(rt, canvas, spawnAt, spawnYaw, cars);
        // Switched off after the player builder has run, so the chase camera is still active while
        // the builder works. The stations get this same object as their ChaseCamera.
        chase.Object.SetActive(false);

        var hud = Hud(rt, canvas, out var coinBar, out var adsNotAvailable);
        var (manager, phone) = Phone(rt, canvas, cars, data, adsNotAvailable);
        var setup = rt.CreateObject("CameraSetupManager").AddComponent<CameraSetupManager>();
        setup.chaseCam = chase;
        setup.camInChild = chase.Camera;
        for (var i = 0; i < cars.Count; i++)
        {
            // Same index as the roster, so vehiclesInOpenWorld must already have room for every
            // car in the list.
            setup.vehiclesInOpenWorld[i] = cars[i];
        }

        // Needs nearly everything built above: the player, the chase camera, its controls and the
        // no-video note. Moving it earlier would leave the stations without those references.
        var stations = Stations(rt, pieces, canvas, cars, data, player, chase.Object, controls, adsNotAvailable);
        var selection = Boarding(rt, cars, data);
        var triggers = Triggers(rt, pieces, data);
        SavePointsAndZones(rt, pieces, data, phone);

        var graph = TownLibrary.Graph(data.WalkGraph);
        // Finds whom the movers should react to at the moment of the call: the walking player
        // while that object is active, otherwise the car being driven, otherwise null. Pedestrians
        // and traffic receive the function itself, so boarding or leaving a car needs no rewiring.
        Transform? PlayerNow()
        {
            if (player.Exists() && player.ActiveInHierarchy)
            {
                return player.Transform;
            }

            // Exists is tested first so that Instance is not touched when the scene has no
            // registry.
            var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
            return car.Exists() ? car!.Transform : null;
        }

        var walkers = Pedestrians(rt, graph, data.Pedestrians, PlayerNow);
        var traffic = Traffic(rt, data, PlayerNow);
        Bots(rt, data);
        var guide = Guide(rt, data, player.Transform);
        Blinkers(rt, data);
        // Comes after Environment, whose sky and sun it reads back from the render settings, and
        // after Vehicles, whose headlights it adjusts.
        Weather(rt, materials, data, cars);

        // The device profile sets the quality here as in the career scenes.
        rt.CreateObject("PerformanceOptimizer").AddComponent<PerformanceOptimizer>();

        // Must follow the last helper that adds to pieces.Batch, which is SavePointsAndZones; a
        // later addition would miss the finished meshes.
        pieces.Complete();
        AdsInstall.BuildPlayObjects(rt);

        // The on-foot controls (their call-a-car list) and the fade over them, then the phone's
        // panel, the pause panel, the loading screen and the no-video note, over every HUD part
        // built since (the phone and pause buttons, the stations' buttons), which would otherwise
        // be drawn over their dimmers and take presses through them.
        foreach (var overlay in new[] { canvas.FindChild("PlayerControls"), canvas.FindChild("Fade"), phone, hud.pausePanel, hud.LoadingPanel, adsNotAvailable })
        {
            // Each call moves one overlay to the end, so the array order is the stacking order:
            // the no-video note ends on top, with the loading panel directly under it. The null
            // check lets a player builder leave out PlayerControls or Fade.
            overlay?.Transform.SetAsLastSibling();
        }

        var parts = new OpenWorldParts(data, canvas, player, cars, stations, triggers, manager, setup, selection, chase, hud, coinBar, graph, walkers, traffic, guide, spawnAt, spawnYaw);
        // Runs after the overlays are ordered and with every field of parts filled, so a mission
        // builder can use any of them at once.
        options.Missions?.Invoke(rt, parts);

        return parts;
    }

    /// <summary>
    /// Makes the ground, sky and skyline in a batch of its own, built before returning, so nothing
    /// here depends on pieces.Complete.
    /// </summary>
    private static void Environment(Runtime rt, LevelMaterials materials)
    {
        var env = rt.CreateObject("Environment");
        CareerEnvironment.SunAndSky(rt, env, 50f, -35f, sea: false, 160f, 560f);

        var ground = rt.CreateObject("Ground", env);
        // The box is 2 m thick and centred 1 m down, which puts its top at y = 0, level with the
        // grass drawn below. Change the thickness and this offset together.
        ground.Transform.LocalPosition = new Vector3(0, -1f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1200f, 2f, 1200f);
        var batch = new GeometryBatch();
        batch.Flat(materials.Grass, Vector3.Zero, 1200f, 1200f, 0f, LevelColors.Grass, LevelMaterials.GroundTile * 2f);

        // Tall buildings and woods on the skyline beyond the streets.
        var random = rt.Random.Derive(61);
        var colors = new[] { "beige", "cream", "brick", "grey", "sky", "white" };
        for (var i = 0; i < 64; i++)
        {
            // Sixty-four steps of about 0.098 rad close the circle. The jitter stays under 0.04
            // rad, so neighbours keep their order, and the radius runs from 270 to 340 m.
            var angle = (i / 64f * MathF.Tau) + ((float)random.NextDouble() * 0.04f);
            var radius = 270f + ((float)random.NextDouble() * 70f);
            var at = new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
            // Indices divisible by four become trees, giving 16 trees among 48 buildings. Both
            // branches draw from the same random stream, a building twice and a tree once, so an
            // extra draw in either changes the whole skyline after it.
            if (i % 4 != 0)
            {
                var height = 18f + ((float)random.NextDouble() * 40f);
                var size = new Vector3(18f + ((float)random.NextDouble() * 12f), height, 16f);
                var color = LevelColors.Parse(colors[i % colors.Length], LevelColors.Concrete);
                // Raised by half its height so the base sits on the ground, and turned by its own
                // ring angle so the boxes follow the circle. Heights run from 18 to 58 m.
                batch.Box(materials.Solid, at + new Vector3(0, height * 0.5f, 0), size, LevelMath.YawRotation(angle * MathUtil.Rad2Deg), color);
            }
            else
            {
                var h = 8f + ((float)random.NextDouble() * 4f);
                // 270 m out and fogged: coarser crowns and bare trunks look the same for half the triangles.
                batch.Cylinder(materials.Solid, at + new Vector3(0, h * 0.25f, 0), 0.4f, h * 0.5f, LevelColors.Trunk, 5, top: false, bottom: false);
                batch.Sphere(materials.Solid, at + new Vector3(0, h * 0.62f, 0), h * 0.35f, LevelColors.Leaves, rings: 4, segments: 6);
            }
        }

        batch.Build(rt.CreateObject("Geometry", env), "Environment");
    }

    /// <summary>
    /// The stored weather over the town: its sky and sun, rain around the view, the street lamps
    /// lit after dark and the roster cars' headlights. The town has no weather buttons; the menu
    /// and the career levels choose it.
    /// </summary>
    private static void Weather(Runtime rt, LevelMaterials materials, TownData data, List<VehicleController> cars)
    {
        var root = rt.CreateObject("Weather");
        var weather = root.AddComponent<CarSceneWeather>();
        // The day sky and the sun are taken from what Environment has already set, while the night
        // and rain skies are new materials.
        var settings = rt.Render();
        weather.dayskybox = settings.Sky;
        weather.nightskybox = new Material(Color.White, "stars") { Name = "NightSky" };
        weather.rainyskybox = new Material(Color.White, "overcast") { Name = "RainySky" };
        weather.directional = settings.Sun;

        // Two emitters share the work: a wide one of 22 m radius and, below, a sparser one of 5 m
        // close to the view. The wide one alone carries the sound, so the loop is not doubled.
        var rain = CareerSceneEffects.Rain(rt, root, "RainyParticle", radius: 22f, rate: 1400f, height: 11f, ahead: 9f, width: 0.035f);
        var hiss = rain.AddComponent<AudioSource>();
        hiss.Clip = AudioSynth.Rain();
        hiss.Loop = true;
        hiss.Volume = 0.5f;
        weather.rainyparticlegameobject = rain;
        weather.rainyparticlegameobject1 = CareerSceneEffects.Rain(rt, root, "RainyParticle1", radius: 5f, rate: 500f, height: 5f, ahead: 4f, width: 0.02f);

        var look = root.AddComponent<WeatherLook>();
        look.sun = weather.directional;
        // These belong to the LevelMaterials instance that Build also gave to the ground and the
        // pieces. A fresh set here would not be the one on the town's surfaces.
        look.ground.AddRange(new[] { materials.Asphalt, materials.Concrete, materials.Grass, materials.Kerb });
        look.cars.AddRange(cars);
        var lamps = rt.CreateObject("NightLights", root);
        var warm = new Color(1f, 0.86f, 0.6f);
        // Lamp pieces without a position are skipped, which is what makes the Position!.Value
        // below valid.
        foreach (var piece in data.Pieces.Where(p => p.Kind == "lamp" && p.Position != null))
        {
            var o = rt.CreateObject("StreetLight", lamps);
            // The light hangs 1.3 m out from the post along its heading and 5.3 m up. PoolHeight
            // below repeats that 5.3, so the two numbers change together.
            o.Transform.Position = piece.Position!.Value + (LevelMath.Heading(piece.Yaw) * 1.3f) + new Vector3(0, 5.3f, 0);
            // A quarter turn about X takes the +Z axis to straight down.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var light = o.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.SpotAngle = 110f;
            light.Color = warm;
            light.Intensity = 1.8f;
            light.Range = 16f;
            light.PoolHeight = 5.3f;
        }

        // The whole group starts dark under one parent, so the look needs a single object to
        // switch every street lamp.
        lamps.SetActive(false);
        look.lamps.Add(lamps);
        foreach (var car in cars)
        {
            // A car without VehicleLights, or with a null headlight list, yields an empty sequence
            // and is passed over.
            foreach (var light in car.GetComponent<VehicleLights>()?.headlights ?? [])
            {
                // Height of the lamp above the car's own origin, floored at 0.3: a lamp 0.7 m up
                // keeps 0.7, one at 0.1 m gets 0.3.
                light.PoolHeight = MathF.Max(light.Transform.Position.Y - car.Transform.Position.Y, 0.3f);
            }
        }

        // Assigned at the end, when the look already has its sun, materials, cars and lamps.
        weather.look = look;
    }

    /// <summary>The five roster cars, parked (controller off, body kinematic), named as the restore expects.</summary>
    private static List<VehicleController> Vehicles(Runtime rt, TownData data)
    {
        var root = rt.CreateObject("Vehicles");
        var cars = new List<VehicleController>();
        for (var i = 0; i < OpenWorldRoster.Count; i++)
        {
            // Templates repeat when the catalogue is shorter than the roster: with three
            // templates, slots 3 and 4 would reuse 0 and 1.
            var car = VehicleCatalog.Templates[i % VehicleCatalog.Count].Build(rt, root);
            car.Object.Name = OpenWorldRoster.CarNames[i];
            // Set 5 cm above the recorded position. Phone gives its parking spots the same lift,
            // so keep the two in step or a car returned to its spot will not match its first pose.
            car.Transform.SetPositionAndRotation(data.Vehicles[i].Position + new Vector3(0, 0.05f, 0), data.Vehicles[i].Rotation);
            // canControl is already true here, so it is Enabled = false, not this flag, that keeps
            // the controller off while parked.
            car.canControl = true;
            car.engineRunning = false;
            car.Enabled = false;
            if (car.Rigid is { } body)
            {
                body.IsKinematic = true;
            }

            var setting = car.Object.AddComponent<CameraSetting>();
            // The camera framing widens with the roster index: car 0 gets distance 6.5 and height
            // 2.6, car 4 gets 7.7 and 3.2.
            setting.distance = 6.5f + (0.3f * i);
            setting.height = 2.6f + (0.15f * i);
            setting.pitch = 14f;
            // List order is roster order, which the phone, stations, boarding boxes and camera
            // set-up rely on.
            cars.Add(car);
        }

        return cars;
    }

    /// <summary>
    /// Builds the HUD and returns its handler. The coin bar and the no-video note come back as out
    /// values because Build passes the note on to both the phone and the stations, which share the
    /// one object.
    /// </summary>
    private static MainGameHandler Hud(Runtime rt, SceneObject canvas, out CoinFillBar coinBar, out SceneObject adsNotAvailable)
    {
        var o = rt.CreateObject("MainGameHandler");
        var hud = o.AddComponent<MainGameHandler>();
        var coinPanel = UiKit.Image(canvas, "CoinPanel", UiAnchor.TopLeft, new Vector2(190, 60), new Vector2(320, 80), UiTheme.Panel, corner: 20f);
        UiKit.Image(coinPanel.Object, "CoinIcon", UiAnchor.MiddleLeft, new Vector2(44, 0), new Vector2(52, 52), UiTheme.Accent, corner: 26f);
        hud.scoreText = UiKit.Label(coinPanel.Object, "CoinText", "0", UiAnchor.Center, new Vector2(30, 0), new Vector2(220, 70), 46f, UiTheme.Accent, bold: true);

        var bar = UiKit.Slider(canvas, "CoinFillBar", UiAnchor.TopLeft, new Vector2(190, 128), new Vector2(320, 26), 0f, 200f, 0f);
        // Input and handle are both turned off, so the slider serves purely as a gauge running
        // from 0 to 200.
        bar.Interactable = false;
        bar.ShowHandle = false;
        var reward = UiKit.Notice(canvas, "RewardObject", "Free rides for 60 s!", UiAnchor.TopCenter, new Vector2(0, 140), new Vector2(620, 80), UiTheme.Accent);
        coinBar = bar.Object.AddComponent<CoinFillBar>();
        coinBar.fillBar = bar;
        coinBar.rewardObject = reward;

        var pause = UiKit.Modal(canvas, "PausePanel", "Paused", new Vector2(760, 620));
        // The buttons bind directly to methods on hud, so the handler has to exist before the
        // panel is built.
        UiKit.Button(pause, "Resume", "Resume", UiAnchor.Center, new Vector2(0, -110), new Vector2(420, 100), onClick: hud.Resume);
        UiKit.Button(pause, "Restart", "Restart", UiAnchor.Center, new Vector2(0, 10), new Vector2(420, 100), onClick: hud.Restart);
        UiKit.Button(pause, "Menu", "Main menu", UiAnchor.Center, new Vector2(0, 130), new Vector2(420, 100), onClick: hud.Menu);
        hud.pausePanel = pause;
        UiKit.Button(canvas, "PauseButton", "II", UiAnchor.TopRight, new Vector2(-80, 70), new Vector2(100, 100), onClick: hud.Pause, fontSize: 46f);
        // Stretched over the whole canvas and created inactive. Build later raises it above HUD
        // parts that are added after this point.
        var loading = UiKit.Group(canvas, "LoadingPanel", active: false);
        UiRect.Of(loading).Stretch();
        UiKit.Backdrop(loading, "Backdrop", UiTheme.Panel);
        UiKit.Label(loading, "Title", "Loading…", UiAnchor.Center, Vector2.Zero, new Vector2(900, 140), 80f, UiTheme.Accent, bold: true);
        hud.LoadingPanel = loading;
        adsNotAvailable = UiKit.Notice(canvas, "AdsNotAvailable", "No video available right now", UiAnchor.Center, new Vector2(0, 300), new Vector2(820, 90));
        return hud;
    }

    private static (GameManagerOpenWorld Manager, SceneObject Phone) Phone(Runtime rt, SceneObject canvas, List<VehicleController> cars, TownData data, SceneObject adsNotAvailable)
    {
        var o = rt.CreateObject("GameManagerOpenWorld");
        var manager = o.AddComponent<GameManagerOpenWorld>();
        var panel = UiKit.Modal(canvas, "MobilePanel", "Vehicles", new Vector2(1300, 560));
        var screen = panel.AddComponent<MobileScreePanel>();
        // One unlock method per roster index, in the order of the slots; the loop below picks from
        // it by index when a locked car is pressed.
        var slots = new Action[] { manager.WatchAdToUnLock1st, manager.WatchAdToUnLock2nd, manager.WatchAdToUnLock3rd, manager.WatchAdToUnLock4th, manager.WatchAdToUnLock5th };
        var spots = rt.CreateObject("ParkingSpots");
        for (var i = 0; i < OpenWorldRoster.Count; i++)
        {
            // The click handler runs long after the loop and needs its own copy. Capturing i would
            // leave every button with the final value, OpenWorldRoster.Count, which is past the
            // end of slots.
            var index = i;
            var name = OpenWorldRoster.DisplayName(cars[i], i);
            // Five buttons 220 wide at a 250 pitch run from x = -500 to 500, centred with gaps of
            // 30. The object name uses the PhoneSlots number while the action uses the roster
            // index, and the two need not agree.
            var button = UiKit.Button(panel, $"Slot{OpenWorldRoster.PhoneSlots[i]}", name, UiAnchor.Center, new Vector2(-500 + (250 * i), 20), new Vector2(220, 200), onClick: () =>
            {
                // Asked at each press rather than at build time, so a car unlocked during play can
                // be taken without rebuilding the panel.
                if (OpenWorldRoster.IsUnlocked(rt.Prefs, index))
                {
                    panel.SetActive(false);
                    manager.carSwitcher_fnc(index);
                }
                else
                {
                    slots[index]();
                }
            }, fontSize: 34f);
            var icon = UiKit.Label(button.Object, "LockIcon", "Locked · Ad", UiAnchor.BottomCenter, new Vector2(0, -30), new Vector2(210, 44), 28f, UiTheme.Accent, bold: true);
            // The manager and the panel screen hold the same icon object, so a change made through
            // either one shows in both.
            manager.lockIcone[i] = icon.Object;
            screen.lockIcone[i] = icon.Object;
            manager.vehicles[i] = cars[i].Object;
            // A separate transform keeps the parking pose after the car itself has been driven
            // away.
            var spot = rt.CreateObject($"Spot{i}", spots);
            spot.Transform.SetPositionAndRotation(data.Vehicles[i].Position + new Vector3(0, 0.05f, 0), data.Vehicles[i].Rotation);
            manager.vehiclesPos[i] = spot.Transform;
        }

        // Inside the panel's box (the modal's group spans the window).
        UiKit.Button(panel.FindChild("Panel")!, "Close", "Close", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(300, 90), onClick: () => panel.SetActive(false));
        // Here player means the selected roster car, not the person on foot.
        manager.player = cars[OpenWorldRoster.Selected(rt.Prefs)].Object;
        manager.mobilepanel = panel;
        manager.adsnotavailable = adsNotAvailable;

        var mobile = o.AddComponent<Mobile>();
        mobile.cars = cars.Select(c => (SceneObject?)c.Object).ToArray();
        UiKit.Button(canvas, "PhoneButton", "Phone", UiAnchor.TopRight, new Vector2(-230, 70), new Vector2(170, 100), onClick: () => panel.SetActive(true), fontSize: 36f);
        return (manager, panel);
    }

    private static List<IsVehicalStation> Stations(Runtime rt, Pieces pieces, SceneObject canvas, List<VehicleController> cars, TownData data, SceneObject player, SceneObject chase, SceneObject controls, SceneObject adsNotAvailable)
    {
        var root = rt.CreateObject("Stations");
        var stations = new List<IsVehicalStation>();
        // One material and one mesh serve the badges of all the cars.
        var badge = new Material(new Color(1f, 0.8f, 0.1f)) { Name = "AdBadge", Emission = new Color(0.5f, 0.4f, 0f) };
        var badgeMesh = MeshBuilder.Box(new Vector3(0.7f, 0.7f, 0.12f));
        for (var i = 0; i < OpenWorldRoster.Count; i++)
        {
            var pose = data.Vehicles[i];
            var o = rt.CreateObject($"Station{OpenWorldRoster.CarNames[i]}", root);
            // Set 2.4 m out on the yaw + 90 side, opposite the boarding box at 2.2 m on yaw - 90.
            // The centres are 4.6 m apart, which keeps the unlock prompt away from the driver's
            // side.
            o.Transform.Position = pose.Position + (LevelMath.Heading(pose.Yaw + 90f) * 2.4f);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2.4f, 2.5f, 4.5f);
            // Half the 2.5 m height, so the trigger stands on the ground instead of being half
            // buried.
            box.Center = new Vector3(0, 1.25f, 0);
            // The component type is fixed by roster index and does not follow the numeral in its
            // name: index 0 is IsVehicalFour and index 2 is IsVehicalOne. The last arm serves
            // index 4. Reordering the roster means revisiting this table.
            IsVehicalStation station = i switch
            {
                0 => o.AddComponent<IsVehicalFour>(),
                1 => o.AddComponent<IsVehicalFive>(),
                2 => o.AddComponent<IsVehicalOne>(),
                3 => o.AddComponent<IsVehicalTwo>(),
                _ => o.AddComponent<IsVehicalThree>(),
            };
            station.Vehical = cars[i].Object;
            station.adsnotavailable = adsNotAvailable;
            station.ThirdPerson = player;
            station.ChaseCamera = chase;
            station.ChaseCanvas = controls;
            // Both station buttons occupy the same place at the bottom of the screen and start
            // hidden; the station holds them as watchadToUnlock and control, and showing both
            // would overlap them.
            var unlock = UiKit.Button(canvas, $"WatchAdToUnlock{i}", "Unlock: watch a video", UiAnchor.BottomCenter, new Vector2(0, -120), new Vector2(560, 100), onClick: station.OnClick_VehicalRewardAds);
            unlock.Object.SetActive(false);
            var take = UiKit.Button(canvas, $"Control{i}", "Drive this car", UiAnchor.BottomCenter, new Vector2(0, -120), new Vector2(560, 100), onClick: station.VehicalControl);
            take.Object.SetActive(false);
            station.watchadToUnlock = unlock.Object;
            station.control = take.Object;

            // Parented to the car, not to the station, so the badge moves with the vehicle.
            var icon = rt.CreateObject("AdIcone", cars[i].Object);
            icon.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
            var r = icon.AddComponent<MeshRenderer>();
            r.Mesh = badgeMesh;
            r.Material = badge;
            icon.AddComponent<AxisRotator>().rotateY = true;
            station.AdIcone = icon;

            // A painted pad marks where to stand.
            pieces.Batch.Flat(pieces.Materials.Solid, o.Transform.Position + new Vector3(0, 0.03f, 0), 1.6f, 3.6f, pose.Yaw, new Color(0.2f, 0.6f, 1f));
            stations.Add(station);
        }

        return stations;
    }

    /// <summary>One trigger box per boarding area on one object, so the first area holding the player wins.</summary>
    private static VehicalSelectionOpenWorld Boarding(Runtime rt, List<VehicleController> cars, TownData data)
    {
        var o = rt.CreateObject("VehicalSelectionOpenWorld");
        var selection = o.AddComponent<VehicalSelectionOpenWorld>();
        for (var i = 0; i < cars.Count; i++)
        {
            var pose = data.Vehicles[i];
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The holder object is not moved from its default place, so the centre can be given in
            // world coordinates. Moving that object would shift all the boarding areas at once.
            box.Center = pose.Position + (LevelMath.Heading(pose.Yaw - 90f) * 2.2f) + new Vector3(0, 1.25f, 0);
            box.Size = new Vector3(2f, 2.5f, 4f);
            selection.vehicles.Add(new VehicleData { vehicle = cars[i], triggerZone = box });
        }

        return selection;
    }

    /// <summary>The four named, empty mission triggers, each with a marker a driver sees from down the street.</summary>
    private static Dictionary<string, SceneObject> Triggers(Runtime rt, Pieces pieces, TownData data)
    {
        var root = rt.CreateObject("LevelTriggers");
        var markers = rt.CreateObject("Markers");
        var result = new Dictionary<string, SceneObject>();
        var planeMesh = MeshBuilder.Plane(5f, 5f);
        foreach (var t in data.Triggers)
        {
            // Any kind other than the three named takes the red of the last arm.
            var color = t.Kind switch
            {
                "Driving" => new Color(0.2f, 0.75f, 1f),
                "Stunt" => new Color(1f, 0.45f, 0.15f),
                "Easy" => new Color(0.3f, 0.9f, 0.4f),
                _ => new Color(0.9f, 0.2f, 0.3f),
            };
            var o = rt.CreateObject(t.Name, root);
            o.Transform.Position = t.Position;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = t.Size;
            box.Center = new Vector3(0, t.Size.Y * 0.5f, 0);
            result[t.Name] = o;

            // Ring on the ground and a tall post with a sign, all static.
            pieces.Batch.Cylinder(pieces.Materials.Solid, t.Position + new Vector3(0, 0.03f, 0), t.Size.X * 0.5f, 0.04f, color, 24, bottom: false);
            // A slightly higher asphalt disc covers the middle of the coloured one, leaving a rim
            // 0.5 m wide: for a trigger 8 m across the radii are 4 and 3.5 m.
            pieces.Batch.Cylinder(pieces.Materials.Solid, t.Position + new Vector3(0, 0.05f, 0), (t.Size.X * 0.5f) - 0.5f, 0.04f, LevelColors.Asphalt, 24, bottom: false);
            pieces.Batch.Cylinder(pieces.Materials.Solid, t.Position + new Vector3(t.Size.X * 0.5f, 2.5f, 0), 0.12f, 5f, LevelColors.DarkMetal, 6, bottom: false);
            // The sign spans 4.8 to 6 m, so its lower edge overlaps the top of the 5 m post.
            pieces.Batch.Box(pieces.Materials.Glow, t.Position + new Vector3(t.Size.X * 0.5f, 5.4f, 0), new Vector3(2.6f, 1.2f, 0.15f), Quaternion.Identity, color);

            var marker = rt.CreateObject($"{t.Kind}Marker", markers);
            marker.Transform.Position = t.Position + new Vector3(0, 0.1f, 0);
            var plane = rt.CreateObject("Plane", marker);
            plane.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            var pr = plane.AddComponent<MeshRenderer>();
            pr.Mesh = planeMesh;
            // Made per trigger because the colour differs by kind, and created fully transparent.
            pr.Material = new Material(color.WithAlpha(0f)) { Name = $"{t.Kind}Plane", Unlit = true };
            var anim = marker.AddComponent<PlaneAnimation>();
            anim.planes = new SceneObject?[] { plane };
            anim.moveAmount = 0.6f;

            var icon = rt.CreateObject("Icon", marker);
            icon.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            var ir = icon.AddComponent<MeshRenderer>();
            ir.Mesh = MeshBuilder.Box(new Vector3(1.1f, 1.1f, 1.1f));
            ir.Material = new Material(color) { Name = $"{t.Kind}Icon", Emission = color * 0.5f };
            // Tilted on two axes so the cube does not sit flat; the rotator then turns it.
            icon.Transform.LocalRotation = MathUtil.Euler(45f, 0f, 45f);
            var spin = icon.AddComponent<AxisRotator>();
            spin.rotateY = true;
            spin.rotationSpeed = 70f;
        }

        return result;
    }

    private static void SavePointsAndZones(Runtime rt, Pieces pieces, TownData data, SceneObject phone)
    {
        var root = rt.CreateObject("SavePoints");
        foreach (var v in data.SavePoints)
        {
            // Unnamed entries get a generic name, so names here are not a reliable key.
            var o = rt.CreateObject(v.Name ?? "SavePoint", root);
            o.Transform.SetPositionAndRotation(v.Position, v.Rotation);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = v.Size;
            box.Center = new Vector3(0, v.Size.Y * 0.5f, 0);
            pieces.Batch.Flat(pieces.Materials.Solid, v.Position + new Vector3(0, 0.03f, 0), v.Size.X, v.Size.Z, v.Yaw, new Color(0.15f, 0.35f, 0.85f));
            // The lighter pad lies 1 cm above the darker one so the two do not flicker against
            // each other, and being 0.5 m smaller overall it leaves a 0.25 m border on each side.
            pieces.Batch.Flat(pieces.Materials.Solid, v.Position + new Vector3(0, 0.04f, 0), v.Size.X - 0.5f, v.Size.Z - 0.5f, v.Yaw, new Color(0.25f, 0.5f, 1f));
            pieces.Sign(v.Position + new Vector3((v.Size.X * 0.5f) + 0.6f, 0, 0), 180f, "parking");
        }

        var zones = rt.CreateObject("RespawnZones");
        foreach (var v in data.RespawnZones)
        {
            var o = rt.CreateObject(v.Name ?? "Zone", zones);
            // The tag comes from the town data, so which kind of zone this is gets decided there
            // and not here.
            o.Tag = v.Tag;
            o.Transform.SetPositionAndRotation(v.Position, v.Rotation);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = v.Size;
            box.Center = new Vector3(0, v.Size.Y * 0.5f, 0);
            pieces.Batch.Cylinder(pieces.Materials.Solid, v.Position + new Vector3(0, 0.03f, 0), 1.2f, 0.04f, new Color(0.95f, 0.95f, 0.95f), 16, bottom: false);
        }

        var p = data.PhoneZone;
        var zone = rt.CreateObject(p.Name ?? "PhoneZone");
        zone.Transform.Position = p.Position;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = p.Size;
        trigger.Center = new Vector3(0, p.Size.Y * 0.5f, 0);
        var active = zone.AddComponent<MobileActive>();
        // Links the zone to the panel that Phone returned, which is why Phone has to run before
        // this helper.
        active.Mobile = phone;
        active.playerLayer = PlayerLayer;
        pieces.Batch.Box(pieces.Materials.Glow, p.Position + new Vector3(0, 1.1f, 0), new Vector3(0.5f, 2.2f, 0.5f), Quaternion.Identity, new Color(0.4f, 0.9f, 0.6f));
    }

    private static List<NavAgent> Pedestrians(Runtime rt, WalkGraph graph, int count, Func<Transform?> player)
    {
        var root = rt.CreateObject("Pedestrians");
        var material = new Material(Color.White) { Name = "Pedestrians" };
        // The shirt colour is baked into the vertices, so a single white material can serve every
        // body, and the meshes are shared by all pedestrians.
        var bodies = Shirts.Select((c, i) => PersonMesh(c, $"Person{i}")).ToArray();
        var agents = new List<NavAgent>();
        var random = rt.Random.Derive(17);
        // Keeps the nodes whose kind has any Walkable bit set; start places are drawn from these.
        var walkable = Enumerable.Range(0, graph.Count).Where(n => (graph.Kind(n) & WalkNodeKind.Walkable) != 0).ToList();
        // With no walkable node the loop does not run and the result is an empty list, which
        // avoids drawing an index from an empty range.
        for (var i = 0; i < count && walkable.Count > 0; i++)
        {
            var o = rt.CreateObject($"Pedestrian{i}", root);
            o.Tag = "Character";
            // Nodes are drawn with repetition, so two pedestrians can start on the same one.
            o.Transform.Position = graph.Position(walkable[random.Range(0, walkable.Count)]);
            var agent = o.AddComponent<NavAgent>();
            agent.graph = graph;
            agent.wander = true;
            // Speeds range from 1.3 to 1.8, which keeps the walkers from moving in step.
            agent.speed = 1.3f + (random.Value * 0.5f);
            agent.playerSource = player;
            var assigner = o.AddComponent<LowpolyCharacterAIMeshAssigner>();
            for (var b = 0; b < bodies.Length; b++)
            {
                var child = rt.CreateObject($"Body{b}", o);
                var r = child.AddComponent<MeshRenderer>();
                r.Mesh = bodies[b];
                r.Material = material;
                // With five shirts the first four bodies get a range of 3 and the last gets 1 plus
                // the child mark. Each pedestrian carries all five bodies as children for the
                // assigner to work with.
                assigner.spawns.Add(new Spawn { skinMeshRenderer = r, ProbabilityRange = b == bodies.Length - 1 ? 1 : 3, isChild = b == bodies.Length - 1 });
            }

            agents.Add(agent);
        }

        return agents;
    }

    /// <summary>
    /// Builds a standing figure with its feet at y = 0, used for pedestrians and bots. VertexColor
    /// applies to the shapes added after it, so the order of the calls sets the colours. Legs reach
    /// 0.84 m, the torso runs from there to 1.46 m and the head tops out at 1.77 m.
    /// </summary>
    private static Mesh PersonMesh(Color shirt, string name)
    {
        var mb = new MeshBuilder();
        mb.VertexColor = new Color(0.15f, 0.18f, 0.3f);
        mb.AddBox(new Vector3(-0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
        mb.AddBox(new Vector3(0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
        mb.VertexColor = shirt;
        mb.AddBox(new Vector3(0, 1.15f, 0), new Vector3(0.44f, 0.62f, 0.24f));
        mb.VertexColor = new Color(0.85f, 0.65f, 0.5f);
        mb.AddSphere(new Vector3(0, 1.62f, 0), 0.15f, 4, 6);
        return mb.Build(name);
    }

    private static List<WaypointMover> Traffic(Runtime rt, TownData data, Func<Transform?> player)
    {
        var root = rt.CreateObject("Traffic");
        var movers = new List<WaypointMover>();
        var meshes = new Dictionary<string, Mesh>();
        var paints = new Dictionary<string, Material>();
        for (var l = 0; l < data.Traffic.Count; l++)
        {
            var loop = data.Traffic[l];
            var route = rt.CreateObject($"Loop{l}", root);
            // ToArray matters: a lazy Select would create a new set of point objects each time it
            // was enumerated. The cars of one loop share this array.
            var points = loop.Points.Select((p, k) =>
            {
                var o = rt.CreateObject($"P{k}", route);
                o.Transform.Position = p;
                return (Transform?)o.Transform;
            }).ToArray();
            for (var c = 0; c < loop.Cars; c++)
            {
                // Style and colour lists may be shorter than the car count; the remaining cars
                // become white sedans.
                var style = c < loop.Styles.Count ? loop.Styles[c] : "sedan";
                var colorName = c < loop.Colors.Count ? loop.Colors[c] : "white";
                // Meshes and paints are cached by name across all loops, so cars of the same style
                // or colour share one instance.
                if (!meshes.TryGetValue(style, out var mesh))
                {
                    mesh = meshes[style] = CarMesh(style);
                }

                if (!paints.TryGetValue(colorName, out var paint))
                {
                    paint = paints[colorName] = new Material(LevelColors.Parse(colorName, Color.White)) { Name = $"Traffic{colorName}" };
                }

                // Integer division spreads the cars round the loop: 3 cars on 10 points start at
                // 0, 3 and 6. Starts are distinct as long as there are no more cars than points,
                // and a loop with cars needs at least one point.
                var start = c * points.Length / loop.Cars;
                var car = rt.CreateObject($"TrafficCar{l}_{c}", route);
                car.Transform.Position = points[start]!.Position;
                car.Transform.LookAt(points[(start + 1) % points.Length]!.Position);
                var r = car.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = paint;
                var mover = car.AddComponent<WaypointMover>();
                mover.waypoints = points;
                // The car already stands on its start point, so its first target is the next one,
                // the point it was turned to face. The modulo wraps the end: start 9 of 10 heads
                // for 0.
                mover.currentIndex = (start + 1) % points.Length;
                mover.moveSpeed = loop.Speed;
                mover.turnSpeed = 4f;
                mover.arriveThreshold = 1.2f;
                var yield = car.AddComponent<TrafficYield>();
                yield.mover = mover;
                // Receives the lookup function rather than a transform, so a car yields to the
                // player whether walking or driving.
                yield.player = player;
                movers.Add(mover);
            }
        }

        return movers;
    }

    /// <summary>A low-poly car body painted by its material; glass and tyres by vertex colour.</summary>
    private static Mesh CarMesh(string style)
    {
        // Length, overall height and cabin length by style; an unknown style gets the sedan's
        // figures.
        var (length, height, cabin) = style switch
        {
            "hatch" => (3.9f, 1.45f, 1.6f),
            "van" => (5.0f, 2.1f, 3.2f),
            _ => (4.5f, 1.42f, 2.1f),
        };
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, length));
        // The cabin starts at 0.93 m, where the lower body ends, and fills the rest of the height:
        // for the van that is 1.17 m centred at 1.515, with the roof at 2.1. Both boxes come
        // before any VertexColor is set, which leaves them to the paint.
        mb.AddBox(new Vector3(0, 0.93f + ((height - 0.93f) * 0.5f), -0.2f), new Vector3(1.62f, height - 0.93f, cabin));
        mb.VertexColor = new Color(0.25f, 0.35f, 0.45f);
        mb.AddBox(new Vector3(0, 0.93f + ((height - 0.93f) * 0.5f), -0.2f + (cabin * 0.5f)), new Vector3(1.5f, (height - 0.93f) * 0.8f, 0.05f));
        mb.VertexColor = new Color(0.08f, 0.08f, 0.08f);
        // Turns the cylinder's upright axis sideways so that it becomes an axle.
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            // Axle positions scale with length against the 4.5 m sedan: 1.3 becomes about 1.13 for
            // the hatch and 1.44 for the van. The centre height equals the radius, so the tyres
            // touch the ground.
            mb.AddCylinder(new Vector3(x, 0.34f, z * (length / 4.5f)), 0.34f, 0.25f, 8, wheel);
        }

        mb.VertexColor = new Color(1f, 0.95f, 0.7f);
        mb.AddBox(new Vector3(-0.6f, 0.7f, length * 0.5f), new Vector3(0.35f, 0.15f, 0.04f));
        mb.AddBox(new Vector3(0.6f, 0.7f, length * 0.5f), new Vector3(0.35f, 0.15f, 0.04f));
        return mb.Build($"Traffic{style}");
    }

    private static void Bots(Runtime rt, TownData data)
    {
        // Without points there is nowhere to walk, so not even the root object is made.
        if (data.Bots.Count == 0)
        {
            return;
        }

        var root = rt.CreateObject("Bots");
        var points = data.Bots.Select((p, i) =>
        {
            var o = rt.CreateObject($"Point{i}", root);
            o.Transform.Position = p;
            return (Transform?)o.Transform;
        }).ToArray();
        var mesh = PersonMesh(new Color(0.95f, 0.95f, 0.3f), "Bot");
        var material = new Material(Color.White) { Name = "Bot" };
        for (var i = 0; i < 2; i++)
        {
            var bot = rt.CreateObject($"Bot{i}", root);
            bot.Transform.LocalScale = new Vector3(0.7f);
            var r = bot.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            var move = bot.AddComponent<BotMoveToPoints>();
            move.points = points;
            // The bots share one route but move at 1.6 and 2.6, so they do not stay side by side.
            move.moveSpeed = 1.6f + i;
        }
    }

    private static LineRendererPathDrawer Guide(Runtime rt, TownData data, Transform player)
    {
        var o = rt.CreateObject("PathGuide");
        var line = o.AddComponent<LineRenderer>();
        line.Width = 0.6f;
        line.Color = Color.White;
        var drawer = o.AddComponent<LineRendererPathDrawer>();
        drawer.lineRenderer = line;
        drawer.player = player;
        drawer.blinkPath = true;
        drawer.disableOnEnd = true;
        drawer.PathHeightOffset = 0.15f;
        drawer.distance = 3f;
        var points = new List<Transform>();
        for (var i = 0; i < data.Guide.Count; i++)
        {
            var p = rt.CreateObject($"Point{i}", o);
            p.Transform.Position = data.Guide[i];
            points.Add(p.Transform);
        }

        // Called after the renderer, player and drawing options are set, so the drawer is fully
        // configured when it receives its points.
        drawer.SetUpLine(points);
        return drawer;
    }

    /// <summary>Amber lamps blinking over the car-park gate.</summary>
    private static void Blinkers(Runtime rt, TownData data)
    {
        // Placed relative to the first roster car's parking position, so moving that car in the
        // town data moves the gate lamps too.
        var gate = data.Vehicles[0].Position + new Vector3(-2f, 0, -6f);
        var o = rt.CreateObject("GateLights");
        var blinker = o.AddComponent<LightBlinker>();
        for (var i = 0; i < 2; i++)
        {
            var l = rt.CreateObject($"Lamp{i}", o);
            // Lamps stand 3 m up and 3 m apart, which puts them at x offsets of -2 and +1 from the
            // first car.
            l.Transform.Position = gate + new Vector3(i * 3f, 3f, 0);
            l.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            var light = l.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.65f, 0.1f);
            light.Range = 8f;
            light.SpotAngle = 60f;
            // One lamp starts lit and the other dark, so the pair begins in opposite states.
            light.Enabled = i == 0;
            if (i == 0)
            {
                blinker.spotLight1 = light;
            }
            else
            {
                blinker.spotLight2 = light;
            }
        }
    }
}

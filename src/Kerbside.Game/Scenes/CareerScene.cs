using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.OpenWorld;
using Kerbside.Game.Presentation;
using Kerbside.Game.Replays;
using Kerbside.Platform.CameraShake;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Builds a career play scene (Parking, Stunt, EasyParkingMode, Drive): the environment, every
/// level of the mode (hidden; <see cref="CarLevelEnable"/> shows the chosen one), the six cars of
/// the catalogue (hidden; <see cref="CarVehicleEnable"/> shows and places the selected one), the
/// chase camera, the level controller with its HUD, the level-end switch, the intro cut scenes,
/// each level's objectives (countdown, parking points, typed instructions, the skip of its opening)
/// and the ad objects of a play scene.
/// </summary>
public static class CareerScene
{
    /// <summary>The intro camera's flight, in seconds.</summary>
    public const float IntroSeconds = 2.5f;

    public static CareerSceneParts Build(Runtime rt, string mode)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var recorder = ReplayRecorder.Install(rt, mode);
        var data = LevelLibrary.LoadMode(mode);
        var materials = new LevelMaterials();
        var selected = rt.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected);

        var env = CareerEnvironment.Build(rt, mode, materials);
        rt.CreateObject("CarEnvActive").AddComponent<CarEnvActive>().env = env;

        var levelsRoot = rt.CreateObject("Levels");
        var levels = data.Select(level => LevelBuilder.Build(rt, level, levelsRoot, materials)).ToList();

        var camera = VehicleCamera.Create(rt, "ChaseCamera");
        camera.TPSDistance = 7f;
        camera.TPSHeight = 3f;
        camera.Camera?.Object.AddComponent<AudioListener>();

        var managerObject = rt.CreateObject("CarSceneManager");
        var manager = managerObject.AddComponent<CarSceneManager>();
        var sceneSwitch = managerObject.AddComponent<CarSceneSwitch>();
        var coins = selected >= 0 && selected < levels.Count && selected <= 4 ? levels[selected].Data.Coins : 0;
        var hud = CareerHud.Build(rt, manager, sceneSwitch, levels.Count, VehicleCatalog.Count, coins);
        WireManager(rt, manager, camera, hud);
        managerObject.AddComponent<CareerKeys>().PausePanel = hud.Pause;
        managerObject.AddComponent<LevelOutcomeLog>();

        CarTrafficRules? rules = null;
        if (mode == GameModes.Drive)
        {
            var rulesObject = rt.CreateObject("CarTrafficRules");
            rules = rulesObject.AddComponent<CarTrafficRules>();
            rules.Given = hud.Given;
            rules.Deduction = hud.Deduction;
            rules.YHornB = hud.HornHint;
            rules.NHornB = hud.HornDone;
            StyleMeanings(hud);

            // The hint is for the levels that grade the horn; elsewhere it would only crowd the controls.
            var horn = selected >= 0 && selected < levels.Count && levels[selected].Data.Volumes.Any(v => v.Tag is "Horn" or "H");
            hud.HornHint.SetActive(horn);
        }

        var levelEnable = rt.CreateObject("CarLevelEnable").AddComponent<CarLevelEnable>();
        levelEnable.levels.AddRange(levels.Select(l => (SceneObject?)l.Root));
        levelEnable.skipbtn.AddRange(hud.SkipButtons);
        if (rt.Prefs.GetString(PrefKeys.Mode) == GameModes.OpenWorld)
        {
            // A level started from a town trigger; its success goes straight back to the town.
            var fromTown = rt.CreateObject("DrivingLevelOpenWorld").AddComponent<DrivingLevelOpenWorld>();
            fromTown.levels.AddRange(levelEnable.levels);
            fromTown.skipbtn.AddRange(hud.SkipButtons);
        }

        foreach (var level in levels)
        {
            level.References.adsnotavailable = hud.AdsNotAvailable;
        }

        var cars = BuildCars(rt, mode, hud, rules);
        recorder.Watch(cars);
        var spawner = rt.CreateObject("CarVehicleEnable").AddComponent<CarVehicleEnable>();
        spawner.vehicles.AddRange(cars.Select(c => (SceneObject?)c.Object));
        spawner.respawn.AddRange(hud.RespawnButtons);
        spawner.vehiclespawnpoints.AddRange(levels.Select(l => (Transform?)l.SpawnPoint));
        Paints(spawner, cars);
        rt.CreateObject("UpdateCarColour").AddComponent<UpdateCarColour>();

        var cutScenes = rt.CreateObject("EnableCutScene").AddComponent<EnableCutScene>();
        for (var i = 0; i < 3; i++)
        {
            cutScenes.Scenes.Add(Intro(rt, cutScenes.Object, i));
        }

        var pointIds = RuleContent.AllParkingPointIds();
        for (var i = 0; i < levels.Count; i++)
        {
            Objectives(rt, mode, levels[i], pointIds, cutScenes, camera, hud.SkipButtons[i]);
        }

        RuleContent.StarRatingPanel(hud.Complete);
        ReplayPanels.Attach(rt, hud, mode);
        ReplayGhost.Attach(rt, mode, hud, cars);
        Presentation(rt, camera, hud, cars);
        if (mode is GameModes.Parking or GameModes.EasyParkingMode)
        {
            BayPointer.Build(hud.Canvas);
            BayStandingLabel.Build(hud.Canvas);
            ParkingSensor.Build(rt, hud.Canvas).cars.AddRange(cars);
        }

        CareerSceneEffects.Build(rt, materials, env, levels, cars, camera, hud, manager, cutScenes);
        hud.RaisePanels();

        var forcedAd = AdsInstall.BuildPlayObjects(rt);
        return new CareerSceneParts(mode, levels, cars, manager, sceneSwitch, levelEnable, spawner, cutScenes, env, camera, hud, rules, forcedAd);
    }

    /// <summary>
    /// The impact shake on the chase camera and the nitro with its gauge. The low-cost device
    /// profile (0.03 s physics step) joins with the rest of the presentation effects; the level
    /// scripts and the bot are timed at the default step.
    /// </summary>
    private static void Presentation(Runtime rt, VehicleCamera camera, CareerHud hud, List<VehicleController> cars)
    {
        var fx = rt.CreateObject("Presentation");
        if (camera.Camera != null)
        {
            camera.Camera.Object.AddComponent<CameraShaker>();
            fx.AddComponent<CarCameraShaker>().cam = camera.Camera;
        }

        var nitro = fx.AddComponent<NitroCameraEffect>();
        nitro.MainCam = camera;
        nitro.gas = hud.Controls.accelerator;
        var selected = rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        nitro.myPlayer = selected >= 0 && selected < cars.Count ? cars[selected] : null;
        hud.Nitro.PointerDown.AddListener(nitro.Nitro_PointerDown);
        hud.Nitro.PointerUp.AddListener(nitro.Nitro_PointerUp);

        var gauge = hud.Nitro.Object.AddComponent<HoldToReduceFill>();
        gauge.fillImage = hud.NitroGauge;
        gauge.targetButton = hud.UnlockNos;
    }

    private static void WireManager(Runtime rt, CarSceneManager manager, VehicleCamera camera, CareerHud hud)
    {
        manager.canvas = hud.Canvas;
        manager.cam = camera;
        manager.complete = hud.Complete;
        manager.failed = hud.Failed;
        manager.failReason = hud.FailReason;
        manager.pause = hud.Pause;
        manager.contro = hud.Controls.Object;
        manager.Commersial = hud.Commersial;
        manager.Music = hud.Music;
        manager.Sound = hud.Sound;
        manager.speed = hud.Speed;
        manager.RPM = hud.Rpm;
        manager.adsnotavailable = hud.AdsNotAvailable;
        manager.unlockNosButton = hud.UnlockNos;
        manager.nitroGauge = hud.NitroGauge;

        var audio = rt.CreateObject("LevelAudio", manager.Object);
        var music = audio.AddComponent<AudioSource>();
        music.Clip = CareerSounds.Of(rt).Music;
        music.Loop = true;
        music.Volume = 0.35f;
        manager.GMA = music;
        var effects = rt.CreateObject("Effects", audio).AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        manager.VFX = effects;
    }

    /// <summary>The six cars in showroom order, hidden, each with the level rules and its respawn button.</summary>
    private static List<VehicleController> BuildCars(Runtime rt, string mode, CareerHud hud, CarTrafficRules? rules)
    {
        var root = rt.CreateObject("Vehicles");
        var sounds = CareerSounds.Of(rt);
        var cars = new List<VehicleController>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            var car = VehicleCatalog.Templates[i].Build(rt, root);
            var o = car.Object;

            // Parking points and designer zones know the player's car by this tag.
            o.Tag = ParkingPoint.PlayerTag;
            var collision = o.AddComponent<PlayerCarCollision>();
            var source = rt.CreateObject("RulesAudio", o).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            collision.source = source;
            collision.hiting = sounds.Impact;
            collision.Character = sounds.Impact;
            collision.alarm = sounds.Alarm;
            collision.picks = sounds.PickUp;
            collision.crash = hud.Crash;
            collision.Reverse = hud.Reverse;
            collision.HitTextObject = hud.Hits;
            collision.Right = hud.Prompts["Right"];
            collision.Left = hud.Prompts["Left"];
            collision.Stop = hud.Prompts["Stop"];
            collision.Uturn = hud.Prompts["Uturn"];
            collision.Speed = hud.Prompts["Speed"];
            collision.Light = hud.Prompts["Light"];
            collision.Horn = hud.Prompts["Horn"];
            collision.booster = hud.Booster;
            collision.pickscoinsparticles = Sparkle(rt, o);
            if (mode == GameModes.Stunt)
            {
                (collision.StuntEndCam, collision.Driver) = StuntEnding(rt, o, car);
            }

            o.AddComponent<CareerCar>().Rules = rules;
            o.AddComponent<CarReverseParking>();
            if (hud.RespawnButtons[i]?.GetComponent<UiButton>() is { } button)
            {
                button.OnClick.AddListener(collision.Respawn);
            }

            o.SetActive(false);
            cars.Add(car);
        }

        return cars;
    }

    /// <summary>
    /// One level's objectives: its countdown (from the data), its parking points, its hint typed
    /// out under the banner, a clock on stunt levels, and the skip of its opening. The skip button
    /// goes through the level's skip offer; skipping hands the view to the chase camera at once and
    /// puts away the intro camera, the banner, the instructions and the button itself.
    /// </summary>
    private static void Objectives(Runtime rt, string mode, LevelBuild level, IReadOnlyList<string> pointIds, EnableCutScene cutScenes, VehicleCamera camera, SceneObject? skip)
    {
        var countdown = RuleContent.Countdown(rt, level);
        if (countdown == null && mode == GameModes.Stunt)
        {
            RuleContent.Clock(rt, level.Root);
        }

        RuleContent.ParkingPoints(level, pointIds);
        var instructions = level.Data.Hint.Length > 0 ? RuleContent.Instructions(rt, level.Root, level.Data.Hint) : null;

        var refs = level.References;
        refs.ObjectsForActiavte.Add(camera.Object);
        refs.ObjectsForDisable.AddRange(cutScenes.Scenes);
        refs.ObjectsForDisable.Add(level.Banner);
        refs.ObjectsForDisable.Add(instructions?.Transform.Parent?.Object);
        refs.ObjectsForDisable.Add(skip);
        if (skip?.GetComponent<UiButton>() is { } button)
        {
            button.OnClick.AddListener(refs.OnClick_SkipedRewardAds);
        }
    }

    /// <summary>The spawner's body renderers and paint lists, one per paintable car.</summary>
    private static void Paints(CarVehicleEnable spawner, List<VehicleController> cars)
    {
        MeshRenderer? Body(string name)
        {
            var car = cars.FirstOrDefault(c => c.Template?.Name == name);
            var index = car?.Template?.PaintChildIndex ?? 0;
            return car?.Object.FindChild($"Model/{index}")?.GetComponent<MeshRenderer>();
        }

        spawner.Jeep = Body("Jeep");
        spawner.Sport = Body("Sport");
        spawner.Mustang = Body("Mustang");
        spawner.Nissan = Body("Nissan");
        spawner.M4 = Body("M4");
        spawner.JeepNewMaterials.AddRange(PaintCatalog.Materials("Jeep"));
        spawner.SportNewMaterials.AddRange(PaintCatalog.Materials("Sport"));
        spawner.MustangNewMaterials.AddRange(PaintCatalog.Materials("Mustang"));
        spawner.NissanNewMaterials.AddRange(PaintCatalog.Materials("Nissan"));
        spawner.M4NewMaterials.AddRange(PaintCatalog.Materials("M4"));
    }

    /// <summary>A burst of gold sparks on the car for pick-ups.</summary>
    private static ParticleSystem Sparkle(Runtime rt, SceneObject car)
    {
        var o = rt.CreateObject("PickSparkle", car);
        o.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Loop = false;
        p.Duration = 0.3f;
        p.StartBurst = 30;
        p.StartSpeed = 4f;
        p.SpreadAngle = 60f;
        p.StartLifetime = 0.8f;
        p.StartSize = 0.12f;
        p.StartColor = new Color(1f, 0.85f, 0.2f);
        return p;
    }

    /// <summary>The stunt finish: a low camera at the car's side and the driver climbing out, both shown at "END".</summary>
    private static (SceneObject Camera, SceneObject Driver) StuntEnding(Runtime rt, SceneObject car, VehicleController controller)
    {
        var cam = rt.CreateObject("StuntEndCam", car);
        cam.Transform.LocalPosition = new Vector3(4.5f, 1.6f, 4.5f);
        cam.Transform.LocalRotation = LevelMath.YawRotation(225f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        var camera = cam.AddComponent<Camera>();
        camera.Depth = 12f;
        camera.FieldOfView = 55f;
        cam.SetActive(false);

        var driver = rt.CreateObject("Driver", car);
        var width = controller.Template?.Style.Width ?? 1.9f;
        driver.Transform.LocalPosition = new Vector3(-(width * 0.5f) - 0.6f, 0f, 0.2f);
        driver.Transform.LocalRotation = LevelMath.YawRotation(-90f);
        var mb = new MeshBuilder();
        mb.VertexColor = new Color(0.15f, 0.15f, 0.2f);
        mb.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.36f, 0.9f, 0.22f));
        mb.VertexColor = new Color(0.9f, 0.3f, 0.1f);
        mb.AddBox(new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.62f, 0.26f));
        mb.AddBox(new Vector3(0.32f, 1.55f, 0), new Vector3(0.12f, 0.5f, 0.12f));
        mb.VertexColor = new Color(0.95f, 0.95f, 0.95f);
        mb.AddSphere(new Vector3(0, 1.68f, 0), 0.17f, 5, 8);
        var r = driver.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("Driver");
        r.Material = new Material(Color.White) { Name = "Driver" };
        driver.SetActive(false);
        return (cam, driver);
    }

    /// <summary>
    /// The intro made for car <paramref name="index"/>: a camera that swoops from high in front of
    /// the car down to the chase view, then hands over to the chase camera.
    /// </summary>
    private static SceneObject Intro(Runtime rt, SceneObject parent, int index)
    {
        var o = rt.CreateObject($"Intro{index}", parent);
        var camera = o.AddComponent<Camera>();
        camera.Depth = 9f;
        camera.FieldOfView = 60f;
        var transform = o.Transform;
        var startYaw = index switch { 0 => 35f, 1 => -35f, _ => 0f };
        var startHeight = index == 2 ? 30f : 16f;
        var animator = o.AddComponent<Animator>();
        animator.AddState("Swoop", (_, t) =>
        {
            var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
            if (car == null)
            {
                return;
            }

            var k = t * t * (3f - (2f * t));
            var heading = car.Transform.EulerAngles.Y;
            var from = car.Transform.Position + (LevelMath.Heading(heading + startYaw) * 18f) + new Vector3(0, startHeight, 0);
            var to = car.Transform.Position - (LevelMath.Heading(heading) * 9f) + new Vector3(0, 4f, 0);
            transform.Position = Vector3.Lerp(from, to, k);
            transform.LookAt(car.Transform.Position + new Vector3(0, 1f, 0));
        }, IntroSeconds, loop: false);
        animator.DefaultState = "Swoop";
        o.AddComponent<HideAfterSeconds>().Seconds = IntroSeconds;
        o.SetActive(false);
        return o;
    }

    /// <summary>The driving school's graded notices and light prompt follow the colour-blind-safe setting.</summary>
    private static void StyleMeanings(CareerHud hud)
    {
        MeaningStyle.Attach(hud.Given, Meaning.Good);
        MeaningStyle.Attach(hud.Deduction, Meaning.Bad);
        if (hud.Prompts.TryGetValue("Light", out var light))
        {
            MeaningStyle.Attach(light, Meaning.Warning, "Go when the bottom lamp is lit, stop at the top lamp", tintImage: false);
        }
    }
}

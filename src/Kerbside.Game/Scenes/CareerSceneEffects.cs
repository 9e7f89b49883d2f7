using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The presentation layer of a career scene: the weather with its buttons, rain, lamps and
/// headlights; the speed burst with its side camera on the cars; the seat-belt reminder, engine
/// stop during the intro, sound volumes and listener guard; the device profile and the small
/// control and display helpers.
/// </summary>
public static class CareerSceneEffects
{
    /// <summary>Wet-ground tint source: the ground surfaces every level is paved with.</summary>
    public static void Build(Runtime rt, LevelMaterials materials, SceneObject env, IReadOnlyList<LevelBuild> levels, List<VehicleController> cars, VehicleCamera camera, CareerHud hud, CarSceneManager manager, EnableCutScene cutScenes)
    {
        ArgumentNullException.ThrowIfNull(rt);
        Weather(rt, materials, env, levels, cars, hud);
        SpeedBurst(rt, cars);
        Sound(rt, cars, camera, hud, manager, cutScenes);
        Tuning(rt, levels, cars, hud);
    }

    /// <summary>
    /// The scene's <see cref="CarSceneWeather"/>: three skies, the sun, two rain systems that follow
    /// the camera, the choice buttons under the control-scheme row and the look of each weather.
    /// </summary>
    private static void Weather(Runtime rt, LevelMaterials materials, SceneObject env, IReadOnlyList<LevelBuild> levels, List<VehicleController> cars, CareerHud hud)
    {
        var root = rt.CreateObject("Weather");
        var weather = root.AddComponent<CarSceneWeather>();
        var settings = rt.Render();
        weather.dayskybox = settings.Sky;
        weather.nightskybox = new Material(Color.White, "stars") { Name = "NightSky" };
        weather.rainyskybox = new Material(Color.White, "overcast") { Name = "RainySky" };
        weather.directional = env.FindChild("Sun")?.GetComponent<Light>();
        weather.NoAdAvailable = hud.AdsNotAvailable;

        var rain = Rain(rt, root, "RainyParticle", radius: 22f, rate: 1400f, height: 11f, ahead: 9f, width: 0.035f);
        var rainAudio = rain.AddComponent<AudioSource>();
        rainAudio.Clip = AudioSynth.Rain();
        rainAudio.Loop = true;
        rainAudio.Volume = 0.5f;
        weather.rainyparticlegameobject = rain;

        // The near drops, and a deeper wash of rain that comes and goes over the steady hiss.
        var near = Rain(rt, root, "RainyParticle1", radius: 5f, rate: 500f, height: 5f, ahead: 4f, width: 0.02f);
        var gusts = near.AddComponent<AudioSource>();
        gusts.Clip = rainAudio.Clip;
        gusts.Pitch = 0.7f;
        gusts.Volume = 0.3f;
        gusts.PlayOnAwake = false;
        near.AddComponent<SoundDelay>();
        weather.rainyparticlegameobject1 = near;

        Buttons(hud, weather);

        var look = root.AddComponent<WeatherLook>();
        look.sun = weather.directional;
        look.ground.AddRange(new[] { materials.Asphalt, materials.Concrete, materials.Grass, materials.Kerb, materials.Checker, materials.Hazard });
        look.cars.AddRange(cars);
        foreach (var level in levels)
        {
            look.lamps.Add(Lamps(rt, level));
        }

        foreach (var car in cars)
        {
            foreach (var light in car.GetComponent<VehicleLights>()?.headlights ?? [])
            {
                // Built at the origin: the lamp's height over the car's base is its height over the road.
                light.PoolHeight = MathF.Max(light.Transform.Position.Y - car.Transform.Position.Y, 0.3f);
            }
        }

        weather.look = look;
    }

    /// <summary>Day, night and rain under the control-scheme row; each mark (lock, video) is a child of its button.</summary>
    private static void Buttons(CareerHud hud, CarSceneWeather weather)
    {
        var row = UiKit.Rect(hud.Canvas, "WeatherChoice", UiAnchor.TopLeft, new Vector2(40, 237), new Vector2(390, 56));
        UiButton Choice(string name, string caption, float x, Color color, Action click, bool locked, out SceneObject? lockMark)
        {
            var button = UiKit.Button(row, name, "", UiAnchor.MiddleLeft, new Vector2(x, 0), new Vector2(122, 56), color, click);
            lockMark = null;
            if (locked)
            {
                lockMark = UiKit.Image(button.Object, "Lock", UiAnchor.TopRight, new Vector2(6, -6), new Vector2(26, 26), UiTheme.Text, corner: 0f, sprite: "lock").Object;
                UiKit.Image(button.Object, "Video", UiAnchor.TopLeft, new Vector2(-6, -6), new Vector2(24, 24), UiTheme.Highlight, corner: 0f, sprite: "play");
                foreach (var child in button.Transform.Children)
                {
                    child.Object.GetComponent<UiImage>()!.RaycastTarget = false;
                }
            }

            // The caption sits beside the button, not under it: the chosen button's children all hide.
            var label = UiKit.Label(row, name + "Text", caption, UiAnchor.MiddleLeft, new Vector2(x, 0), new Vector2(122, 56), 24f, bold: true);
            label.RaycastTarget = false;
            return button;
        }

        weather.Day = Choice("Day", "DAY", 0f, new Color(0.85f, 0.62f, 0.15f, 1f), weather.OnClick_RewardedDay, false, out _);
        weather.Night = Choice("Night", "NIGHT", 134f, new Color(0.2f, 0.24f, 0.55f, 1f), weather.OnClick_RewardedNight, true, out weather.nightlock);
        weather.Rainy = Choice("Rainy", "RAIN", 268f, new Color(0.3f, 0.5f, 0.62f, 1f), weather.OnClick_RewardedRainy, true, out weather.rainylock);
    }

    /// <summary>Falling streaks from a disc above and ahead of the view; built hidden, shown by the weather.</summary>
    internal static SceneObject Rain(Runtime rt, SceneObject parent, string name, float radius, float rate, float height, float ahead, float width)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.EmissionRate = rate;
        p.StartLifetime = (height + 3f) / 20f;
        p.StartSpeed = 20f;
        p.SpeedVariation = 0.1f;
        p.SpreadAngle = 4f;
        p.ShapeRadius = radius;
        p.StartSize = width;
        p.StretchSeconds = 0.04f;
        p.StartColor = new Color(0.78f, 0.82f, 0.9f, 0.6f);
        p.EndColor = new Color(0.78f, 0.82f, 0.9f, 0.45f);
        p.MaxParticles = (int)(rate * p.StartLifetime * 1.2f);
        var follow = o.AddComponent<FollowView>();
        follow.height = height;
        follow.ahead = ahead;
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The level's night lights: a lamp over every street lamp's head and one over the finish,
    /// hidden until the weather turns them on. The pools they throw are cheap at any quality.
    /// </summary>
    private static SceneObject Lamps(Runtime rt, LevelBuild level)
    {
        var group = rt.CreateObject("NightLights", level.Root);
        var warm = new Color(1f, 0.86f, 0.6f);
        foreach (var piece in level.Data.Pieces.Where(p => p.Kind == "lamp" && p.Position != null))
        {
            var head = piece.Position!.Value + (LevelMath.Heading(piece.Yaw) * 1.3f) + new Vector3(0, 5.3f, 0);
            Lamp(rt, group, "StreetLight", head, warm, 1.8f, 16f, 5.3f);
        }

        var finish = level.Data.Finish.Position;
        Lamp(rt, group, "ParkingLight", finish + new Vector3(0, 6f, 0), new Color(0.95f, 0.95f, 1f), 1.5f, 16f, 6f);
        group.SetActive(false);
        return group;
    }

    private static void Lamp(Runtime rt, SceneObject group, string name, Vector3 at, Color color, float intensity, float range, float height)
    {
        var o = rt.CreateObject(name, group);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var light = o.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 110f;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.PoolHeight = height;
    }

    /// <summary>
    /// Each car's burst of speed for the stunt boost volumes: time at double speed while a camera at
    /// the car's side eases round it, then back to the chase view.
    /// </summary>
    private static void SpeedBurst(Runtime rt, List<VehicleController> cars)
    {
        foreach (var car in cars)
        {
            var o = rt.CreateObject("SIDCAMVFX", car.Object);
            var viewpoints = rt.CreateObject("SideViews", car.Object);
            var change = o.AddComponent<CarCameraChange>();
            change.cam = o.Transform;
            var target = car.Transform.Position + new Vector3(0, 0.9f, 0);
            foreach (var (local, i) in new[] { new Vector3(4.2f, 1.4f, 1.5f), new Vector3(-4.2f, 1.4f, 1.5f), new Vector3(0f, 1.1f, 6.5f), new Vector3(0f, 5f, -7f) }.Select((v, i) => (v, i)))
            {
                var view = rt.CreateObject($"View{i}", viewpoints);
                view.Transform.LocalPosition = local;
                view.Transform.LookAt(target);
                change.pos.Add(view.Transform);
            }

            o.Transform.LocalPosition = new Vector3(4.5f, 1.2f, -3f);
            o.Transform.LookAt(target);
            var cam = o.AddComponent<Camera>();
            cam.Depth = 11f;
            cam.FieldOfView = 62f;
            o.AddComponent<CARSLOWVFX>();
            o.SetActive(false);
            car.GetComponent<PlayerCarCollision>()!.SIDCAMVFX = o;
        }
    }

    /// <summary>
    /// The seat-belt reminder on the HUD, the engines stopped through the intro, the player's
    /// volumes, distance-faded horns, silence once a level is over and the one-listener guard.
    /// </summary>
    private static void Sound(Runtime rt, List<VehicleController> cars, VehicleCamera camera, CareerHud hud, CarSceneManager manager, EnableCutScene cutScenes)
    {
        var belt = UiKit.Button(hud.Canvas, "SeatBelt", "BELT", UiAnchor.TopLeft, new Vector2(450, 40), new Vector2(130, 110), UiTheme.PanelLight, fontSize: 30f);
        var chime = rt.CreateObject("SeatBeltChime", belt.Object.Transform.Parent!.Object);
        var chimeSource = chime.AddComponent<AudioSource>();
        chimeSource.Clip = AudioSynth.SeatBelt();
        chimeSource.Volume = 0.6f;
        var reminder = belt.Object.AddComponent<SoundOFF>();
        reminder.soundSeatBelt = chime;
        reminder.reminderButton = belt.TargetImage;
        belt.OnClick.AddListener(() =>
        {
            reminder.PlaySoundStop();
            belt.Object.SetActive(false);
        });

        foreach (var intro in cutScenes.Scenes)
        {
            if (intro.Exists())
            {
                var stop = intro!.AddComponent<EngineStart>();
                stop.cars.AddRange(cars.Select(c => (SceneObject?)c.Object));
            }
        }

        if (manager.GMA != null)
        {
            manager.GMA.Group = AudioGroup.Music;
        }

        var volumes = manager.Object.AddComponent<AudioVolumes>();
        volumes.music = hud.Music;
        volumes.sound = hud.Sound;

        var horns = manager.Object.AddComponent<CameraVehicleSound>();
        horns.objects.AddRange(cars.Select(c => c.Object.FindChild("Horn")));
        horns.cameras.Add(camera.Camera);

        foreach (var panel in new[] { hud.Complete, hud.Failed })
        {
            rt.CreateObject("VehicleSoundManager", panel).AddComponent<VehicleSoundManager>();
        }

        manager.Object.AddComponent<AudioListenerManager>();
    }

    /// <summary>The device profile, body interpolation on each car, the control set check, the volume meters and the finish beacon.</summary>
    private static void Tuning(Runtime rt, IReadOnlyList<LevelBuild> levels, List<VehicleController> cars, CareerHud hud)
    {
        rt.CreateObject("PerformanceOptimizer").AddComponent<PerformanceOptimizer>();
        foreach (var car in cars)
        {
            if (car.GetComponent<RigidBody>() != null)
            {
                car.Object.AddComponent<KeepRigidbodyInterpolate>();
            }
        }

        var check = rt.CreateObject("ControlCheck", hud.Controls.Object).AddComponent<CheckCurrentMobileController>();
        check.str = hud.Controls.arrows;
        check.arrow = hud.Controls.steeringWheel;

        foreach (var slider in new[] { hud.Music, hud.Sound })
        {
            // A level bar beside the slider: its track shows where full is.
            UiKit.Image(slider.Object, "MeterTrack", UiAnchor.MiddleRight, new Vector2(56, 0), new Vector2(22, 48), UiTheme.Lock, corner: 4f).RaycastTarget = false;
            var meter = UiKit.Image(slider.Object, "Meter", UiAnchor.MiddleRight, new Vector2(56, 0), new Vector2(22, 48), UiTheme.Accent, corner: 4f);
            meter.FillMethod = UiFillMethod.Vertical;
            meter.FillAmount = slider.Value;
            meter.RaycastTarget = false;
            var fill = slider.Object.AddComponent<ImageAutoFill>();
            fill.slider = slider;
            fill.fillImage = meter;
        }

        foreach (var level in levels)
        {
            Beacon(rt, level.Finish.Marker);
        }
    }

    /// <summary>A spinning, bobbing arrow over the finish marker, gone with it.</summary>
    private static void Beacon(Runtime rt, SceneObject marker)
    {
        var o = rt.CreateObject("Beacon", marker);
        o.Transform.Position = marker.Transform.Position + new Vector3(0, 3.2f, 0);
        var mb = new MeshBuilder { VertexColor = new Color(1f, 0.82f, 0.15f) };
        mb.AddCone(new Vector3(0, 0.7f, 0), 0.55f, -0.7f, 4);
        mb.AddBox(new Vector3(0, 1.05f, 0), new Vector3(0.3f, 0.7f, 0.3f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("Beacon");
        r.Material = new Material(Color.White) { Name = "Beacon", Emission = new Color(0.35f, 0.28f, 0.05f) };
        var power = o.AddComponent<Power>();
        power.rotationSpeedsInDegreePerSecond = new Vector3(0, 90f, 0);
        power.speed = 1f;
        power.rotationType = RotationType.WorldAxis;
        power.yOffsetAmplitude = 0.3f;
        power.yOffsetCycleDuration = 2f;
        power.scaleMin = 0.9f;
        power.scaleMax = 1.1f;
        power.scaleCycleDuration = 2f;
    }
}

using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Career;

/// <summary>
/// A headless game with the seven scenes registered under their real indices and names. Each
/// scene builds whatever the test gave it; <see cref="LoadLevel"/> builds a small career level:
/// a level controller with its panels, the level references and a player car with the rules.
/// </summary>
internal sealed class CareerRig : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;

    private readonly Dictionary<int, Action<Runtime>> _content = new();
    private readonly FixedNetworkProbe _network = new(false);

    public CareerRig()
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Rt.MakeCurrent();
        Rt.Device.NetworkProbe = _network;
        for (var i = 0; i < SceneIndex.Names.Length; i++)
        {
            var index = i;
            Rt.Scenes.Registry.Register(new SceneDefinition(index, SceneIndex.Names[index], rt =>
            {
                if (_content.TryGetValue(index, out var build))
                {
                    build(rt);
                }
            }));
        }
    }

    public Runtime Rt { get; }

    public bool Online
    {
        get => _network.Available;
        set => _network.Available = value;
    }

    public Level? Current { get; private set; }

    public void SetContent(int scene, Action<Runtime> build) => _content[scene] = build;

    /// <summary>Loads a scene and steps the frame at whose end it appears; its objects start on the next step.</summary>
    public void Load(int scene, Action<Runtime>? build = null)
    {
        if (build != null)
        {
            _content[scene] = build;
        }

        Rt.Scenes.Load(scene);
        Step();
    }

    /// <summary>Stores mode and level, then loads that mode's play scene with a small level in it.</summary>
    public Level LoadLevel(string mode = GameModes.Parking, int level = 0, int coins = 0, Action<Level>? extra = null)
    {
        Rt.Prefs.SetString(GameModes.ModeKey, mode);
        Rt.Prefs.SetInt(GameModes.LevelKey, level);
        // A level of no career mode (from the open world, or a bad value) still needs a scene to sit in.
        Load(GameModes.IsCareer(mode) ? GameModes.SceneOf(mode) : SceneIndex.Parking, rt =>
        {
            Current = Level.Build(rt, coins);
            extra?.Invoke(Current);
        });
        Step();
        return Current!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(Frame);
        }
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds) => HeadlessHost.Advance(Rt, seconds);

    public bool Logged(string text) => Rt.Log.Contains(text);

    public int LogCount(string text) => Rt.Log.Count(text);

    /// <summary>A static obstacle with a box collider and the tag given; a contact with it as the other side.</summary>
    public Collision Contact(string tag)
    {
        var obstacle = Rt.CreateObject($"Obstacle {tag}");
        obstacle.Tag = tag;
        return new Collision(obstacle.AddComponent<BoxCollider>());
    }

    /// <summary>A trigger volume with the tag given.</summary>
    public BoxCollider Volume(string tag, System.Numerics.Vector3 position = default)
    {
        var volume = Rt.CreateObject($"Volume {tag}");
        volume.Tag = tag;
        volume.Transform.Position = position;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => Rt.Dispose();

    /// <summary>The parts of a small career level the tests look at.</summary>
    internal sealed class Level
    {
        public required CarSceneManager Manager { get; init; }
        public required CarLevelReferences References { get; init; }
        public required PlayerCarCollision Rules { get; init; }
        public required RigidBody Body { get; init; }
        public required SceneObject Canvas { get; init; }

        public SceneObject Car => Rules.Object;

        public SceneObject Complete => Manager.complete!;

        public SceneObject Failed => Manager.failed!;

        public static Level Build(Runtime rt, int coins)
        {
            SceneObject Panel(string name, SceneObject parent, bool active)
            {
                var o = rt.CreateObject(name, parent);
                o.SetActive(active);
                return o;
            }

            var canvas = rt.CreateObject("Canvas");
            var manager = rt.CreateObject("Level controller").AddComponent<CarSceneManager>();
            manager.canvas = canvas;
            manager.complete = Panel("Complete", canvas, false);
            manager.failed = Panel("Failed", canvas, false);
            manager.pause = Panel("Pause", canvas, false);
            manager.Commersial = Panel("Commersial", canvas, false);
            manager.contro = Panel("Controls", canvas, true);
            manager.adsnotavailable = Panel("No ad", canvas, false);
            manager.unlockNosButton = Panel("Nitro offer", canvas, true);

            var refs = rt.CreateObject("Level references").AddComponent<CarLevelReferences>();
            refs.coins = coins;
            var finish = rt.CreateObject("Finish pose");
            finish.Transform.Position = new System.Numerics.Vector3(40, 0, 12);
            refs.Position = finish.Transform;
            refs.point = Panel("Target marker", finish, true);
            refs.p = Panel("Finish object", finish, false);
            refs.particles = Panel("Finish effect", finish, false);
            refs.endcamobj = Panel("Finish camera", finish, false);

            var car = rt.CreateObject("Player car");
            car.Tag = "Player";
            var body = car.AddComponent<RigidBody>();
            body.UseGravity = false;
            var rules = car.AddComponent<PlayerCarCollision>();
            rules.crash = Panel("Crash", canvas, false);
            return new Level { Manager = manager, References = refs, Rules = rules, Body = body, Canvas = canvas };
        }
    }
}

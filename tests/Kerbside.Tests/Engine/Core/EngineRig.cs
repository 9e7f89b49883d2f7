using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Time;

namespace Kerbside.Tests.Engine.Core;

/// <summary>
/// One fresh game per test, stepped at the headless host's 1/60 s, with a shared event list for
/// <see cref="Recorder"/>s. Nothing here is static, so engine tests run in parallel.
/// </summary>
public sealed class EngineRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public EngineRig(bool rethrow = true)
        : this(new RuntimeOptions { RethrowExceptions = rethrow })
    {
    }

    public EngineRig(RuntimeOptions options)
    {
        Runtime = new Runtime(options);
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    public GameClock Clock => Runtime.Clock;

    public List<string> Events { get; } = new();

    /// <summary>Registers a scene, asks for it and steps the frame at whose end it loads.</summary>
    public void LoadScene(Action<Runtime> build, int index = 0, string name = "Test")
    {
        Runtime.Scenes.Registry.Register(new SceneDefinition(index, name, build));
        Runtime.Scenes.Load(index);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames taken, or -1 after <paramref name="limit"/>.</summary>
    public int StepUntil(Func<bool> done, int limit)
    {
        for (var i = 1; i <= limit; i++)
        {
            Step();
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    public SceneObject Create(string name, SceneObject? parent = null) => Runtime.CreateObject(name, parent);

    public Recorder Record(SceneObject o, string label, bool physics = false) =>
        o.AddComponent(new Recorder(Events, label) { RecordPhysics = physics });

    /// <summary>An object with one recorder of the same label.</summary>
    public Recorder Recorded(string label, SceneObject? parent = null) => Record(Create(label, parent), label);

    /// <summary>The events since the last call, and forgets them.</summary>
    public string[] Take()
    {
        var taken = Events.ToArray();
        Events.Clear();
        return taken;
    }

    public void Dispose() => Runtime.Dispose();
}

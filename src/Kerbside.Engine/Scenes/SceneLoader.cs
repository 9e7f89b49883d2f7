using Kerbside.Engine.Core;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// Loads scenes by build index or name. A request takes effect at the end of the frame: the old
/// scene's objects are destroyed (kept ones survive), the new one is built, and every new object
/// is created and enabled before any of them starts.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private SceneDefinition? _pending;

    internal SceneLoader(Runtime runtime)
    {
        _runtime = runtime;
    }

    public SceneRegistry Registry { get; } = new();

    public Scene? Active { get; internal set; }

    public int ActiveIndex => Active?.BuildIndex ?? -1;

    public string ActiveName => Active?.Name ?? "";

    public bool LoadPending => _pending != null;

    /// <summary>While a load destroys the old scene's objects: the build index coming in (else -1), so they can tell why they go.</summary>
    public int Incoming { get; private set; } = -1;

    /// <summary>Fired after a scene has been built and its objects enabled.</summary>
    public event Action<Scene>? Loaded;

    public void Load(int buildIndex)
    {
        var def = Registry.ByIndex(buildIndex);
        if (def == null)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} is not registered.");
            return;
        }

        _pending = def;
    }

    public void Load(string name)
    {
        var def = Registry.ByName(name);
        if (def == null)
        {
            _runtime.Log.Error($"Scene '{name}' is not registered.");
            return;
        }

        _pending = def;
    }

    /// <summary>Performs a pending load; the runtime calls this at the end of the frame.</summary>
    internal void ApplyPending()
    {
        var def = _pending;
        if (def == null)
        {
            return;
        }

        _pending = null;
        LoadNow(def);
    }

    /// <summary>Loads at once; only for the first scene of a run, before the first frame.</summary>
    public void LoadImmediately(int buildIndex)
    {
        var def = Registry.ByIndex(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Scene is not registered.");
        _pending = null;
        LoadNow(def);
    }

    internal void LoadNow(SceneDefinition def)
    {
        var old = Active;
        if (old != null)
        {
            Incoming = def.BuildIndex;
            try
            {
                _runtime.UnloadScene(old);
            }
            finally
            {
                Incoming = -1;
            }
        }

        var scene = new Scene(_runtime, def.BuildIndex, def.Name);
        Active = scene;
        _runtime.BuildDeferred(() => def.Build(_runtime));
        _runtime.Log.Message($"Scene loaded: {def.BuildIndex} {def.Name}");
        Loaded?.Invoke(scene);
    }
}

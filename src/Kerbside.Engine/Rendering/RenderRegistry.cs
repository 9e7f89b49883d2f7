using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// The live renderers, lights, cameras, particle systems and lines of one runtime, kept up to date
/// by the components' own lifecycle hooks so that a host never walks the scene to draw it.
/// Entries stay listed while their object is inactive; check <c>IsDrawn</c> (or the behaviour's
/// active flag) before drawing. Static renderers are listed apart, with a version that changes
/// whenever the set of static geometry (or anything a batch depends on) changes.
/// </summary>
public sealed class RenderRegistry
{
    private readonly LiveList<MeshRenderer> _static = new();
    private readonly LiveList<MeshRenderer> _dynamic = new();
    private readonly LiveList<Light> _lights = new();
    private readonly List<Camera> _cameras = new();
    private readonly LiveList<ParticleSystem> _particles = new();
    private readonly LiveList<LineRenderer> _lines = new();
    private RenderSettings _settings = new();
    private object? _settingsScene;
    private int _serial;

    private RenderRegistry(Runtime runtime)
    {
        Runtime = runtime;
        Quality = new QualitySettings(runtime.Device);
    }

    public static RenderRegistry Of(Runtime runtime)
    {
        var r = runtime.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry(runtime);
            runtime.SetService(r);
            runtime.SetService(r.Quality);
        }

        return r;
    }

    public Runtime Runtime { get; }

    /// <summary>Sky, ambient and fog of the active scene; each scene starts from the defaults.</summary>
    public RenderSettings Settings
    {
        get
        {
            var scene = Runtime.Scenes.Active;
            if (!ReferenceEquals(scene, _settingsScene))
            {
                _settingsScene = scene;
                _settings = new RenderSettings();
            }

            return _settings;
        }
    }

    public QualitySettings Quality { get; }

    /// <summary>What a renderer without materials is drawn with.</summary>
    public Material DefaultMaterial { get; } = new() { Name = "Default", Color = new Color(0.8f, 0.8f, 0.8f) };

    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>Changes whenever static geometry comes, goes, shows, hides or changes mesh or materials.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The enabled camera on an active object with the highest depth; the earliest made wins a tie.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.IsLive && c.Enabled && (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.Serial < best.Serial)))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The settings' sun if set, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.Sun;
            if (s != null && s.IsLit)
            {
                return s;
            }

            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.IsLit && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    internal int NextSerial() => ++_serial;

    internal void StaticChanged() => StaticVersion++;

    internal void Add(MeshRenderer r)
    {
        if (r.IsStatic)
        {
            _static.Add(r);
            StaticVersion++;
        }
        else
        {
            _dynamic.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (_static.Remove(r))
        {
            StaticVersion++;
        }

        _dynamic.Remove(r);
    }

    internal void StaticFlagChanged(MeshRenderer r)
    {
        if (!_static.Contains(r) && !_dynamic.Contains(r))
        {
            return;
        }

        Remove(r);
        Add(r);
        StaticVersion++;
    }

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(ParticleSystem p) => _particles.Add(p);

    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    internal void Add(LineRenderer l) => _lines.Add(l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);
}

using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>A directional, spot or point light. Directional and spot lights shine along the object's forward.</summary>
public sealed class Light : Component
{
    private RenderRegistry? _registry;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Spot and point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; }

    /// <summary>
    /// How high above the ground a spot or point light hangs. When the quality level leaves the
    /// light out of per-pixel lighting, a soft pool of its light is drawn on the ground there
    /// instead; 0 draws no pool.
    /// </summary>
    public float PoolHeight { get; set; }

    public Vector3 Direction => Transform.Forward;

    /// <summary>Enabled on a live active object.</summary>
    public bool IsLit => Enabled && Live && !IsDestroyed;

    internal override void CreatedInternal()
    {
        _registry = RenderRegistry.Of(Runtime);
        _registry.Add(this);
    }

    internal override void DestroyedInternal() => _registry?.Remove(this);
}

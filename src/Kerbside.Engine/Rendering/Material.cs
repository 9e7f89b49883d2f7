using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a colour, an optional procedural texture by name, its offset and scale,
/// emission, an unlit flag and named float properties (the sky reads "_Rotation").
/// Textures the window host generates: "asphalt", "grass", "concrete", "checker", "bay-lines"
/// (a painted bay outline, open at the +V end), "road-lines" (dashed centre line along V),
/// "kerb" (red and white stripes along U), "hazard" (yellow and black diagonals), "white".
/// Renderers share materials; changing one changes every renderer that uses it, batched or not.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material()
    {
    }

    public Material(Color color, string? texture = null)
    {
        Color = color;
        Texture = texture;
    }

    public string Name { get; set; } = "Material";

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a procedural texture, or null for plain colour.</summary>
    public string? Texture { get; set; }

    public Vector2 TextureOffset { get; set; }

    /// <summary>Repeats of the texture across the mesh's 0..1 texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, added after lighting (headlights, signs).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn in its own colour, ignoring lights (and fog still applies).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Solid surfaces draw in rising order, near to far within one. The ground everything stands
    /// on takes <see cref="GroundOrder"/>: drawn after what stands on it, the depth test spares it
    /// every pixel they cover.
    /// </summary>
    public int DrawOrder { get; set; }

    public const int GroundOrder = 100;

    /// <summary>Alpha below one draws blended, after the solid geometry.</summary>
    public bool IsTransparent => Color.A < 0.999f;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || name is "_Color" or "_EmissionColor";

    /// <summary>"_Color" and "_EmissionColor" map to <see cref="Color"/> and <see cref="Emission"/>.</summary>
    public void SetColor(string name, Color color)
    {
        switch (name)
        {
            case "_EmissionColor":
                Emission = color;
                break;
            default:
                Color = color;
                break;
        }
    }

    public Color GetColor(string name) => name == "_EmissionColor" ? Emission : Color;

    public Material Clone()
    {
        var m = new Material
        {
            Name = Name,
            Color = Color,
            Texture = Texture,
            TextureOffset = TextureOffset,
            TextureScale = TextureScale,
            Emission = Emission,
            Unlit = Unlit,
            DrawOrder = DrawOrder,
        };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        return m;
    }

    public override string ToString() => Texture == null ? $"{Name} {Color}" : $"{Name} {Color} '{Texture}'";
}

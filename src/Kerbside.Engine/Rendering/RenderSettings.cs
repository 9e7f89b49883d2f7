namespace Kerbside.Engine.Rendering;

/// <summary>
/// A scene's sky, ambient light and fog. The sky is a gradient from <see cref="SkyHorizon"/> to
/// <see cref="SkyTop"/> with clouds when the <see cref="Sky"/> material's texture is "clouds"
/// (a low grey cover for "overcast", stars for "stars"), tinted by the material's colour;
/// its "_Rotation" float turns the sky about the vertical axis, in degrees.
/// </summary>
public sealed class RenderSettings
{
    public RenderSettings()
    {
        Sky = new Material { Name = "Sky", Texture = "clouds" };
        Sky.SetFloat("_Rotation", 0f);
    }

    public Material Sky { get; set; }

    public Color SkyTop { get; set; } = Color.FromBytes(74, 128, 200);

    public Color SkyHorizon { get; set; } = Color.FromBytes(196, 218, 236);

    /// <summary>Below the horizon, where no ground covers the view.</summary>
    public Color SkyGround { get; set; } = Color.FromBytes(120, 126, 118);

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Overrides the brightest directional light as the sun.</summary>
    public Light? Sun { get; set; }

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.FromBytes(190, 206, 222);

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 400f;

    public float FogDensity { get; set; } = 0.01f;

    /// <summary>The sky material's "_Rotation" in degrees.</summary>
    public float SkyRotation
    {
        get => Sky.GetFloat("_Rotation");
        set => Sky.SetFloat("_Rotation", value);
    }

    /// <summary>How much fog covers a point at <paramref name="distance"/>: 0 none, 1 all.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        var f = FogMode switch
        {
            FogMode.Linear => FogEnd > FogStart ? (distance - FogStart) / (FogEnd - FogStart) : distance >= FogEnd ? 1f : 0f,
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }
}

namespace Kerbside.Desktop.Rendering;

/// <summary>What one variant of the lit shader computes; every combination is its own program.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>Samples the material's texture (plain colour otherwise).</summary>
    Textured = 1,

    /// <summary>The texture has cut-out holes: low alpha discards the pixel.</summary>
    Cutout = 2,

    /// <summary>Sun and ambient light; without it the colour is drawn as it is.</summary>
    Lit = 4,

    /// <summary>Spot and point lights per pixel.</summary>
    Spots = 8,

    Emissive = 16,

    FogLinear = 32,

    FogExp = 64,

    FogExp2 = 128,

    AnyFog = FogLinear | FogExp | FogExp2,
}

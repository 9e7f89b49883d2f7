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

    /// <summary>
    /// With <see cref="Spots"/>: how many lights less one, in two bits. The count is compiled in,
    /// so the light loop unrolls: a software renderer runs a loop over a uniform count several
    /// times slower than the same lights written out.
    /// </summary>
    SpotCount = 256 | 512,

    /// <summary>One past the largest combination.</summary>
    All = 1024,
}

internal static class LitFeaturesExtensions
{
    private const int SpotCountShift = 8;

    /// <summary>These features with <paramref name="count"/> (1 to 4) spot lights, or none for 0.</summary>
    public static LitFeatures WithSpots(this LitFeatures features, int count)
    {
        features &= ~(LitFeatures.Spots | LitFeatures.SpotCount);
        return count <= 0 ? features : features | LitFeatures.Spots | (LitFeatures)((Math.Min(count, 4) - 1) << SpotCountShift);
    }

    /// <summary>The spot lights these features light per pixel.</summary>
    public static int PixelLights(this LitFeatures features) =>
        (features & LitFeatures.Spots) == 0 ? 0 : 1 + ((int)(features & LitFeatures.SpotCount) >> SpotCountShift);
}

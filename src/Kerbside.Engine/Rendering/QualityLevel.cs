namespace Kerbside.Engine.Rendering;

/// <summary>One row of the quality table.</summary>
/// <param name="FarClip">Draw distance cap in metres; cameras see no further than this.</param>
/// <param name="AntiAliasing">Multisample count, 0 for none.</param>
/// <param name="Shadows">Whether renderers that cast shadows get them.</param>
/// <param name="PixelLights">Spot lights lit per pixel; the sun always is, the rest are left out.</param>
/// <param name="Trilinear">Textures blend between their two nearest mipmaps (no seams where the
/// mipmap changes) instead of sampling the nearest one.</param>
public sealed record QualityLevel(string Name, float FarClip, int AntiAliasing, bool Shadows, int PixelLights, bool Trilinear);

/*
 * Compares the fog constants handed to the shader with the engine's own FogAmount, by redoing the
 * shader's formula on the CPU at several distances.
 */
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;

namespace Kerbside.Tests.Desktop;

public class FogTermsTests
{
    [Theory]
    [InlineData(FogMode.Linear, 140f, 520f, 0.01f, "FogLinear")]
    [InlineData(FogMode.Linear, 80f, 80f, 0.01f, "FogLinear")]
    [InlineData(FogMode.Exponential, 0f, 0f, 0.02f, "FogExp")]
    [InlineData(FogMode.ExponentialSquared, 0f, 0f, 0.004f, "FogExp2")]
    public void Shader_constants_give_the_fog_the_settings_describe(FogMode mode, float start, float end, float density, string variant)
    {
        var feature = Enum.Parse<LitFeatures>(variant);
        var settings = new RenderSettings { Fog = true, FogMode = mode, FogStart = start, FogEnd = end, FogDensity = density };

        var (features, k) = SceneRenderer.FogTerms(settings);

        Assert.Equal(LitFeatures.Lit | feature, features);
        // The distances include the first case's start and end, plus points on either side of its
        // ramp.
        foreach (var d in new[] { 0f, 50f, 140f, 300f, 520f, 900f })
        {
            // What the fragment shader computes for each variant.
            var fog = feature switch
            {
                LitFeatures.FogLinear => (d * k.X) + k.Y,
                LitFeatures.FogExp => 1f - MathF.Pow(2f, -k.X * d),
                _ => 1f - MathF.Pow(2f, -(k.X * d) * (k.X * d)),
            };
            // The linear formula leaves 0 to 1 outside the ramp, so it is clamped first. The
            // exponential ones use base 2, so k.X must already allow for that base.
            Assert.Equal(settings.FogAmount(d), Math.Clamp(fog, 0f, 1f), 3);
        }
    }
}

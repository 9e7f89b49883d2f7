using System.Numerics;
using Kerbside.Desktop.Rendering;

namespace Kerbside.Tests.Desktop;

public class SpotLightTermsTests
{
    private static readonly float Half = 30f * MathF.PI / 180f;

    // A spot at the origin pointing down +Z with a 60° cone and 20 m range.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // on the axis
    [InlineData(0f, 0f, 21f, 1.5f, true)] // past the range, but its edge is inside
    [InlineData(0f, 0f, 25f, 1f, false)] // beyond the range
    [InlineData(0f, 0f, -5f, 1f, false)] // behind the lamp
    [InlineData(8f, 0f, 10f, 1f, false)] // well outside the cone's side
    [InlineData(6.5f, 0f, 10f, 1.5f, true)] // outside the cone, its edge inside
    [InlineData(0.3f, 0f, 0f, 1f, true)] // round the lamp itself
    public void A_spot_reaches_what_its_cone_and_range_touch(float x, float y, float z, float radius, bool reached)
    {
        Assert.Equal(reached, SceneRenderer.SpotReaches(Vector3.Zero, Vector3.UnitZ, 20f, Half, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_point_light_reaches_everything_in_range_on_any_side()
    {
        Assert.True(SceneRenderer.SpotReaches(Vector3.Zero, Vector3.UnitZ, 10f, MathF.PI, new Vector3(0f, 0f, -9f), 0.5f));
        Assert.False(SceneRenderer.SpotReaches(Vector3.Zero, Vector3.UnitZ, 10f, MathF.PI, new Vector3(0f, 0f, -12f), 0.5f));
    }

    [Theory]
    [InlineData(1f, 0f)] // on the outer edge: dark
    [InlineData(0f, 1f)] // at the inner edge: full
    public void The_cone_ramp_runs_from_the_outer_to_the_inner_edge(float outerWeight, float expected)
    {
        var p = SceneRenderer.SpotParams(20f, Half, point: false);
        var cos = (MathF.Cos(Half) * outerWeight) + (MathF.Cos(Half * 0.8f) * (1f - outerWeight));

        Assert.Equal(1f / 20f, p.X, 5);
        Assert.Equal(expected, Math.Clamp((cos * p.Y) + p.Z, 0f, 1f), 3);
    }

    [Fact]
    public void Only_lamps_side_by_side_pointing_alike_are_lit_as_one()
    {
        var p = SceneRenderer.SpotParams(28f, Half, point: false);
        var left = new Vector3(-0.7f, 0.7f, 2f);
        var right = new Vector3(0.7f, 0.7f, 2f);

        Assert.True(SceneRenderer.AreTwins(left, Vector3.UnitZ, p, right, Vector3.UnitZ, p));
        Assert.False(SceneRenderer.AreTwins(left, Vector3.UnitZ, p, right + new Vector3(5f, 0f, 0f), Vector3.UnitZ, p));
        Assert.False(SceneRenderer.AreTwins(left, Vector3.UnitZ, p, right, Vector3.Normalize(new Vector3(0.3f, 0f, 1f)), p));
        Assert.False(SceneRenderer.AreTwins(left, Vector3.UnitZ, p, right, Vector3.UnitZ, SceneRenderer.SpotParams(55f, Half, point: false)));
    }

    // The light count rides in the variant's bits beside the other features, which it must not disturb.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_variant_keeps_its_light_count_beside_its_other_features(int count)
    {
        var others = LitFeatures.Lit | LitFeatures.Textured | LitFeatures.FogExp2;
        var features = (others | LitFeatures.Spots | LitFeatures.SpotCount).WithSpots(count);

        Assert.Equal(count, features.PixelLights());
        Assert.Equal(others, features & ~(LitFeatures.Spots | LitFeatures.SpotCount));
        Assert.True((int)features < (int)LitFeatures.All);
        Assert.Equal(count, features.WithSpots(count).PixelLights());
    }
}

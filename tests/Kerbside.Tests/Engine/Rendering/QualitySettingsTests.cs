/*
 * Checks that choosing a quality level updates the individual settings, the level held by the
 * device and the Changed listeners. The settings come from the runtime of a rig created for the
 * test, so a level chosen in one test does not reach another.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0, "Low", 250f, 0, false, 0)]
    [InlineData(1, "Medium", 500f, 0, true, 2)]
    [InlineData(2, "High", 1000f, 4, true, 4)]
    public void Each_level_sets_draw_distance_anti_aliasing_shadows_and_pixel_lights(int level, string name, float farClip, int aa, bool shadows, int pixelLights)
    {
        var q = _rig.Runtime.Quality();
        q.SetQualityLevel(level);

        Assert.Equal(level, q.Level);
        Assert.Equal(level, _rig.Runtime.Device.QualityLevel);
        Assert.Equal(name, q.Current.Name);
        Assert.Equal(farClip, q.FarClip);
        Assert.Equal(aa, q.AntiAliasing);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(pixelLights, q.PixelLights);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(7, 2)]
    public void Out_of_range_levels_are_clamped(int asked, int got)
    {
        var q = _rig.Runtime.Quality();
        q.SetQualityLevel(1);
        // Starting from level 1 makes both clamped results, 0 and 2, differ from the current
        // level, so a request that was simply ignored would fail.
        q.SetQualityLevel(asked);
        Assert.Equal(got, q.Level);
    }

    [Fact]
    public void A_change_is_announced_once_and_a_repeat_is_not()
    {
        var q = _rig.Runtime.Quality();
        var heard = new List<int>();
        q.Changed += heard.Add;

        q.SetQualityLevel(0);
        q.SetQualityLevel(0);
        q.SetQualityLevel(1);

        // Three calls give two announcements, because the second request for level 0 changes
        // nothing. The first is heard since the starting level is not 0.
        Assert.Equal(new[] { 0, 1 }, heard);
    }
}

using Kerbside.Engine.Rendering;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class PerformanceOptimizerTests
{
    [Theory]
    [InlineData(1024, 2, true)]
    [InlineData(3000, 1, true)]
    [InlineData(65536, 2, false)]
    public void EveryMachineGetsTheLowCostProfileAndItsMemoryIsLogged(int megabytes, int qualityBefore, bool withCamera)
    {
        using var rig = new PresentationRig();
        rig.Rt.Device.SystemMemoryMegabytes = megabytes;
        rig.Rt.Quality().SetQualityLevel(qualityBefore);
        var camera = withCamera ? rig.Object("Main camera").AddComponent<Camera>() : null;
        rig.Object("Optimizer").AddComponent<PerformanceOptimizer>();

        rig.Step();

        var texts = rig.Rt.Log.Entries.Select(e => e.Text).ToList();
        var ram = texts.IndexOf($"Device RAM: {megabytes}MB");
        var before = texts.IndexOf("Applying low-end optimizations...");
        var after = texts.IndexOf("Low-end optimizations applied!");
        Assert.True(ram >= 0 && ram < before && before < after, string.Join(" | ", texts));

        if (camera != null)
        {
            Assert.Equal(250f, camera.FarClip);
        }

        var quality = rig.Rt.Quality();
        Assert.Equal(0, quality.Level);
        Assert.False(quality.Shadows);
        Assert.Equal(0, quality.PixelLights);
        Assert.Equal(0, quality.AntiAliasing);
        Assert.Equal(0.03f, rig.Rt.Clock.FixedDeltaTime);
    }
}

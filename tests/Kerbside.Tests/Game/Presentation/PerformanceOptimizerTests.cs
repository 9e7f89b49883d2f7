/*
 * Checks how a stored graphics choice becomes camera range, quality settings and physics step. The
 * first two tests store the choice in a PresentationRig, add the optimizer to an object, step one
 * frame and read the results from the runtime and its log. The last one skips the optimizer and
 * creates whole games over a temporary data folder, to show that the quality level is set at
 * creation and survives into the next game.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class PerformanceOptimizerTests
{
    /// <summary>
    /// Memory runs from 1024 to 65536 MB and the earlier quality level differs, yet the expected
    /// profile is the same. The last row has no camera, so the optimizer must also finish without
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1024, 2, true)]
    [InlineData(3000, 1, true)]
    [InlineData(65536, 2, false)]
    public void TheLowChoiceGetsTheLowCostProfileOnAnyMachineAndItsMemoryIsLogged(int megabytes, int qualityBefore, bool withCamera)
    {
        using var rig = new PresentationRig();
        rig.Rt.Prefs.SetInt("G", 1);
        rig.Rt.Device.SystemMemoryMegabytes = megabytes;
        rig.Rt.Quality().SetQualityLevel(qualityBefore);
        var camera = withCamera ? rig.Object("Main camera").AddComponent<Camera>() : null;
        rig.Object("Optimizer").AddComponent<PerformanceOptimizer>();

        rig.Step();

        var texts = rig.Rt.Log.Entries.Select(e => e.Text).ToList();
        var ram = texts.IndexOf($"Device RAM: {megabytes}MB");
        var before = texts.IndexOf("Applying low-end optimizations...");
        var after = texts.IndexOf("Low-end optimizations applied!");
        // IndexOf gives -1 for a missing line, so this chain proves that the three entries exist
        // as well as their order.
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

    /// <summary>
    /// Choices 0 and 2 share the balanced profile; only 3 gets the longer view, the higher level
    /// and the shorter physics step.
    /// </summary>
    [Theory]
    [InlineData(0, 500f, 1, 0.02f, "balanced")]
    [InlineData(2, 500f, 1, 0.02f, "balanced")]
    [InlineData(3, 800f, 2, 0.0167f, "high-end")]
    public void TheMenusChoiceIsNeverOverridden(int g, float farClip, int level, float step, string name)
    {
        using var rig = new PresentationRig();
        rig.Rt.Prefs.SetInt("G", g);
        var camera = rig.Object("Main camera").AddComponent<Camera>();
        rig.Object("Optimizer").AddComponent<PerformanceOptimizer>();

        rig.Step();

        Assert.Equal(farClip, camera.FarClip);
        Assert.Equal(level, rig.Rt.Quality().Level);
        Assert.Equal(step, rig.Rt.Clock.FixedDeltaTime);
        Assert.True(rig.Rt.Log.Contains($"Applying {name} optimizations..."));
        if (g == 3)
        {
            var q = rig.Rt.Quality();
            Assert.True(q.Shadows);
            Assert.Equal(4, q.PixelLights);
            Assert.Equal(4, q.AntiAliasing);
        }
    }

    /// <summary>The window is opened multisampled or not from the quality level a new game has, before any play scene sets it.</summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void A_new_game_starts_at_the_stored_choice_s_quality_level(int? g, int level)
    {
        // A unique folder keeps settings from other runs out of the result.
        var dir = Path.Combine(Path.GetTempPath(), "kerbside-quality-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Kerbside.Game.KerbsideGame.Create(new Kerbside.Game.GameStartOptions { DataDir = dir, Quality = g }))
            {
                Assert.Equal(level, first.Quality().Level);
                // No frame is stepped here, so the save is requested and the after-frame work
                // called by hand. The next game reads the same folder and needs the choice on
                // disk.
                first.Prefs.RequestSave();
                first.Prefs.AfterFrame(0);
            }

            // No quality is passed this time, so a stored choice can only come from the folder.
            using var again = Kerbside.Game.KerbsideGame.Create(new Kerbside.Game.GameStartOptions { DataDir = dir });
            Assert.Equal(level, again.Quality().Level);
            // Of the levels used here, only 2 may have multisampling; 0 and 1 must report none.
            Assert.Equal(level == 2, again.Quality().AntiAliasing > 0);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}

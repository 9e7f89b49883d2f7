/*
 * Checks the screens shown before a mode starts: a slider bar that loads the stored mode's scene,
 * three fill-image panels and a row of dots. All tests but one go through InMenu, which stores the
 * mode, builds the component inside the main menu scene and returns it; the test then advances the
 * rig's time and reads the component or the active scene index. A mode that a panel does not
 * accept shows up as the index staying at MainMenu.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Tests.Game.Career;

namespace Kerbside.Tests.Game.Flow;

public sealed class LoadingPanelTests
{
    /// <summary>
    /// Stores the mode before the scene loads, so the component finds it from its first frame. The
    /// result leaves the load callback through the captured local, which relies on rig.Load having
    /// run the callback before it returns; otherwise the caller would get default.
    /// </summary>
    private static T InMenu<T>(CareerRig rig, string mode, Func<Runtime, T> build)
    {
        rig.Rt.Prefs.SetString(GameModes.ModeKey, mode);
        T made = default!;
        rig.Load(SceneIndex.MainMenu, rt => made = build(rt));
        return made;
    }

    /// <summary>
    /// The maximum is 100 unless a test lowers it, because reaching 100 is what triggers the load.
    /// The object name Slider is part of the warning text checked further down.
    /// </summary>
    private static CarLoadingScript LoadingScript(Runtime rt, float max = 100f)
    {
        var slider = rt.CreateObject("Slider").AddComponent<UiSlider>();
        slider.MaxValue = max;
        var script = rt.CreateObject("Loading").AddComponent<CarLoadingScript>();
        script.slider = slider;
        return script;
    }

    /// <summary>
    /// The stored string has to match exactly: the lower-case parking row and the empty row stay in
    /// the menu.
    /// </summary>
    [Theory]
    [InlineData("Parking", SceneIndex.Parking)]
    [InlineData("Stunt", SceneIndex.Stunt)]
    [InlineData("EasyParkingMode", SceneIndex.EasyParkingMode)]
    [InlineData("Drive", SceneIndex.Drive)]
    [InlineData("OpenWorld", SceneIndex.OpenWorld)]
    [InlineData("parking", SceneIndex.MainMenu)]
    [InlineData("", SceneIndex.MainMenu)]
    public void TheLoadingBarLoadsTheStoredModesSceneAfterAboutThreeSeconds(string mode, int scene)
    {
        using var rig = new CareerRig();
        InMenu(rig, mode, rt => LoadingScript(rt));

        // The two advances bracket the change: still in the menu at 3.2 s, in the target scene by
        // 3.5 s in total.
        rig.Advance(3.2f);
        Assert.Equal(SceneIndex.MainMenu, rig.Rt.Scenes.ActiveIndex);
        rig.Advance(0.3f);
        Assert.Equal(scene, rig.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void AFullBarAsksForTheLoadOnEveryFrameUntilTheSceneChanges()
    {
        // A build without the mode's scene refuses every request, so each one shows in the log.
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        // Only MainMenu is registered, so Drive, build index 5, is unknown and each request ends
        // in an error line instead of a scene change.
        rt.Scenes.Registry.Register(new Kerbside.Engine.Scenes.SceneDefinition(SceneIndex.MainMenu, "MainMenu", menu =>
        {
            menu.Prefs.SetString(GameModes.ModeKey, GameModes.Drive);
            // Starting at 100 makes the first frame already a full one, so 30 steps give 30 errors
            // with no fill time to allow for.
            LoadingScript(menu).slider!.Value = 100f;
        }));
        rt.Scenes.LoadImmediately(SceneIndex.MainMenu);
        for (var i = 0; i < 30; i++)
        {
            rt.Step(CareerRig.Frame);
        }

        Assert.Equal(30, rt.Log.Count("Scene with build index 5 is not registered.", LogLevel.Error));
    }

    [Fact]
    public void ABarThatCannotReachAHundredIsReported()
    {
        using var rig = new CareerRig();
        InMenu(rig, GameModes.Parking, rt => LoadingScript(rt, max: 1f));
        // Ten seconds is about three times the normal fill time, so a bar that could still load
        // would have done so.
        rig.Advance(10f);

        Assert.True(rig.Rt.Log.Contains("Loading slider 'Slider' ends at 1; it must reach 100 to load.", LogLevel.Warning));
        Assert.Equal(SceneIndex.MainMenu, rig.Rt.Scenes.ActiveIndex);
    }

    /// <summary>
    /// The expected fill is 0.1 / waitTime * seconds: 0.1 / 30 * 60 = 0.2, and 0.1 / 0.5 * 1.5 =
    /// 0.3. Every row ends below 0.5, so no panel swaps its stage or fills up and loads during the
    /// measurement.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 0.2f)]
    [InlineData(5f, 10f, 0.2f)]
    [InlineData(1f, 4f, 0.4f)]
    [InlineData(0.5f, 1.5f, 0.3f)]
    public void TheFillPanelsRiseByATenthOverWaitTimePerSecond(float waitTime, float seconds, float fill)
    {
        using var rig = new CareerRig();
        // The three component types run side by side under one clock. Each needs its own image, or
        // their increments would add up on a shared fill.
        var (cooldown1, filler, cooldown) = InMenu(rig, GameModes.Stunt, rt =>
        {
            var a = rt.CreateObject("Cooldown1").AddComponent<Cooldown1>();
            a.cooldown = rt.CreateObject("Fill A").AddComponent<UiImage>();
            a.cooldown.FillAmount = 0f;
            a.waitTime = waitTime;
            a.coolingDown = true;
            var b = rt.CreateObject("Filler").AddComponent<LoadingFiller>();
            b.cooldown = rt.CreateObject("Fill B").AddComponent<UiImage>();
            b.cooldown.FillAmount = 0f;
            b.waitTime = waitTime;
            b.coolingDown = true;
            var c = rt.CreateObject("Cooldown").AddComponent<Cooldown>();
            c.cooldown = rt.CreateObject("Fill C").AddComponent<UiImage>();
            c.cooldown.FillAmount = 0f;
            c.waitTime = waitTime;
            c.coolingDown = true;
            return (a, b, c);
        });

        rig.Advance(seconds);

        Assert.Equal(fill, cooldown1.cooldown!.FillAmount, 3);
        Assert.Equal(fill, filler.cooldown!.FillAmount, 3);
        Assert.Equal(fill, cooldown.cooldown!.FillAmount, 3);
    }

    [Fact]
    public void NothingFillsWhileNotCoolingDown()
    {
        using var rig = new CareerRig();
        var panel = InMenu(rig, GameModes.Stunt, rt =>
        {
            var a = rt.CreateObject("Cooldown1").AddComponent<Cooldown1>();
            a.cooldown = rt.CreateObject("Fill").AddComponent<UiImage>();
            a.cooldown.FillAmount = 0f;
            return a;
        });

        rig.Advance(5f);

        Assert.Equal(0f, panel.cooldown!.FillAmount);
    }

    /// <summary>
    /// The cooldown panel accepts fewer modes than the slider bar: OpenWorld loads from the bar but
    /// leaves this panel in the menu, as the unknown Hard does.
    /// </summary>
    [Theory]
    [InlineData("Parking", SceneIndex.Parking)]
    [InlineData("Stunt", SceneIndex.Stunt)]
    [InlineData("EasyParkingMode", SceneIndex.EasyParkingMode)]
    [InlineData("Drive", SceneIndex.Drive)]
    [InlineData("OpenWorld", SceneIndex.MainMenu)]
    [InlineData("Hard", SceneIndex.MainMenu)]
    public void AFullCooldownPanelLoadsTheCareerSceneOfTheMode(string mode, int scene)
    {
        using var rig = new CareerRig();
        InMenu(rig, mode, rt =>
        {
            var a = rt.CreateObject("Cooldown1").AddComponent<Cooldown1>();
            a.cooldown = rt.CreateObject("Fill").AddComponent<UiImage>();
            // A waitTime of 0.1 gives a rate of 0.1 / 0.1 = 1 per second, so the missing 0.01
            // takes about 0.01 s and the half second leaves room for the scene change.
            a.cooldown.FillAmount = 0.99f;
            a.waitTime = 0.1f;
            a.coolingDown = true;
            return a;
        });

        rig.Advance(0.5f);

        Assert.Equal(scene, rig.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void TheTwoStagePanelSwapsStagesAtHalfFill()
    {
        using var rig = new CareerRig();
        var panel = InMenu(rig, GameModes.Parking, rt =>
        {
            var c = rt.CreateObject("Cooldown").AddComponent<Cooldown>();
            c.cooldown = rt.CreateObject("Fill").AddComponent<UiImage>();
            c.cooldown.FillAmount = 0f;
            c.waitTime = 1f;
            c.coolingDown = true;
            c.LoadingAssets = rt.CreateObject("Loading assets");
            c.SceneLoading = rt.CreateObject("Scene loading");
            c.SceneLoading.SetActive(false);
            return c;
        });

        // At waitTime 1 the fill grows by 0.1 per second: about 0.49 after 4.9 s, just before the
        // swap, and about 0.51 after 5.1 s, just past it.
        rig.Advance(4.9f);
        Assert.True(panel.LoadingAssets!.ActiveSelf);
        Assert.False(panel.SceneLoading!.ActiveSelf);
        rig.Advance(0.2f);
        Assert.False(panel.LoadingAssets.ActiveSelf);
        Assert.True(panel.SceneLoading.ActiveSelf);
    }

    [Fact]
    public void TheLoadingDotsLightOneAtATimeWithABeatOfDarkness()
    {
        using var rig = new CareerRig();
        var dots = InMenu(rig, GameModes.Parking, rt =>
        {
            var anim = rt.CreateObject("Dots").AddComponent<LoadingAnimation>();
            for (var i = 0; i < 3; i++)
            {
                anim.images.Add(rt.CreateObject($"Dot {i}").AddComponent<UiImage>());
            }

            return anim;
        });

        // Gives one digit per dot in list order, so 010 means that the middle dot alone is
        // enabled.
        string Lit() => string.Concat(dots.images.Select(i => i!.Enabled ? "1" : "0"));

        // 0.5 s per step: dot 0, dot 1, dot 2, none, then round again.
        var seen = new List<string>();
        for (var step = 0; step < 6; step++)
        {
            // Sampling in the middle of each half-second step, at 0.25 s, 0.75 s and so on, keeps
            // a frame of drift at a step's edge from changing the reading.
            rig.Advance(0.25f);
            seen.Add(Lit());
            rig.Advance(0.25f);
        }

        Assert.Equal(new[] { "100", "010", "001", "000", "100", "010" }, seen);

        var frozen = Lit();
        dots.Enabled = false;
        rig.Advance(2f);
        Assert.Equal(frozen, Lit());
    }
}

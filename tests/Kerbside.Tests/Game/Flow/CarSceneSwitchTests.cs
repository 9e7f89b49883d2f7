/*
 * Checks how the scene switch leaves a career level: on to the next one, back to the menu, a
 * retry, a skip or a given scene. Each test loads a level with a switch in it, calls one of the
 * switch's methods and then steps the rig, since the scene change is looked for only after a step.
 * The outcome is read from the active scene, the stored level number, the time scale and the log.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Tests.Game.Career;

namespace Kerbside.Tests.Game.Flow;

public sealed class CarSceneSwitchTests
{
    /// <summary>
    /// The switch is created in the callback that runs during the load, so it starts with the mode
    /// and level already set up for it. The callback must have run before LoadLevel returns, or the
    /// result would be null.
    /// </summary>
    private static CarSceneSwitch LoadSwitch(CareerRig rig, string mode, int level)
    {
        CarSceneSwitch? sw = null;
        rig.LoadLevel(mode, level, extra: _ => sw = rig.Rt.CreateObject("Switch").AddComponent<CarSceneSwitch>());
        return sw!;
    }

    /// <summary>
    /// Level numbers start at 0, so the last is 9 in the two parking modes and 4 in Stunt and
    /// Drive. Finishing the last one stores level 0 along with the move to the menu.
    /// </summary>
    [Theory]
    [InlineData("Parking", 9, SceneIndex.MainMenu, 0)]
    [InlineData("Parking", 8, SceneIndex.Parking, 9)]
    [InlineData("Parking", 0, SceneIndex.Parking, 1)]
    [InlineData("EasyParkingMode", 9, SceneIndex.MainMenu, 0)]
    [InlineData("EasyParkingMode", 8, SceneIndex.EasyParkingMode, 9)]
    [InlineData("Stunt", 4, SceneIndex.MainMenu, 0)]
    [InlineData("Stunt", 3, SceneIndex.Stunt, 4)]
    [InlineData("Drive", 4, SceneIndex.MainMenu, 0)]
    [InlineData("Drive", 3, SceneIndex.Drive, 4)]
    public void NextLevelMovesOnWithinTheModeAndAfterTheLastGoesToTheMenu(string mode, int level, int scene, int nextLevel)
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, mode, level);
        rig.Current!.Manager.onlevelpause();

        sw.LodingNxtScene();
        // The time scale is back to 1 as soon as the call returns, before the step that brings the
        // new scene.
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        rig.Step();

        Assert.Equal(scene, rig.Rt.Scenes.ActiveIndex);
        Assert.Equal(nextLevel, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
    }

    /// <summary>
    /// "Parkingg" shows that a mode has to match in full and not just by its beginning.
    /// </summary>
    [Theory]
    [InlineData("OpenWorld")]
    [InlineData("Parkingg")]
    [InlineData("")]
    public void NextLevelOutsideACareerModeChangesNothing(string mode)
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, mode, 2);

        sw.LodingNxtScene();
        rig.Step();

        Assert.Equal(SceneIndex.Parking, rig.Rt.Scenes.ActiveIndex);
        Assert.Equal(2, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
        // The scene index alone could not reveal a reload of the same scene; a count of one means
        // only the first load took place.
        Assert.Equal(1, rig.LogCount("Scene loaded: 2 Parking"));
    }

    /// <summary>
    /// Level 4 is the last in Stunt but not in Parking. Had the switch read the changed setting at
    /// the call, it would have gone on to Parking level 5 instead of the menu.
    /// </summary>
    [Fact]
    public void TheModeIsTheOneStoredWhenTheSwitchStarted()
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, GameModes.Stunt, 4);
        rig.Rt.Prefs.SetString(GameModes.ModeKey, GameModes.Parking);

        sw.LodingNxtScene();
        rig.Step();

        Assert.Equal(SceneIndex.MainMenu, rig.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void RetryReloadsTheSceneUnpausedAndAFreshLevelStartsOver()
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, GameModes.Drive, 1);
        var first = rig.Current!;
        // A non-zero hit count and a failed level are set up so that the zero and the unended
        // state after the retry prove that nothing was carried over.
        first.Rules.HitCounterValue = 6;
        first.Manager.onlevelfailed();
        first.Manager.onlevelpause();

        sw.LodingSceneAgain();
        rig.Step(2);

        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.Equal(2, rig.LogCount("Scene loaded: 5 Drive"));
        var again = rig.Current!;
        Assert.NotSame(first, again);
        Assert.Equal(0, again.Rules.HitCounterValue);
        Assert.False(again.Manager.LevelEnded);
        // The static reference must have moved to the new scene's manager, as it would otherwise
        // still lead to the failed level.
        Assert.Same(again.Manager, Kerbside.Game.Career.CarSceneManager.ins);
    }

    [Fact]
    public void WithTheSkipFlagOffTheSkipMovesOnAtOnce()
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, GameModes.Parking, 3);

        sw.OnClick_SkipRewardAds();
        rig.Step();

        Assert.Equal(4, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
        // Levels 3 and 4 share one scene, so the second load entry is what shows that it was
        // loaded again.
        Assert.Equal(2, rig.LogCount("Scene loaded: 2 Parking"));
    }

    /// <summary>
    /// With a connection, a video that fails to load does not hold the player back: level 3 becomes
    /// 4.
    /// </summary>
    [Fact]
    public void AFailedSkipVideoOnlineSkipsAnyway()
    {
        using var rig = new CareerRig { Online = true };
        var sw = LoadSwitch(rig, GameModes.Parking, 3);

        sw.AdsLoadFailed();
        rig.Step();

        Assert.True(rig.Logged("Internet is available."));
        Assert.Equal(4, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
    }

    /// <summary>
    /// Without a weather object there is no panel at all, and the checks read a null panel as
    /// hidden, so both rows can share them.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedSkipVideoOfflineShowsTheWeatherPanelForASecondAndStays(bool weatherInScene)
    {
        using var rig = new CareerRig();
        SceneObject? panel = null;
        CarSceneSwitch? sw = null;
        rig.LoadLevel(GameModes.Parking, 3, extra: _ =>
        {
            sw = rig.Rt.CreateObject("Switch").AddComponent<CarSceneSwitch>();
            if (weatherInScene)
            {
                var weather = rig.Rt.CreateObject("Weather").AddComponent<CarSceneWeather>();
                panel = rig.Rt.CreateObject("No video");
                panel.SetActive(false);
                weather.NoAdAvailable = panel;
            }
        });

        sw!.AdsLoadFailed();
        Assert.True(rig.Logged("No internet connection."));
        // The panel is still hidden when the call returns, appears with the next step and is gone
        // again after 1.1 s, with level and scene unchanged.
        Assert.False(panel?.ActiveSelf ?? false);
        rig.Step();
        Assert.Equal(weatherInScene, panel?.ActiveSelf ?? false);
        rig.Advance(1.1f);

        Assert.False(panel?.ActiveSelf ?? false);
        Assert.Equal(3, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
        Assert.Equal(SceneIndex.Parking, rig.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void AGivenSceneLoadsUnpaused()
    {
        using var rig = new CareerRig();
        var sw = LoadSwitch(rig, GameModes.Parking, 0);
        // The clock is stopped directly, so the later value of 1 can only come from the switch or
        // the load it starts.
        rig.Rt.Clock.TimeScale = 0f;

        sw.LodingpoliceScene(SceneIndex.MainMenu);
        rig.Step();

        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.Equal(SceneIndex.MainMenu, rig.Rt.Scenes.ActiveIndex);
    }
}

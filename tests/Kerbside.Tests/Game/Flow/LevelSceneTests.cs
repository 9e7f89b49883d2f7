/*
 * Covers the small components that turn stored choices into what a scene shows, and menu actions
 * back into stored choices. Tests for showing write the setting before the load, build the objects
 * in the load callback and look at which are active afterwards. Tests for storing call or activate
 * a menu component and read the setting back.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Flow;
using Kerbside.Tests.Game.Career;

namespace Kerbside.Tests.Game.Flow;

public sealed class LevelSceneTests
{
    /// <summary>
    /// Ten levels are built, so 10 and -1 fall just outside the list. Nothing is shown for them,
    /// and FindIndex then returns -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(10, -1)]
    [InlineData(-1, -1)]
    public void OnlyTheStoredLevelAndItsSkipButtonShow(int stored, int shown)
    {
        using var rig = new CareerRig();
        rig.Rt.Prefs.SetInt(GameModes.LevelKey, stored);
        CarLevelEnable? enable = null;
        rig.Load(SceneIndex.Parking, rt =>
        {
            enable = rt.CreateObject("Levels").AddComponent<CarLevelEnable>();
            for (var i = 0; i < 10; i++)
            {
                var level = rt.CreateObject($"Level {i}");
                // The first level starts visible, so a component that only switched the chosen one
                // on would leave two showing.
                level.SetActive(i == 0);
                enable.levels.Add(level);
                var skip = rt.CreateObject($"Skip {i}");
                skip.SetActive(i == 0);
                enable.skipbtn.Add(skip);
            }
        });

        rig.Step();
        // The first step hides all levels; the stored one appears only within the following 0.05
        // s, so checking for it here would be too early.
        Assert.DoesNotContain(enable!.levels, l => l!.ActiveSelf);
        rig.Advance(0.05f);

        Assert.Equal(shown, enable.levels.FindIndex(l => l!.ActiveSelf));
        Assert.Equal(shown, enable.skipbtn.FindIndex(s => s!.ActiveSelf));
        // FindIndex stops at the first match, so the count is needed to show that no second level
        // is active.
        Assert.Equal(shown < 0 ? 0 : 1, enable.levels.Count(l => l!.ActiveSelf));
        Assert.Same(enable, CarLevelEnable.ins);
    }

    /// <summary>
    /// Only three cut scenes exist, so vehicles 3 and 4 have none, and the stage stays empty
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, -1)]
    [InlineData(4, -1)]
    public void TheCutSceneOfTheSelectedCarShows(int vehicle, int shown)
    {
        using var rig = new CareerRig();
        rig.Rt.Prefs.SetInt("SelectedPlayerVehicle", vehicle);
        EnableCutScene? cut = null;
        rig.Load(SceneIndex.Stunt, rt =>
        {
            cut = rt.CreateObject("Cut scenes").AddComponent<EnableCutScene>();
            for (var i = 0; i < 3; i++)
            {
                var scene = rt.CreateObject($"Cut {i}");
                scene.SetActive(false);
                cut.Scenes.Add(scene);
            }
        });
        rig.Step();

        Assert.Equal(shown, cut!.Scenes.FindIndex(s => s!.ActiveSelf));
    }

    [Fact]
    public void TheEnvironmentComesUpWithTheScene()
    {
        using var rig = new CareerRig();
        SceneObject? env = null;
        rig.Load(SceneIndex.Drive, rt =>
        {
            env = rt.CreateObject("Environment");
            env.SetActive(false);
            rt.CreateObject("Env switch").AddComponent<CarEnvActive>().env = env;
        });

        // No step is taken here: the environment must be active by the time the load returns.
        Assert.True(env!.ActiveSelf);
    }

    [Theory]
    [InlineData(typeof(Parking), "Parking")]
    [InlineData(typeof(EasyParking), "EasyParkingMode")]
    [InlineData(typeof(Driving), "Drive")]
    public void OpeningAModePanelMakesItTheCurrentMode(Type panel, string mode)
    {
        using var rig = new CareerRig();
        SceneObject? obj = null;
        rig.Load(SceneIndex.MainMenu, rt =>
        {
            obj = rt.CreateObject("Mode panel");
            obj.SetActive(false);
            // The panel type is known only at run time, so the component is built from its Type.
            // Its object is still inactive, which keeps the mode from being stored before the
            // panel is opened.
            obj.AddComponent((Component)Activator.CreateInstance(panel)!);
        });
        // Checking first that no mode is stored ties the later value to the activation and not to
        // the load.
        Assert.Equal("", rig.Rt.Prefs.GetString(GameModes.ModeKey));

        obj!.SetActive(true);

        Assert.Equal(mode, rig.Rt.Prefs.GetString(GameModes.ModeKey));
    }

    [Fact]
    public void ALevelButtonStoresItsLevel()
    {
        using var rig = new CareerRig();
        CarLevelSelection? selection = null;
        rig.Load(SceneIndex.MainMenu, rt => selection = rt.CreateObject("Levels").AddComponent<CarLevelSelection>());

        selection!.levelselectionmethod(6);

        Assert.Equal(6, rig.Rt.Prefs.GetInt(GameModes.LevelKey));
    }
}

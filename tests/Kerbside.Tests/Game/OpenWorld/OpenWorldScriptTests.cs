using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>The open-world script, played as a player would: menu, town, on foot to a car, a trigger, the level, the town again.</summary>
public sealed class OpenWorldScriptTests
{
    [Fact]
    public void The_openworld_script_drives_into_a_trigger_wins_the_level_and_comes_back_to_the_town()
    {
        var input = InputScript.Load(Path.Combine(TestPaths.RepoRoot(), "scripts", "openworld.txt"), Kerbside.AutopilotVerb.All);
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.Splash);
        var chaseSeen = false;
        new HeadlessHost().Run(rt, new HostRunOptions
        {
            ExitAfterSeconds = 200,
            BeforeFrame = r =>
            {
                input.BeforeFrame(r, null);

                // While the car is driven in the town, the chase camera is the one that draws.
                if (r.Scenes.ActiveIndex == SceneIndex.OpenWorld && r.Find("ChaseCamera") is { } chase && chase.GetComponentInChildren<Camera>() is { IsActive: true })
                {
                    chaseSeen = true;
                }
            },
        });

        Assert.Empty(input.Failures);
        Assert.True(input.Finished, "the script ran out of time before its last line");
        Assert.Equal(SceneIndex.OpenWorld, rt.Scenes.ActiveIndex);
        Assert.True(chaseSeen, "no chase camera drew the car driven in the town");

        // The town before the level and again after it, in that order.
        var loads = rt.Log.Entries.Select(e => e.Text).Where(m => m.StartsWith("Scene loaded: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Scene loaded: 0 Splash", "Scene loaded: 1 MainMenu", "Scene loaded: 6 OpenWorld", "Scene loaded: 4 EasyParkingMode", "Scene loaded: 6 OpenWorld"], loads);
        Assert.True(rt.Log.Contains("Level completed: EasyParkingMode level 0"));

        Assert.Equal(GameModes.OpenWorld, rt.Prefs.GetString(PrefKeys.Mode));
        Assert.Equal(GameModes.OpenWorldModeValue, rt.Prefs.GetString(PrefKeys.IsOpenWorldMode));
        Assert.Equal("Easy", rt.Prefs.GetString(PrefKeys.OpenWorld));

        // A level won from the town pays no career progress.
        Assert.Equal(0, rt.Prefs.GetInt(PrefKeys.EasyParkingModeLevelUnlocked));
    }
}

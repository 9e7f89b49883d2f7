/*
 * Runs the whole game from the splash scene under a recorded input script and checks what it
 * leaves behind: preferences, coins, the log and the paint on the spawned car. The script is read
 * from the repository's scripts folder, which RepoRoot finds by climbing from the test assembly.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The garage script, played as a player would: coins from videos, a car and a colour bought, the car driven.</summary>
public sealed class GarageScriptTests
{
    [Fact]
    public void The_garage_script_buys_paints_selects_and_drives_the_sport()
    {
        var input = InputScript.Load(Path.Combine(RepoRoot(), "scripts", "garage.txt"));
        // AdFill 1 makes a video available for each request, which the script depends on for its
        // coins.
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, AdFill = 1 });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.Splash);
        new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 120, BeforeFrame = r => input.BeforeFrame(r, null) });

        // Failed script lines are checked first, so a broken step is reported before the
        // preferences it would have spoiled.
        Assert.Empty(input.Failures);
        Assert.True(input.Finished, "the script ran out of time before its last line");
        Assert.Equal(SceneIndex.Parking, rt.Scenes.ActiveIndex);
        Assert.Equal("yes", rt.Prefs.GetString("carbought2"));
        Assert.Equal(1, rt.Prefs.GetInt("SelectedPlayerVehicle"));
        Assert.Equal("Alex", rt.Prefs.GetString(PrefKeys.Name));
        // Four video rewards less 3000 and the colour price must match the balance exactly, so a
        // missed reward or a double charge shows up.
        Assert.Equal((4 * CarMainMenu.RewardedCoins) - 3000 - CarSelectionShowroom.ColorPrice, rt.Prefs.GetInt("coins"));
        Assert.True(rt.Log.Contains("Player vehicle spawned: Sport"));

        // The car on the road wears the colour bought in the garage.
        var sport = CarVehicleEnable.ins!.Sport!;
        Assert.Equal("SportPaintChocolate", sport.Materials[0].Name);
        Assert.Equal("SportPaintChocolate", sport.Materials[1].Name);
    }

    /// <summary>
    /// Requires scripts and src side by side, so a folder that has just one of them is passed over.
    /// Parent is null at the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "scripts")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No repository root with a scripts folder above the test assembly.");
    }
}

using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Content;

/// <summary>
/// Each mode's level-0 script, played as a player would from the splash through the menu, wins
/// the level and pays for it, and nothing else changes the wallet.
/// </summary>
public sealed class LevelScriptTests
{
    public static TheoryData<string, string, int?> Scripts()
    {
        var data = new TheoryData<string, string, int?>();
        var scripts = new[]
        {
            (GameModes.Parking, "parking-level0.txt"), (GameModes.EasyParkingMode, "easy-level0.txt"),
            (GameModes.Stunt, "stunt-level0.txt"), (GameModes.Drive, "drive-level0.txt"),
        };

        // No graphics choice yet (the middle device profile), low, medium and high.
        foreach (var quality in new int?[] { null, 1, 2, 3 })
        {
            foreach (var (mode, script) in scripts)
            {
                data.Add(mode, script, quality);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_level_0_script_plays_from_the_splash_to_a_completed_level(string mode, string script, int? quality)
    {
        var input = InputScript.Load(Path.Combine(TestPaths.RepoRoot(), "scripts", script));
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, Quality = quality });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.Splash);
        new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 90, BeforeFrame = r => input.BeforeFrame(r, null) });

        Assert.Empty(input.Failures);
        Assert.True(input.Finished, "the script ran out of time before its last line");
        Assert.Equal(GameModes.SceneOf(mode), rt.Scenes.ActiveIndex);
        Assert.Equal(1, rt.Prefs.GetInt(GameModes.UnlockKey(mode)!));
        Assert.Equal(LevelLibrary.Load(mode, 0).Coins, rt.Prefs.GetInt("coins"));
    }
}

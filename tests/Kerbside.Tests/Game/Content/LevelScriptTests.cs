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
    [Theory]
    [InlineData(GameModes.Parking, "parking-level0.txt")]
    [InlineData(GameModes.EasyParkingMode, "easy-level0.txt")]
    [InlineData(GameModes.Stunt, "stunt-level0.txt")]
    [InlineData(GameModes.Drive, "drive-level0.txt")]
    public void The_level_0_script_plays_from_the_splash_to_a_completed_level(string mode, string script)
    {
        var input = InputScript.Load(Path.Combine(TestPaths.RepoRoot(), "scripts", script));
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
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

using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.App;

/// <summary>
/// A child game completes Parking level 0 from the splash and is then killed: progress must
/// already be on disk. No ad fills, so no trip to the background saves it by the way.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int SigKill = 9;
    private const int SigTerm = 15;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-crash-" + Guid.NewGuid().ToString("N"));

    public CrashSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(SigKill)]
    [InlineData(SigTerm)]
    public void Coins_and_the_unlock_of_a_completed_level_survive_a_kill(int signal)
    {
        // The level's own script, without its quit: the game would play on until the kill.
        var script = Path.Combine(_dir, "level0.txt");
        File.WriteAllLines(script, File.ReadAllLines(Path.Combine(GameProcess.RepoRoot, "scripts", "parking-level0.txt")).Where(l => !l.Contains("quit", StringComparison.Ordinal)));
        var data = Path.Combine(_dir, "data");

        using var game = GameProcess.Start(["--headless", "--ad-fill", "0", "--exit-after", "604800", "--script", script, "--data-dir", data]);
        game.WaitFor("Level completed: Parking level 0");
        Thread.Sleep(200);
        game.Signal(signal);
        var code = game.WaitForExit();

        if (signal == SigTerm)
        {
            Assert.Equal(0, code);
            Assert.Contains("Quitting on SIGTERM.", game.StandardError);
        }
        else
        {
            Assert.Equal(128 + SigKill, code);
        }

        var saved = PrefsFile.Load(Path.Combine(data, PrefsFile.FileName));
        Assert.Equal(1, saved["ParkingLevelUnlocked"].IntValue);
        Assert.True(saved["coins"].IntValue > 0);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_exits_2_while_the_first_plays_on()
    {
        var data = Path.Combine(_dir, "data");
        using var first = GameProcess.Start(["--headless", "--exit-after", "604800", "--data-dir", data]);
        first.WaitFor("Scene loaded: 0 Splash");

        var (code, second) = GameProcess.Run(["--headless", "--exit-after", "1", "--data-dir", data]);
        using (second)
        {
            Assert.Equal(2, code);
            Assert.Equal($"kerbside: --data-dir {data} is in use by another running Kerbside", second.StandardError.TrimEnd('\n'));
        }

        first.Signal(SigTerm);
        Assert.Equal(0, first.WaitForExit());

        // Once the first has quit, the folder is free again.
        var (again, third) = GameProcess.Run(["--headless", "--exit-after", "1", "--data-dir", data]);
        using (third)
        {
            Assert.Equal(0, again);
        }
    }
}

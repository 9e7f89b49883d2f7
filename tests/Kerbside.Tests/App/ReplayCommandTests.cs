/*
 * Runs the built game several times as a child process, each run building on files left by the one
 * before. The first run wins a level by script and leaves a replay in the data folder, the second
 * opens that replay with --replay, and the last two are given a cut-off copy and a missing file,
 * which must be refused.
 */
namespace Kerbside.Tests.App;

/// <summary>The replay script end to end, and <c>--replay</c>'s checks on the file it names.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-replaycmd-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void The_replay_script_opens_the_won_levels_replay_and_seeks_and_the_file_opens_again_from_the_command_line()
    {
        var script = Path.Combine(GameProcess.RepoRoot, "scripts", "replay-parking0.txt");
        var (code, game) = GameProcess.Run(["--headless", "--scene", "2", "--mode", "Parking", "--level", "0", "--script", script, "--data-dir", _dir]);
        // The game's error output serves as the failure message, since the exit code alone says
        // little.
        Assert.True(code == 0, game.StandardError);
        Assert.DoesNotContain("diverged", game.StandardError, StringComparison.Ordinal);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "replays"), "*.replay"));
        // A data folder of its own keeps this viewing run apart from the folder that holds the
        // replay.
        var (again, view) = GameProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(_dir, "view"), "--exit-after", "2"]);
        Assert.True(again == 0, view.StandardError);
        Assert.Contains("Replay playing: Parking level 0", view.StandardError, StringComparison.Ordinal);

        var torn = Path.Combine(_dir, "torn.replay");
        // Keeps the first 200 bytes, so the start of the file is genuine and only the rest is
        // missing; a replay shorter than that would throw here.
        File.WriteAllBytes(torn, File.ReadAllBytes(file)[..200]);
        foreach (var (path, says) in new[] { (torn, "corrupt or truncated replay"), (Path.Combine(_dir, "none.replay"), "no such replay file") })
        {
            var (bad, refused) = GameProcess.Run(["--headless", "--replay", path, "--data-dir", Path.Combine(_dir, "bad")]);
            Assert.Equal(2, bad);
            // Splits the raw error text, not MessageLines, so even a line from the game log would
            // break the one-line rule.
            var line = Assert.Single(refused.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--replay", line, StringComparison.Ordinal);
            Assert.Contains(says, line, StringComparison.Ordinal);
        }
    }
}

/*
 * Plays the script files from the scripts folder against real data folders to show that a rebound
 * throttle key is saved and used by later starts. The private Run plays one script in a fresh
 * runtime, requires it to finish without failures and then hands the runtime to a check. Tests
 * chain starts by passing the same folder again, so the order matters: rebind.txt has to run
 * before the drive that relies on it.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Game;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.App;

/// <summary>scripts/rebind.txt moves the throttle to T in Settings; a second start on the same folder drives Parking level 0 on T.</summary>
public sealed class RebindScriptTests
{
    [Fact]
    public void A_throttle_rebound_in_settings_drives_the_next_start()
    {
        using var folder = new TempFolder();
        var scripts = Path.Combine(TestPaths.RepoRoot(), "scripts");

        Run(folder.Path, Path.Combine(scripts, "rebind.txt"), 30, rt =>
            Assert.Equal(Key.T, rt.Input.Controls.Actions.GetKey(InputAction.Throttle, 0)));
        // Looks at the file itself, because the check above only proves that the binding changed
        // in memory.
        Assert.Contains("\"T\"", File.ReadAllText(Path.Combine(folder.Path, ControlsFile.FileName)), StringComparison.Ordinal);

        // A new runtime on the same folder: the T binding can only have come from the saved
        // controls file.
        Run(folder.Path, Path.Combine(scripts, "parking-level0-rebound.txt"), 60, rt =>
        {
            Assert.Equal(Key.T, rt.Input.Controls.Actions.GetKey(InputAction.Throttle, 0));
            Assert.Equal(1, rt.Prefs.GetInt("ParkingLevelUnlocked"));
        });
    }

    [Fact]
    public void The_rebound_drive_is_the_stock_drive_on_the_new_key()
    {
        // Retiming the stock script must retime its rebound copy too.
        var scripts = Path.Combine(TestPaths.RepoRoot(), "scripts");
        // Blank lines and # comments are dropped, so the two scripts may differ in those but not
        // in commands or their order.
        static IEnumerable<string> Commands(string path) =>
            File.ReadLines(path).Where(l => l.Length > 0 && !l.StartsWith('#'));
        // The word boundaries limit the swap to a W standing alone as a key name; a word such as
        // Wait keeps its letter.
        var expected = Commands(Path.Combine(scripts, "parking-level0.txt"))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"\bW\b", "T"));
        Assert.Equal(expected, Commands(Path.Combine(scripts, "parking-level0-rebound.txt")));
    }

    [Fact]
    public void The_old_throttle_key_no_longer_drives_after_the_rebind()
    {
        using var folder = new TempFolder();
        var scripts = Path.Combine(TestPaths.RepoRoot(), "scripts");
        Run(folder.Path, Path.Combine(scripts, "rebind.txt"), 30, _ => { });

        // The stock script holds W: with W unbound the car never reaches the bay.
        var script = InputScript.Load(Path.Combine(scripts, "parking-level0.txt"), []);
        using var rt = KerbsideGame.Create(new GameStartOptions { DataDir = folder.Path, RethrowExceptions = true });
        KerbsideGame.Start(rt, 0);
        new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 45, BeforeFrame = r => script.BeforeFrame(r, null) });
        // Here a script failure is the expected result, which is why this test does not use Run:
        // that would reject it.
        Assert.Contains(script.Failures, f => f.Contains("Level completed", StringComparison.Ordinal));
        rt.MakeCurrent();
        Assert.Equal(0, rt.Prefs.GetInt("ParkingLevelUnlocked"));
    }

    private static void Run(string dataDir, string scriptPath, double seconds, Action<Kerbside.Engine.Core.Runtime> check)
    {
        // The script keeps its own progress and failures, so every run loads a new one.
        var script = InputScript.Load(scriptPath, []);
        using var rt = KerbsideGame.Create(new GameStartOptions { DataDir = dataDir, RethrowExceptions = true });
        KerbsideGame.Start(rt, 0);
        new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = seconds, BeforeFrame = r => script.BeforeFrame(r, null) });
        // Failures come first, so a broken script reports its own messages rather than a less
        // telling mismatch in the check.
        Assert.Empty(script.Failures);
        Assert.True(script.Finished);
        rt.MakeCurrent();
        check(rt);
    }
}

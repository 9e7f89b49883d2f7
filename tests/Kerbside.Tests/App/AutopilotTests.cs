/*
 * Runs the real Program.Main in the test process with a script file, then judges the autopilot
 * command by exit code and by the text of kerbside.log. The test framework builds a new instance
 * per test, so each gets its own temporary folder, removed again by Dispose.
 */
using Kerbside.Bot;
using Kerbside.Game;

namespace Kerbside.Tests.App;

/// <summary>The executable's script runner hands a career level to the bot with its <c>autopilot</c> command.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-autopilot-" + Guid.NewGuid().ToString("N"));

    public AutopilotTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Writes the script to disk and adds the flags that keep a run windowless, offline and inside
    /// the temporary folder. The result is Main's exit code.
    /// </summary>
    private int Run(string script, params string[] args)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, script);
        return Program.Main([.. args, "--headless", "--offline", "--data-dir", Path.Combine(_dir, "data"), "--script", path]);
    }

    private string Log() => File.ReadAllText(Path.Combine(_dir, "data", "kerbside.log"));

    [Fact]
    public void Autopilot_drives_the_stored_level_to_completion_once_its_car_is_there()
    {
        // Given before the scene has loaded: the command holds until the level's car appears.
        var code = Run("0 autopilot\n40 expect-log Level completed: Parking level 6\n40.1 quit\n", "--scene", "2", "--mode", "Parking", "--level", "6");

        Assert.Equal(0, code);
        Assert.Contains("Autopilot: driving Parking level 6", Log(), StringComparison.Ordinal);
    }

    [Fact]
    public void Autopilot_outside_a_career_level_fails_the_script()
    {
        // Open world has no career level, so the command fails instead of holding, which gives
        // exit code 3.
        var code = Run("0.5 autopilot\n1 quit\n", "--scene", "6", "--mode", "OpenWorld");

        Assert.Equal(3, code);
        Assert.DoesNotContain("Autopilot: driving", Log(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_autopilot_line_is_a_bad_argument()
    {
        // The command's argument check refuses "fast" while the script loads, hence 2 and not 3.
        Assert.Equal(2, Run("1 autopilot fast\n"));
    }

    [Fact]
    public void The_shipped_game_assembly_carries_no_bot()
    {
        var game = typeof(KerbsideGame).Assembly;

        // Checks the references first, then the types, in case bot code were compiled straight
        // into the game assembly.
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == typeof(LevelBot).Assembly.GetName().Name);
        Assert.DoesNotContain(game.GetTypes(), t => t.Namespace?.EndsWith(".Bot", StringComparison.Ordinal) == true);
    }
}

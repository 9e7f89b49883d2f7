/*
 * Sets up one broken starting condition per case, launches the built game on it and checks the
 * exit code and the single error line. Each case's name selects a branch of the switch, which
 * changes the arguments, the environment or the files in a temporary folder. Anything held for a
 * case, such as a claimed data folder or a mount, stays in place until the child has exited and is
 * released in the finally block.
 */
namespace Kerbside.Tests.App;

/// <summary>Every way a start can fail: one line on standard error, a defined exit code, no stack trace, no crash.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-start-" + Guid.NewGuid().ToString("N"));

    public StartupFailureTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row gives the situation, the exit code and the expected text. For code 1 the text is
    /// the whole error line; for code 2 it is a part of it. A situation must match a switch label
    /// exactly, or the game starts with nothing wrong.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "no display at all", 1, "no display: set DISPLAY, or run with --headless" },
        { "a display nobody serves", 1, "no display: set DISPLAY, or run with --headless" },
        { "a data folder inside a file", 2, "--data-dir" },
        { "a data folder another game holds", 2, "is in use by another running Kerbside" },
        { "a read-only data folder", 2, "cannot be written" },
        { "a number with a comma", 2, "--exit-after" },
        { "a missing remote configuration", 2, "--remote-config" },
        { "a script that is a FIFO", 2, "--script" },
        { "a remote configuration that is /dev/zero", 2, "--remote-config" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failed_start_is_one_line_and_its_exit_code(string situation, int code, string line)
    {
        var data = Path.Combine(_dir, "data");
        // The one-second limit ends a game that starts in spite of the fault, so the test fails on
        // the exit code rather than on the 90-second timeout.
        var args = new List<string> { "--data-dir", data, "--exit-after", "1" };
        var env = new Dictionary<string, string?>();
        DataFolder? held = null;
        Tmpfs? readOnly = null;
        try
        {
            switch (situation)
            {
                case "no display at all":
                    // Null removes the variable from the child's environment, which would
                    // otherwise inherit the display of the machine running the tests.
                    env["DISPLAY"] = null;
                    env["WAYLAND_DISPLAY"] = null;
                    break;
                case "a display nobody serves":
                    env["DISPLAY"] = ":97";
                    env["WAYLAND_DISPLAY"] = null;
                    break;
                case "a data folder inside a file":
                    // A regular file cannot have children, so the folder below it can never be
                    // created, not even by root.
                    File.WriteAllText(Path.Combine(_dir, "file"), "x");
                    args = ["--headless", "--data-dir", Path.Combine(_dir, "file", "sub")];
                    break;
                case "a data folder another game holds":
                    // The claim is taken by the test process and kept while the child runs, so the
                    // child meets a folder that is really in use.
                    held = DataFolder.Claim(data).Folder!;
                    args.Add("--headless");
                    break;
                case "a read-only data folder":
                    readOnly = Tmpfs.TryMount("1m", readOnly: true);
                    if (readOnly == null)
                    {
                        // Root writes anywhere else; without a mount there is no such folder to test.
                        return;
                    }

                    args = ["--headless", "--data-dir", readOnly.Path];
                    break;
                case "a number with a comma":
                    args = ["--headless", "--data-dir", data, "--exit-after", "1,5"];
                    break;
                case "a missing remote configuration":
                    args.AddRange(["--headless", "--remote-config", Path.Combine(_dir, "none.json")]);
                    break;
                case "a script that is a FIFO":
                    var fifo = Path.Combine(_dir, "script.fifo");
                    // Nobody ever writes to the pipe, so a game that simply opened it for reading
                    // would hang until the time limit.
                    GameProcess.MakeFifo(fifo);
                    args.AddRange(["--headless", "--script", fifo]);
                    break;
                case "a remote configuration that is /dev/zero":
                    var zero = Path.Combine(_dir, "rc.json");
                    // Reading /dev/zero never reaches an end, so the game has to refuse it without
                    // trying to load it whole. The link gives it an ordinary .json name.
                    File.CreateSymbolicLink(zero, "/dev/zero");
                    args.AddRange(["--headless", "--remote-config", zero]);
                    break;
            }

            var (exit, game) = GameProcess.Run(args, env);
            using (game)
            {
                // GameProcess ends every line it collects with a line feed; with the last one
                // trimmed, any that remains means a second line.
                var errors = game.StandardError.TrimEnd('\n');
                Assert.Equal(code, exit);
                Assert.DoesNotContain('\n', errors);
                // Stack trace frames in .NET begin with this indented "at".
                Assert.DoesNotContain("   at ", errors);
                if (code == 1)
                {
                    Assert.Equal(line, errors);
                }
                else
                {
                    Assert.StartsWith("kerbside: ", errors, StringComparison.Ordinal);
                    Assert.Contains(line, errors);
                }
            }
        }
        finally
        {
            held?.Dispose();
            readOnly?.Dispose();
        }
    }
}

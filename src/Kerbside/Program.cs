/*
 * Runs the game from command line to exit code. Main works through the checks in a fixed order:
 * arguments, remote configuration, script, display, data folder, saved game version; the first to
 * fail prints its message and ends the start. Only then does Run create the runtime, pick a
 * windowed or headless host and hand it the callbacks for script and signals. The folder lock is
 * held around the whole run, including the disposal of the runtime.
 */
using Kerbside.Desktop;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.IO;
using Kerbside.Game;
using Kerbside.Platform.Services;

namespace Kerbside;

/// <summary>
/// Start-up: every way a start can fail is one line on standard error and a defined exit code
/// (README, "Exit codes"); nothing before the game runs may end in a stack trace.
/// </summary>
public static class Program
{
    /// <summary>
    /// Run also returns 1 for an unhandled exception, so this code alone does not prove that a
    /// display is missing; the line on standard error tells them apart.
    /// </summary>
    public const int NoDisplayExitCode = 1;
    public const int BadArgumentsExitCode = 2;
    public const int ScriptFailedExitCode = 3;

    public const string NoDisplayMessage = "no display: set DISPLAY, or run with --headless";

    public static int Main(string[] args)
    {
        var (launch, error, help) = CommandLine.Parse(args, Console.Out);
        if (help)
        {
            return 0;
        }

        if (launch == null)
        {
            Console.Error.WriteLine(error);
            return BadArgumentsExitCode;
        }

        if (launch.Game.RemoteConfigPath is { } rc && DocumentProblem(rc) is { } rcProblem)
        {
            Console.Error.WriteLine($"kerbside: --remote-config {rcProblem}");
            return BadArgumentsExitCode;
        }

        // Loaded before the display check and the folder claim, so a script with a bad line leaves
        // no data folder behind. The autopilot command has to be passed in here, or the loader
        // would not know it.
        InputScript? script = null;
        if (launch.Script != null)
        {
            try
            {
                script = InputScript.Load(launch.Script, AutopilotVerb.All);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"kerbside: --script {e.Message}");
                return BadArgumentsExitCode;
            }
        }

        // Checked before the window library is touched: it crashes on a display it cannot open.
        if (!launch.Game.Headless && !(HasDisplay() && DisplayProbe.Reachable()))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        var (folder, folderError) = DataFolder.Claim(launch.Game.DataDir!);
        if (folder == null)
        {
            Console.Error.WriteLine(folderError);
            return BadArgumentsExitCode;
        }

        // A saved game from a newer Kerbside is neither read with a guess nor replaced by a fresh one.
        if (NewerSaveMessage(launch.Game.DataDir!) is { } newer)
        {
            // The using block below has not been entered yet, so the lock has to be released by
            // hand on this path.
            folder.Dispose();
            Console.Error.WriteLine(newer);
            return BadArgumentsExitCode;
        }

        // Disposal runs in reverse: the signal handlers go first and the folder lock last. Run has
        // disposed the runtime by then, so another game cannot claim the folder while this one may
        // still be writing.
        using (folder)
        using (var signals = new QuitSignals())
        {
            return Run(launch, script, signals);
        }
    }

    /// <summary>The one line a start prints when the saved game comes from a newer game; null when it does not.</summary>
    public static string? NewerSaveMessage(string dataDir)
    {
        var path = Path.Combine(dataDir, Engine.Prefs.PrefsFile.FileName);
        return Engine.Prefs.PrefsFile.NewerVersionOnDisk(path) is { } version
            ? $"kerbside: {path} was written by a newer Kerbside (save format version {version}; this one reads up to {Engine.Prefs.PrefsFile.Version}): not starting, the file is left as it is"
            : null;
    }

    /// <summary>
    /// An empty variable counts as unset. This is the cheap first half of the test; Main probes the
    /// display itself only when one of the two is set.
    /// </summary>
    internal static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Returns null when the document is acceptable, otherwise the path followed by the reason. A
    /// read failure becomes text as well, so Main has one case to print.
    /// </summary>
    private static string? DocumentProblem(string path)
    {
        try
        {
            return BoundedFile.Problem(path, BoundedFile.DocumentLimit) is { } p ? $"{path} {p}" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be read: {e.Message}";
        }
    }

    private static int Run(CommandLine.Launch launch, InputScript? script, QuitSignals signals)
    {
        // Declared outside the try because both catch and finally use it. It stays null if
        // creation throws, and the crash is then reported through a new CrashReporter on the same
        // data folder.
        Runtime? rt = null;
        try
        {
            rt = KerbsideGame.Create(launch.Game);
            var log = rt.Log;
            IHost host = launch.Game.Headless ? new HeadlessHost() : new WindowHost();
            int code;
            try
            {
                code = host.Run(rt, new HostRunOptions
                {
                    Prepare = r => KerbsideGame.Start(r, launch.Game.StartScene),
                    ExitAfterSeconds = launch.ExitAfter,
                    ScreenshotPath = launch.Screenshot,
                    QuitWanted = () => signals.Check(log.Message),
                    BeforeFrame = script == null ? null : r => script.BeforeFrame(r, host as IFrameCapture),
                });
            }
            catch (Exception e) when (!launch.Game.Headless && e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                // The window library itself could not be loaded: as good as no display.
                log.Error($"Window library unavailable: {e.Message}");
                // Only a windowed run gets here, since the filter's Headless test covers all three
                // exception types. In a headless run they fall through to the outer catch and are
                // recorded as a crash.
                Console.Error.WriteLine(NoDisplayMessage);
                return NoDisplayExitCode;
            }

            if (host is WindowHost { WindowFailed: true })
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return NoDisplayExitCode;
            }

            // Script failures replace the host's exit code, so a run that otherwise ended well
            // still returns 3.
            if (script != null && script.Failures.Count > 0)
            {
                foreach (var f in script.Failures)
                {
                    Console.Error.WriteLine($"kerbside: script {f}");
                }

                return ScriptFailedExitCode;
            }

            return code;
        }
        catch (Exception e)
        {
            (rt?.GetService<CrashReporter>() ?? new CrashReporter(launch.Game.DataDir)).ReportFatal(e);
            Console.Error.WriteLine($"kerbside: unhandled {e.GetType().Name}: {e.Message} (see crash.log)");
            return 1;
        }
        finally
        {
            rt?.Dispose();
        }
    }
}

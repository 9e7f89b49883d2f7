/*
 * Runs the game headless inside the test process and checks what it logs, what it saves and which
 * native libraries it loads. Each test gets its own data folder under the temp path, and the
 * private Run creates a runtime on it, starts scene 0 and plays for the given number of seconds.
 * The files are read only after Run has disposed the runtime.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Game;

namespace Kerbside.Tests.App;

/// <summary>Whole runs from the splash, as the command line starts them, with a real data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: a test that needs the folder beforehand creates it itself, so
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private (List<LogEntry> Log, int Code) Run(double seconds)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { DataDir = _dir, RethrowExceptions = true });
        rt.MakeCurrent();
        try
        {
            KerbsideGame.Start(rt, 0);
            var code = new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = seconds });
            // The entries are copied to a list before the finally block disposes the runtime that
            // owns the log.
            return (rt.Log.Entries.ToList(), code);
        }
        finally
        {
            rt.Dispose();
        }
    }

    [Fact]
    public void The_splash_leads_to_the_menu_after_eight_seconds_and_the_store_is_saved_on_quit()
    {
        var (log, code) = Run(9);
        Assert.Equal(0, code);
        var splash = log.Single(e => e.Text == "Scene loaded: 0 Splash");
        var menu = log.Single(e => e.Text == "Scene loaded: 1 MainMenu");
        // Measured between the two log entries, so time spent before the splash does not count;
        // the upper bound leaves a tenth of a second for the frames around the change.
        Assert.InRange(menu.UnscaledTime - splash.UnscaledTime, 8.0, 8.1);

        // The splash resets the notice flag for this launch; the menu then shows the notice once.
        var path = Path.Combine(_dir, "prefs.json");
        Assert.Equal(1, PrefsFile.ReadInt(path, "IsPrivacypanelshow"));
        Assert.True(File.Exists(Path.Combine(_dir, "kerbside.log")));
    }

    [Fact]
    public void A_headless_run_loads_no_native_window_or_audio_library()
    {
        Run(2);
        // Lists the modules of the whole test process, since the game runs inside it.
        var natives = System.Diagnostics.Process.GetCurrentProcess().Modules.Cast<System.Diagnostics.ProcessModule>().Select(m => m.ModuleName).ToList();
        Assert.DoesNotContain(natives, m => m.Contains("raylib", StringComparison.OrdinalIgnoreCase) || m.StartsWith("libGL", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_the_menu_the_saved_notice_flag_is_zero()
    {
        // Five seconds end the run during the eight-second splash, so the menu has not yet set the
        // flag to 1.
        Run(5);
        Assert.Equal(0, PrefsFile.ReadInt(Path.Combine(_dir, "prefs.json"), "IsPrivacypanelshow"));
    }

    [Fact]
    public void A_garbage_store_is_moved_aside_with_one_warning_and_the_game_starts_fresh()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ this is not json");
        var (log, code) = Run(1);
        Assert.Equal(0, code);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Prefs file unreadable", StringComparison.Ordinal));
        // The bad file must survive unchanged under a new name, while prefs.json itself is written
        // anew with the flag at 0.
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal("{ this is not json", File.ReadAllText(aside[0]));
        Assert.Equal(0, PrefsFile.ReadInt(path, "IsPrivacypanelshow"));
    }
}

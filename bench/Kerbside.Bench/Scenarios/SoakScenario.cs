using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench.Scenarios;

/// <summary>
/// `soak --minutes M [--data-dir DIR]`: plays the career modes in rotation, headless, each run the
/// mode's level-0 script from the splash to a completed level for a fresh player on one data folder, until M minutes
/// of game time have passed; then reports the process's memory, its open files and the sizes of
/// the data folder's files, so growth over a long session shows.
/// </summary>
public static class SoakScenario
{
    private static readonly string[] Scripts = ["parking-level0.txt", "easy-level0.txt", "drive-level0.txt", "stunt-level0.txt"];

    public static int Run(string[] args, TextWriter output)
    {
        var minutes = 60.0;
        string? dataDir = null;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--minutes" && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0)
            {
                minutes = m;
            }
            else if (args[i] == "--data-dir")
            {
                dataDir = args[i + 1];
            }
        }

        var ownDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "kerbside-soak-" + Guid.NewGuid().ToString("N"));
        var scripts = Path.Combine(RepoRoot(), "scripts");
        var played = 0.0;
        var runs = 0;
        var failures = 0;
        Directory.CreateDirectory(dataDir);
        var startRss = Process.GetCurrentProcess().WorkingSet64;
        var wall = Stopwatch.StartNew();
        while (played < minutes * 60)
        {
            var file = Scripts[runs % Scripts.Length];
            var script = InputScript.Load(Path.Combine(scripts, file));

            // The scripts start from a fresh install (privacy notice, profile); the log and event files carry on and grow.
            File.Delete(Path.Combine(dataDir, "prefs.json"));
            using (var rt = KerbsideGame.Create(new GameStartOptions { DataDir = dataDir }))
            {
                KerbsideGame.Start(rt, 0);
                new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 120, BeforeFrame = r => script.BeforeFrame(r, null) });
                played += rt.Clock.UnscaledTimeAsDouble;
            }

            failures += script.Failures.Count + (script.Finished ? 0 : 1);
            runs++;
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {played / 60:0.0} min of game time in {runs} runs ({wall.Elapsed.TotalSeconds:0} s wall), {failures} script failures"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss: {process.WorkingSet64 / 1048576.0:0.0} MiB (after the first run's start: {startRss / 1048576.0:0.0} MiB), managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB"));
        output.WriteLine($"open files: {OpenFiles()}");
        foreach (var f in Directory.GetFiles(dataDir).Order(StringComparer.Ordinal))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Path.GetFileName(f),-28} {new FileInfo(f).Length,10} bytes"));
        }

        if (ownDir)
        {
            Directory.Delete(dataDir, recursive: true);
        }

        return failures == 0 ? 0 : 1;
    }

    private static string OpenFiles()
    {
        try
        {
            return Directory.GetFiles("/proc/self/fd").Length.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown on this system";
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "scripts")) && File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no repository with a scripts folder above " + AppContext.BaseDirectory);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.Engine.Prefs;

/// <summary>
/// Kills a process that keeps saving, at random moments, and checks that what it reported
/// as saved is on disk in a file that still parses.
/// </summary>
public class PrefsDurabilityTests
{
    private const int Kills = 5;
    private const string PrefsProbeCounterKey = "counter";
    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Killed_while_saving_the_file_holds_the_last_reported_value()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var onDisk = 0;

        for (var kill = 1; kill <= Kills; kill++)
        {
            var context = $"seed {seed}, kill {kill}";
            var lastReported = await RunAndKill(folder.PrefsPath, onDisk, random, context);

            // The probe prints after each save returns, so the file holds the last printed value,
            // or one more when the kill fell between a save and its print.
            var values = PrefsFile.Load(folder.PrefsPath);
            onDisk = values[PrefsProbeCounterKey].IntValue;
            Assert.InRange(onDisk, lastReported, lastReported + 1);
            Assert.Equal($"n{onDisk}", values["text"].StringValue);

            var log = new Log();
            Assert.Equal(onDisk, new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log).GetInt(PrefsProbeCounterKey));
            Assert.Empty(log.Entries);
        }

        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => f.Contains(".corrupt-", StringComparison.Ordinal));
    }

    private static async Task<int> RunAndKill(string prefsPath, int expectedStart, Random random, string context)
    {
        var errors = new StringBuilder();
        using var probe = StartProbe(prefsPath, errors);
        try
        {
            var output = probe.StandardOutput;
            var first = await ReadLine(output, errors, context);
            Assert.Equal($"start {expectedStart}", first);

            var last = expectedStart;
            var linesBeforeKill = random.Next(3, 40);
            for (var i = 0; i < linesBeforeKill; i++)
            {
                last = ParseCounter(await ReadLine(output, errors, context), last, context);
            }

            // Vary where inside the save loop the kill lands.
            Thread.SpinWait(random.Next(0, 200_000));
            probe.Kill(entireProcessTree: true);
            await probe.WaitForExitAsync().WaitAsync(ReadTimeout);

            // Lines printed before the kill are still in the pipe; a line cut short is ignored.
            var rest = await output.ReadToEndAsync().WaitAsync(ReadTimeout);
            var complete = rest[..(rest.LastIndexOf('\n') + 1)];
            foreach (var line in complete.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                last = ParseCounter(line, last, context);
            }

            return last;
        }
        finally
        {
            if (!probe.HasExited)
            {
                probe.Kill(entireProcessTree: true);
            }
        }
    }

    private static int ParseCounter(string line, int previous, string context)
    {
        var value = int.Parse(line.TrimEnd('\r'), CultureInfo.InvariantCulture);
        Assert.True(value == previous + 1, $"{context}: {value} printed after {previous}");
        return value;
    }

    private static async Task<string> ReadLine(StreamReader output, StringBuilder errors, string context)
    {
        var line = await output.ReadLineAsync().WaitAsync(ReadTimeout);
        return line ?? throw new InvalidOperationException($"{context}: probe stopped early. Its errors: {errors}");
    }

    private static Process StartProbe(string prefsPath, StringBuilder errors)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(prefsPath);
        var process = Process.Start(start) ?? throw new InvalidOperationException("probe did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        return process;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// The probe project builds next to this one (the test project references it for build order
    /// only), so its output folder is this one with the project name swapped.
    /// </summary>
    private static string ProbePath()
    {
        var parts = AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar);
        var index = Array.LastIndexOf(parts, "Kerbside.Tests");
        Assert.True(index >= 0, $"cannot place the probe relative to {AppContext.BaseDirectory}");
        parts[index] = "Kerbside.PrefsProbe";
        var path = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), "Kerbside.PrefsProbe.dll");
        Assert.True(File.Exists(path), $"probe not built at {path}");
        return path;
    }
}

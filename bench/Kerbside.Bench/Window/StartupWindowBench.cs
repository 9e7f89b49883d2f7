using System.Globalization;
using Kerbside.Desktop;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench.Window;

/// <summary>
/// How soon a fresh process shows its first frame: each run is a new process (start-up is what is
/// measured), started the way the game starts, with the first scene built on the host's worker.
/// Times are seconds from the process's start; the median and the best of the runs are given,
/// since a shared machine makes single runs noisy.
/// </summary>
public static class StartupWindowBench
{
    private const string Tag = "startup-times";

    private static readonly string[] Steps = ["window", "fonts", "scene", "frame 1", "renderer", "audio"];

    /// <summary>The child's side: one start of the game at <paramref name="scene"/>, its times on one line.</summary>
    public static void RunOnce(TextWriter output, Scenarios.FrameScenarios.Case c)
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { Mode = c.Mode, Level = c.Level, Weather = c.Weather, StartScene = c.Scene, Headless = false });
        rt.Log.Capture = false;
        var host = new WindowHost();
        host.Run(rt, new HostRunOptions { Prepare = r => KerbsideGame.Start(r, c.Scene), ExitAfterSeconds = 0.5 });
        var s = host.Startup;
        double[] times = [s.WindowOpen, s.FontsReady, s.SceneReady, s.FirstFrame, s.RendererReady, s.AudioReady];
        output.WriteLine($"{Tag} " + string.Join(' ', times.Select(t => t.ToString("R", CultureInfo.InvariantCulture))));
    }

    /// <summary>Parses the child's line; null for any other line.</summary>
    public static double[]? Parse(string line) =>
        line.StartsWith(Tag + " ", StringComparison.Ordinal)
            ? line[(Tag.Length + 1)..].Split(' ').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray()
            : null;

    public static void Report(TextWriter output, string label, IReadOnlyList<double[]> runs)
    {
        if (runs.Count == 0)
        {
            output.WriteLine($"{label,-22} {"window",-9} startup: no run finished");
            return;
        }

        string Column(Func<IEnumerable<double>, double> pick) =>
            string.Join("  ", Steps.Select((name, i) => $"{name} {pick(runs.Select(r => r[i])):0.000}"));

        output.WriteLine($"{label,-22} {"window",-9} startup median of {runs.Count}: {Column(Median)}");
        output.WriteLine($"{label,-22} {"window",-9} startup best of {runs.Count}:   {Column(Enumerable.Min)}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

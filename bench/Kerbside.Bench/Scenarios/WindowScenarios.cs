using System.Diagnostics;
using Kerbside.Bench.Window;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Bench.Scenarios;

/// <summary>
/// Window host frames per scene beside an empty-window baseline of the same run. Each case runs
/// in a child process: a window library that is opened and closed many times in one process is
/// not something to lean on.
/// </summary>
public static class WindowScenarios
{
    public static void Run(TextWriter output, IReadOnlyList<FrameScenarios.Case> cases, bool capped = false)
    {
        if (capped)
        {
            // The game's own pacing, left alone: what an open window costs the machine.
            RunChild(output, "capped-empty");
            foreach (var c in cases)
            {
                RunChild(output, "capped-" + Array.IndexOf(FrameScenarios.Cases, c).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            return;
        }

        RunChild(output, "empty");
        foreach (var c in cases)
        {
            // The child looks the case up in the whole table, whatever --only picked here.
            var index = Array.IndexOf(FrameScenarios.Cases, c);
            RunChild(output, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Start-up times of <paramref name="runs"/> fresh processes per case.</summary>
    public static void RunStartup(TextWriter output, IReadOnlyList<FrameScenarios.Case> cases, int runs)
    {
        foreach (var c in cases)
        {
            var which = "startup-" + Array.IndexOf(FrameScenarios.Cases, c).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var times = new List<double[]>();
            for (var i = 0; i < runs; i++)
            {
                RunChild(line =>
                {
                    if (StartupWindowBench.Parse(line) is { } t)
                    {
                        times.Add(t);
                    }
                }, which);
            }

            StartupWindowBench.Report(output, c.Label, times);
        }
    }

    /// <summary>The child's side: one case, "empty" for an empty scene.</summary>
    public static int RunCase(TextWriter output, string which, IReadOnlyList<FrameScenarios.Case> cases)
    {
        if (which.StartsWith("startup-", StringComparison.Ordinal))
        {
            StartupWindowBench.RunOnce(output, cases[int.Parse(which["startup-".Length..], System.Globalization.CultureInfo.InvariantCulture)]);
            return 0;
        }

        if (which == "capped-empty")
        {
            CappedWindowBench.Run(output, () => FrameScenarios.EmptyRuntime("empty scene"), "empty scene");
            return 0;
        }

        if (which.StartsWith("capped-", StringComparison.Ordinal))
        {
            var capped = cases[int.Parse(which["capped-".Length..], System.Globalization.CultureInfo.InvariantCulture)];
            CappedWindowBench.Run(output, () => FrameScenarios.StartGame(capped, headless: false), capped.Label);
            return 0;
        }

        if (which == "empty")
        {
            WindowFrameBench.Run(output, (Action<Kerbside.Engine.Core.Runtime>?)null, "empty scene", 300);
            return 0;
        }

        var c = cases[int.Parse(which, System.Globalization.CultureInfo.InvariantCulture)];
        if (FrameScenarios.Drives(c))
        {
            // Career levels: the car drives the level's reference route, from the frame it appears.
            var inputs = FrameScenarios.RouteInputs(c);
            VehicleInputReplay? replay = null;
            WindowFrameBench.Run(output, () => FrameScenarios.StartGame(c, headless: false), c.Label, 300, rt => replay ??= FrameScenarios.TakeCar(rt, inputs));
            return 0;
        }

        WindowFrameBench.Run(output, () => FrameScenarios.StartGame(c, headless: false), c.Label, 300);
        return 0;
    }

    private static void RunChild(TextWriter output, string which) => RunChild(line =>
    {
        if (line.Contains(" window ", StringComparison.Ordinal))
        {
            output.WriteLine(line);
        }
    }, which);

    private static void RunChild(Action<string> onLine, string which)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the child needs the bench's assembly; an apphost (what dotnet run
        // starts) is the bench itself, and an extra path would land in the benchmark runner.
        if (string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(WindowScenarios).Assembly.Location);
        }

        start.ArgumentList.Add("frames");
        start.ArgumentList.Add("--window-case");
        start.ArgumentList.Add(which);
        if (FrameScenarios.Quality is { } quality)
        {
            start.ArgumentList.Add("--quality");
            start.ArgumentList.Add(quality.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using var child = Process.Start(start)!;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            onLine(line);
        }

        child.WaitForExit();
    }
}

using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Bench.Scenarios;

/// <summary>
/// Whole-frame scenarios: per scene, microseconds and bytes allocated per frame in steady state,
/// headless (and with --window, frames per second beside an empty-window baseline).
/// </summary>
public static class FrameScenarios
{
    public sealed record Case(string Label, int Scene, string? Mode = null, int Level = 0, string? Weather = null);

    public static readonly Case[] Cases =
    {
        new("Splash", SceneIndex.Splash),
        new("MainMenu", SceneIndex.MainMenu),
        new("Parking L0", SceneIndex.Parking, "Parking"),
        new("Stunt L0", SceneIndex.Stunt, "Stunt"),
        new("EasyParkingMode L0", SceneIndex.EasyParkingMode, "EasyParkingMode"),
        new("Drive L0", SceneIndex.Drive, "Drive"),
        new("OpenWorld", SceneIndex.OpenWorld),
        new("Parking L0 night", SceneIndex.Parking, "Parking", Weather: "night"),
        new("Parking L0 rain", SceneIndex.Parking, "Parking", Weather: "rainy"),
        new("Drive L3 night", SceneIndex.Drive, "Drive", 3, "night"),
        new("Drive L3 rain", SceneIndex.Drive, "Drive", 3, "rainy"),
    };

    public static int Run(string[] args, TextWriter output)
    {
        var caseIndex = Array.IndexOf(args, "--window-case");
        if (caseIndex >= 0 && caseIndex + 1 < args.Length)
        {
            return WindowScenarios.RunCase(output, args[caseIndex + 1], Cases);
        }

        var window = args.Contains("--window");

        // --only LABEL measures one scene, e.g. --only OpenWorld.
        var onlyIndex = Array.IndexOf(args, "--only");
        var cases = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? Cases.Where(c => c.Label == args[onlyIndex + 1]).ToArray() : Cases;
        output.WriteLine($"{"scene",-22} {"host",-9} {"us/frame",10} {"B/frame",10} {"x realtime",11}");
        foreach (var c in cases)
        {
            // The splash moves on after 8 s, so it gets a short run; the others warm up for 30 s
            // (JIT tiers, ad loads, intro cameras) and are measured over the next 30 s.
            var (us, bytes) = c.Scene == SceneIndex.Splash ? MeasureHeadless(c, warmupFrames: 240, frames: 180) : MeasureHeadless(c, warmupFrames: 1800, frames: 1800);
            output.WriteLine($"{c.Label,-22} {"headless",-9} {us,10:0.0} {bytes,10:0.0} {HeadlessHost.FrameTime * 1e6 / us,11:0}");
        }

        if (window)
        {
            WindowScenarios.Run(output, cases);
        }

        return 0;
    }

    public static Runtime StartGame(Case c, bool headless = true)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { Mode = c.Mode, Level = c.Level, Weather = c.Weather, StartScene = c.Scene, Headless = headless });
        rt.Log.Capture = false;
        KerbsideGame.Start(rt, c.Scene);
        return rt;
    }

    /// <summary>Steady state: warm up first, then count time and this thread's allocations.</summary>
    public static (double MicrosPerFrame, double BytesPerFrame) MeasureHeadless(Case c, int warmupFrames, int frames)
    {
        using var rt = StartGame(c);
        for (var i = 0; i < warmupFrames; i++)
        {
            rt.Step(HeadlessHost.FrameTime);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            rt.Step(HeadlessHost.FrameTime);
        }

        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }
}

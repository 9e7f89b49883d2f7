/*
 * Runs a scene in a real window without driving it and reports what it costs the process. The
 * host's two callbacks share captured locals: BeforeFrame counts frames, while QuitWanted acts as
 * the timer, first taking baselines after the warm-up, then computing rates and ending the run.
 * The results are printed once the host returns.
 */
using System.Diagnostics;
using Kerbside.Desktop;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Bench.Window;

/// <summary>
/// A scene left alone in the game's own window at its frame cap, as a player leaves the menu open:
/// the process's CPU time per second of wall clock (every thread, the software renderer's
/// included), frames actually drawn per second, and the process's peak memory with the managed
/// heap's share of it.
/// </summary>
public static class CappedWindowBench
{
    private const double WarmupSeconds = 4;
    private const double MeasureSeconds = 10;

    public static void Run(TextWriter output, Func<Runtime> start, string label)
    {
        using var rt = start();
        rt.Log.Capture = false;
        var host = new WindowHost(new WindowHostOptions { Silent = true });
        // Process caches its figures, so Refresh must come before each later reading.
        var self = Process.GetCurrentProcess();
        var wall = new Stopwatch();
        var cpuStart = TimeSpan.Zero;
        var drawnStart = 0L;
        var began = Stopwatch.StartNew();
        double cpuPerSecond = 0, drawnPerSecond = 0, framesPerSecond = 0;
        var frames = 0L;
        MemoryMap? mappings = null;
        var committed = 0.0;
        var live = 0.0;
        host.Run(rt, new HostRunOptions
        {
            BeforeFrame = _ => frames++,
            QuitWanted = () =>
            {
                // The wall stopwatch doubles as the phase flag: stopped means warming up, running
                // means measuring.
                if (!wall.IsRunning && began.Elapsed.TotalSeconds >= WarmupSeconds)
                {
                    self.Refresh();
                    cpuStart = self.TotalProcessorTime;
                    drawnStart = host.FramesDrawn;
                    frames = 0;
                    wall.Start();
                }
                else if (wall.IsRunning && wall.Elapsed.TotalSeconds >= MeasureSeconds)
                {
                    self.Refresh();
                    var seconds = wall.Elapsed.TotalSeconds;
                    // CPU milliseconds per wall second: 2,500 ms over 10 s gives 250. Several busy
                    // threads can push it above 1000.
                    cpuPerSecond = (self.TotalProcessorTime - cpuStart).TotalMilliseconds / seconds;
                    drawnPerSecond = (host.FramesDrawn - drawnStart) / seconds;
                    framesPerSecond = frames / seconds;
                    mappings = MemoryMap.Read();
                    committed = GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
                    // Forcing a collection changes the heap, so this comes after the mappings and
                    // committed size are read, and after the rates are computed.
                    live = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
                    return true;
                }

                return false;
            },
        });
        self.Refresh();
        // The peak covers the process's whole life, warm-up included, not just the measured
        // seconds.
        var peak = self.PeakWorkingSet64 / (1024.0 * 1024.0);
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        // The parent process forwards only lines containing "window" between spaces, so both
        // output lines must keep that column.
        output.WriteLine($"{label,-22} {"window",-9} capped: {cpuPerSecond,6:0} ms cpu/s  {framesPerSecond,4:0} frames/s  {drawnPerSecond,4:0} drawn/s  peak {peak,5:0} MB  managed heap {heap,5:0} MB");
        // Mappings stay null if the host returns before the measuring time is up; the rates above
        // then print as 0.
        if (mappings != null)
        {
            output.WriteLine($"{label,-22} {"window",-9} resident at the end: {mappings.Describe()}, GC committed {committed:0} MB, live managed {live:0} MB");
        }
    }
}

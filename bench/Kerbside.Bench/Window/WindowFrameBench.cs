using System.Diagnostics;
using Kerbside.Desktop;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Bench.Window;

/// <summary>
/// Frame time in a real window (run it under xvfb-run for the software renderer): an empty
/// window's begin-clear-end as the floor, then a scene through the window host. Vsync is off and
/// no frame rate is asked for, so both run as fast as they can. A scene is timed after 4 s of
/// frames, once the game's code is compiled at its final tier. Besides the process's CPU (the
/// software renderer's threads included), the main thread's own is given.
/// </summary>
public static class WindowFrameBench
{
    private const int WarmupFrames = 30;

    /// <summary>Wall-clock seconds a scene runs before it is timed.</summary>
    private const double WarmupSeconds = 4;

    /// <summary>Measures the empty window, then <paramref name="buildScene"/> (nothing: an empty scene) loaded into a fresh runtime.</summary>
    public static void Run(TextWriter output, Action<Runtime>? buildScene, string label, int frames)
    {
        Run(output, () => Scenarios.FrameScenarios.EmptyRuntime(label, buildScene), label, frames);
    }

    /// <summary>Measures the empty window, then the runtime <paramref name="start"/> makes (a whole game at a scene, say).</summary>
    public static void Run(TextWriter output, Func<Runtime> start, string label, int frames, Action<Runtime>? eachFrame = null)
    {
        frames = Math.Max(frames, 1);
        using var rt = start();

        // The baseline opens the same kind of window the host will (anti-aliased or not).
        var multisample = rt.Quality().AntiAliasing > 0;
        double Baseline(string name, bool filled)
        {
            var (seconds, cpuSeconds) = MeasureBaseline(frames, multisample, filled);
            output.WriteLine($"{name,-22} {"window",-9} {seconds * 1000:0.00} ms/frame {1 / seconds,8:0} fps  {(multisample ? "msaa" : "no msaa")}, {cpuSeconds * 1000:0.00} cpu ms/frame");
            return seconds;
        }

        var empty = Baseline("empty window", filled: false);

        // A second floor for reading the figures: the same window covered once by a textured
        // quad, the least any full-screen picture costs a software renderer.
        var filled = Baseline("filled window", filled: true);

        rt.Log.Capture = false;
        rt.Clock.VSyncCount = 0;
        rt.Clock.TargetFrameRate = -1;
        var seen = 0;
        var timed = 0;
        var sw = new Stopwatch();
        var cpuStart = TimeSpan.Zero;
        var cpu = TimeSpan.Zero;
        var warm = new Stopwatch();
        var mainStart = 0.0;
        var main = 0.0;
        var host = new WindowHost(new WindowHostOptions { Silent = true, Uncapped = true });
        host.Run(rt, new HostRunOptions
        {
            AfterFrame = (r, _) =>
            {
                eachFrame?.Invoke(r);
                warm.Start();

                // Frames alone pass before tiered compilation has optimised the game's code.
                if (!sw.IsRunning && (++seen < WarmupFrames || warm.Elapsed.TotalSeconds < WarmupSeconds))
                {
                    return;
                }

                if (!sw.IsRunning)
                {
                    sw.Start();
                    cpuStart = ProcessCpu();
                    mainStart = Scenarios.ThreadCpu.NowMicroseconds();
                }
                else if (++timed == frames)
                {
                    sw.Stop();
                    cpu = ProcessCpu() - cpuStart;
                    main = Scenarios.ThreadCpu.NowMicroseconds() - mainStart;
                    r.Quit();
                }
            },
        });
        var scene = sw.Elapsed.TotalSeconds / frames;
        var msaa = rt.Quality().AntiAliasing > 0 ? "msaa" : "no msaa";
        output.WriteLine($"{label,-22} {"window",-9} {scene * 1000:0.00} ms/frame {1 / scene,8:0} fps  {scene / empty,5:0.00}x empty  {scene / filled,5:0.00}x filled  {host.LastDrawCalls} draw calls, {host.LastTriangles} triangles, {msaa}, {cpu.TotalMilliseconds / frames:0.00} cpu ms/frame, {main / 1000 / frames:0.00} on the main thread");
    }

    /// <summary>CPU time of every thread of the process, the software renderer's included: steadier than the wall clock on a busy machine.</summary>
    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Seconds (wall and CPU) a frame of a bare window that clears and presents, and with <paramref name="filled"/> also draws one textured quad over itself.</summary>
    private static (double Seconds, double CpuSeconds) MeasureBaseline(int frames, bool multisample, bool filled)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Kerbside bench");
        Raylib.SetTargetFPS(0);
        var noise = Raylib.GenImagePerlinNoise(256, 256, 0, 0, 4f);
        var texture = Raylib.LoadTextureFromImage(noise);
        Raylib.UnloadImage(noise);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        try
        {
            var sw = new Stopwatch();
            var cpuStart = TimeSpan.Zero;
            for (var i = 0; i < WarmupFrames + frames; i++)
            {
                if (i == WarmupFrames)
                {
                    sw.Start();
                    cpuStart = ProcessCpu();
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
                if (filled)
                {
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
                }

                Raylib.EndDrawing();
            }

            sw.Stop();
            var cpu = ProcessCpu() - cpuStart;
            return (sw.Elapsed.TotalSeconds / frames, cpu.TotalSeconds / frames);
        }
        finally
        {
            Raylib.UnloadTexture(texture);
            Raylib.CloseWindow();
        }
    }
}

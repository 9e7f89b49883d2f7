using System.Diagnostics;
using System.Globalization;

namespace Kerbside.Desktop;

/// <summary>
/// Seconds from the process's start to each step of a window run's start-up (0: not reached).
/// The first frame goes up as soon as the window, the fonts and the first scene are ready; the
/// audio device opens after it, and so does the 3D renderer unless that frame shows a 3D view.
/// </summary>
public sealed class WindowStartup
{
    private readonly long _origin;

    public WindowStartup()
    {
        _origin = Stopwatch.GetTimestamp();
        Offset = ProcessAge();
    }

    public double WindowOpen { get; internal set; }

    public double FontsReady { get; internal set; }

    /// <summary>The first scene built (on a worker, alongside the window and fonts).</summary>
    public double SceneReady { get; internal set; }

    /// <summary>The first frame drawn and handed to the window.</summary>
    public double FirstFrame { get; internal set; }

    public double RendererReady { get; internal set; }

    public double AudioReady { get; internal set; }

    /// <summary>How old the process was when the run began.</summary>
    public double Offset { get; }

    internal double Now() => Offset + Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    /// <summary>The one log line a window run writes about its start.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"Start-up: first frame {FirstFrame:0.00} s after launch (window {WindowOpen:0.00}, fonts {FontsReady:0.00}, scene {SceneReady:0.00}); renderer {RendererReady:0.00}, audio {AudioReady:0.00}.");

    private static double ProcessAge()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Counted from the run's start instead.
            return 0;
        }
    }
}

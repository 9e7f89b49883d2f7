using System.Diagnostics;

namespace Kerbside.Desktop;

/// <summary>
/// Holds the window to the game's target frame rate by sleeping out the rest of each frame. A
/// game that asks for none gets 60: a vsync request is not something every driver honours (a
/// software renderer under a virtual display ignores it), and an uncapped menu would keep
/// several cores busy drawing frames nobody can see. Deadlines advance by whole periods, so an
/// occasional long frame is caught up rather than shifting every later frame.
/// </summary>
internal sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    private long _deadline;

    /// <summary>Waits until the next frame is due at <paramref name="targetFrameRate"/> (0 or less: 60).</summary>
    public void Wait(int targetFrameRate)
    {
        var fps = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        var period = Stopwatch.Frequency / fps;
        var now = Stopwatch.GetTimestamp();
        if (_deadline == 0 || now - _deadline > period * 4)
        {
            // First frame, or far behind (a stall, a breakpoint): start counting afresh.
            _deadline = now;
        }

        _deadline += period;
        var remaining = _deadline - now;
        if (remaining <= 0)
        {
            return;
        }

        // Sleep all but the last half millisecond, then yield the rest away: the kernel's wake-up
        // is late by a fraction of that, and a spin would cost the core this is meant to save.
        var sleepTicks = remaining - (Stopwatch.Frequency / 2000);
        if (sleepTicks > 0)
        {
            Thread.Sleep(TimeSpan.FromTicks(sleepTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }

        while (Stopwatch.GetTimestamp() < _deadline)
        {
            Thread.Yield();
        }
    }
}

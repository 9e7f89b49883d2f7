/*
 * Queues calls with an absolute due time on either the game or the unscaled clock, and runs those
 * that have come due on each pass. Cancelling only clears a call's pending flag; the sweep that
 * ends a pass drops such entries from the list.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Time;

/// <summary>
/// Delayed and repeating calls, run after the frame callbacks and before timed sequences.
/// They keep running while their object is inactive; destroying the owner cancels them.
/// </summary>
public sealed class TimedCallScheduler
{
    private readonly Runtime _runtime;
    private readonly List<TimedCall> _calls = new();
    private TimedCall[] _snapshot = new TimedCall[16];

    internal TimedCallScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal TimedCall Add(Behaviour owner, float delay, float interval, Action action, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        var clock = _runtime.Clock;
        var now = realtime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;
        // A negative delay counts as zero, so the call is due at the next pass.
        var call = new TimedCall(owner, now + Math.Max(0f, delay), interval, action, realtime);
        _calls.Add(call);
        return call;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner)
            {
                c.IsPending = false;
            }
        }
    }

    internal bool HasAny(Behaviour owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && c.IsPending)
            {
                return true;
            }
        }

        return false;
    }

    internal void Run()
    {
        var count = _calls.Count;
        if (count == 0)
        {
            return;
        }

        if (_snapshot.Length < count)
        {
            _snapshot = new TimedCall[Math.Max(count, _snapshot.Length * 2)];
        }

        // Actions may add calls while this loop runs; iterating a copy keeps that legal, and the
        // newcomers wait for the next pass.
        _calls.CopyTo(_snapshot);
        var clock = _runtime.Clock;
        for (var i = 0; i < count; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (!c.IsPending || c.Owner.IsDestroyed)
            {
                c.IsPending = false;
                continue;
            }

            var now = c.Realtime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;
            // The tolerance stops summed float frame times from missing the due time by a hair.
            if (now + 1e-7 < c.Due)
            {
                continue;
            }

            if (c.Interval > 0)
            {
                // Steps from the due time, not from now, so lateness does not build up: due 1.0,
                // interval 0.5, run at 1.02 gives 1.5. After a long stall it catches up by one
                // call per pass.
                c.Due += c.Interval;
            }
            else
            {
                // Cleared before the action runs, so a one-shot that throws is not retried.
                c.IsPending = false;
            }

            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, c.Owner);
            }
        }

        _calls.RemoveAll(static c => !c.IsPending);
    }

    internal void Clear() => _calls.Clear();
}

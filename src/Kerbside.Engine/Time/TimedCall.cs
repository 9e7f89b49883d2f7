/*
 * Holds one call's schedule and its pending flag, which the scheduler reads on each pass.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Time;

/// <summary>A delayed or repeating call; cancel it by its handle.</summary>
public sealed class TimedCall
{
    internal TimedCall(Behaviour owner, double due, float interval, Action action, bool realtime)
    {
        Owner = owner;
        Due = due;
        Interval = interval;
        Action = action;
        Realtime = realtime;
    }

    public Behaviour Owner { get; }

    internal double Due { get; set; }

    internal float Interval { get; }

    internal Action Action { get; }

    internal bool Realtime { get; }

    public bool IsPending { get; internal set; } = true;

    /// <summary>
    /// Only lowers the flag; the entry stays in the scheduler's list until the next pass sweeps it
    /// out.
    /// </summary>
    public void Cancel() => IsPending = false;
}

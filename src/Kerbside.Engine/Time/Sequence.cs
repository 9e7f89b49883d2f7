using System.Collections;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Time;

/// <summary>A running timed sequence. Yield it from another sequence to wait for it to finish.</summary>
public sealed class Sequence : YieldInstruction
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>What the sequence waits for now; null = the next frame.</summary>
    internal object? Waiting { get; set; }

    /// <summary>The mark its current wait began with (a deadline for time waits).</summary>
    internal double WaitMark { get; set; }

    internal int WaitFrame { get; set; }

    internal bool Queued { get; set; }

    /// <summary>The child run for a bare routine it yielded: part of this sequence, so it stops with it.</summary>
    internal Sequence? Nested { get; set; }

    /// <summary>A sequence waiting for this one to end, resumed as soon as it does.</summary>
    internal Sequence? Waiter { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            (Routine as IDisposable)?.Dispose();
            Nested?.Stop();
        }
    }

    internal override bool IsDone(GameClock clock, double mark) => !IsRunning;
}

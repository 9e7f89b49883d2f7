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

    internal int WaitFrame { get; set; }

    internal bool Queued { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            (Routine as IDisposable)?.Dispose();
        }
    }

    internal override bool IsDone(GameClock clock) => !IsRunning;
}

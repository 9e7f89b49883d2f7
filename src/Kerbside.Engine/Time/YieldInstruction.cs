namespace Kerbside.Engine.Time;

/// <summary>What a timed sequence waits for before its next step. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>
    /// Called when a sequence yields this. The returned mark (a deadline, say) is kept by that
    /// sequence, not here, so one cached instance can serve several sequences at once.
    /// </summary>
    internal virtual double Begin(GameClock clock) => 0;

    /// <summary>True when the sequence may take its next step.</summary>
    internal abstract bool IsDone(GameClock clock, double mark);
}

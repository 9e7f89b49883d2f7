namespace Kerbside.Engine.Time;

/// <summary>What a timed sequence waits for before its next step. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the sequence yields this; records the start of the wait.</summary>
    internal virtual void Begin(GameClock clock)
    {
    }

    /// <summary>True when the sequence may take its next step.</summary>
    internal abstract bool IsDone(GameClock clock);
}

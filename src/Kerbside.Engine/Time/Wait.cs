using Kerbside.Engine.Core;

namespace Kerbside.Engine.Time;

/// <summary>Wait instructions for timed sequences: <c>yield return Wait.Seconds(1f);</c></summary>
public static class Wait
{
    // A wait keeps no state of its own (the scheduler holds when it ends), so one instruction per
    // duration serves every sequence: a typed text or a blinking light waits without allocating.
    // A sequence that waits ever-new times gets new instructions past 256 durations.
    private static readonly GameCache<float, WaitSeconds> GameWaits = new(256);
    private static readonly GameCache<float, WaitSeconds> RealWaits = new(256);

    /// <summary>Game-time seconds: stretched by the time scale, frozen at scale 0.</summary>
    public static YieldInstruction Seconds(float seconds) => GameWaits.Get(seconds, static s => new WaitSeconds(s, realtime: false));

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static YieldInstruction RealSeconds(float seconds) => RealWaits.Get(seconds, static s => new WaitSeconds(s, realtime: true));

    public static YieldInstruction Until(Func<bool> condition) => new WaitCondition(condition, expected: true);

    public static YieldInstruction While(Func<bool> condition) => new WaitCondition(condition, expected: false);

    /// <summary>Resumes after the next physics step has run.</summary>
    public static YieldInstruction PhysicsStep() => WaitPhysicsStep.Instance;

    /// <summary>Resumes at the end of the current frame, after the after-frame callbacks.</summary>
    public static YieldInstruction EndOfFrame() => WaitEndOfFrame.Instance;
}

public sealed class WaitSeconds : YieldInstruction
{
    private readonly bool _realtime;

    public WaitSeconds(float seconds, bool realtime)
    {
        Duration = seconds;
        _realtime = realtime;
    }

    public float Duration { get; }

    private double Now(GameClock clock) => _realtime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble;

    internal override double Begin(GameClock clock) => Now(clock) + Duration;

    // A small tolerance keeps sums of float frame times from missing a whole-second boundary by a hair.
    internal override bool IsDone(GameClock clock, double mark) => Now(clock) >= mark - 1e-7;
}

public sealed class WaitCondition : YieldInstruction
{
    private readonly Func<bool> _condition;
    private readonly bool _expected;

    public WaitCondition(Func<bool> condition, bool expected)
    {
        _condition = condition;
        _expected = expected;
    }

    internal override bool IsDone(GameClock clock, double mark) => _condition() == _expected;
}

public sealed class WaitPhysicsStep : YieldInstruction
{
    internal static readonly WaitPhysicsStep Instance = new();

    internal override bool IsDone(GameClock clock, double mark) => true;
}

public sealed class WaitEndOfFrame : YieldInstruction
{
    internal static readonly WaitEndOfFrame Instance = new();

    internal override bool IsDone(GameClock clock, double mark) => true;
}

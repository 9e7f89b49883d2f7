using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>
/// Hands whole seconds of the unscaled game clock to the cooldown threads. The host advances that
/// clock (exactly 1/60 s a frame headless, the real frame time in a window), so the cooldown counts
/// the game's seconds and a headless run never depends on how fast the machine is. Unscaled, so a
/// paused game or an ad in front of it still cools down.
/// </summary>
internal sealed class CooldownClock : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<TimerClass> _timers = new();

    private CooldownClock(Runtime runtime)
    {
        _runtime = runtime;
    }

    public static CooldownClock Of(Runtime runtime)
    {
        var clock = runtime.GetSystem<CooldownClock>();
        if (clock == null)
        {
            clock = new CooldownClock(runtime);
            runtime.AddSystem(clock);
        }

        return clock;
    }

    public void Add(TimerClass timer)
    {
        if (!_timers.Contains(timer))
        {
            _timers.Add(timer);
        }
    }

    public void Remove(TimerClass timer) => _timers.Remove(timer);

    public void BeforeFrame()
    {
        var now = _runtime.Clock.UnscaledTimeAsDouble;
        for (var i = 0; i < _timers.Count; i++)
        {
            _timers[i].ClockReached(now);
        }
    }

    public void AfterFrame()
    {
    }
}

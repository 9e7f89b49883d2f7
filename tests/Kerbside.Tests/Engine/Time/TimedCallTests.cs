/*
 * Covers delayed and repeating calls scheduled on a component: when they run, how they are
 * cancelled and where they fall within a frame. The constructor runs one frame and stores its
 * number in _begun, and Called records the current frame relative to it, so an expected 30 means
 * thirty frames after scheduling, or half a second at normal speed.
 */
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Time;

public sealed class TimedCallTests : IDisposable
{
    private readonly EngineRig _rig = new();
    private readonly Recorder _host;
    private readonly List<int> _calls = new();
    private readonly int _begun;

    public TimedCallTests()
    {
        _host = _rig.Recorded("Host");
        _rig.Step();
        _begun = _rig.Clock.FrameCount;
    }

    public void Dispose() => _rig.Dispose();

    private void Called() => _calls.Add(_rig.Clock.FrameCount - _begun);

    /// <summary>
    /// A frame of -1 means the call never runs because game time is stopped, so it must still be
    /// pending at the end. Stepping 200 frames, well past the due frame, also shows that it runs
    /// only once.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.5f, 30)]
    [InlineData(false, 1f, 0f, 1)]
    [InlineData(false, 2f, 1f, 30)]
    [InlineData(false, 0.01f, 0.01f, 60)]
    [InlineData(false, 0f, 0.5f, -1)]
    [InlineData(true, 0f, 0.5f, 30)]
    [InlineData(true, 2f, 1f, 60)]
    public void ADelayedCallRunsOnceOnTheFirstFrameAtOrPastItsDelay(bool realtime, float scale, float delay, int frame)
    {
        _rig.Clock.TimeScale = scale;
        var call = realtime ? _host.CallAfterRealtime(delay, Called) : _host.CallAfter(delay, Called);
        Assert.True(call.IsPending);
        Assert.True(_host.HasPendingCalls);

        _rig.Step(200);

        Assert.Equal(frame < 0 ? [] : [frame], _calls);
        Assert.Equal(frame < 0, call.IsPending);
        Assert.Equal(frame < 0, _host.HasPendingCalls);
    }

    /// <summary>
    /// At scale 2 a second of game time takes 30 frames and the interval takes 15. A repeating call
    /// stays pending after it has run.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 60, 90, 120, 150, 180 })]
    [InlineData(2f, new[] { 30, 45, 60, 75, 90, 105, 120, 135, 150, 165, 180 })]
    [InlineData(0f, new int[0])]
    public void ARepeatingCallRunsAfterItsDelayThenEveryInterval(float scale, int[] frames)
    {
        _rig.Clock.TimeScale = scale;
        var call = _host.CallRepeating(1f, 0.5f, Called);
        _rig.Step(180);

        Assert.Equal(frames, _calls);
        Assert.True(call.IsPending);
    }

    [Fact]
    public void CancellingByHandleOrAllAtOnceStopsOnlyThoseCalls()
    {
        var other = _rig.Recorded("Other");
        var log = new List<string>();
        var a = _host.CallAfter(0.1f, () => log.Add("a"));
        _host.CallRepeating(0.1f, 0.1f, () => log.Add("b"));
        other.CallAfter(0.1f, () => log.Add("other"));

        a.Cancel();
        Assert.False(a.IsPending);
        // A delay of 0.1 s is six frames, so seven frames hold one run of "b" and stop short of
        // its second, due at twelve.
        _rig.Step(7);
        Assert.Equal(["b", "other"], log);

        _host.CancelCalls();
        Assert.False(_host.HasPendingCalls);
        _rig.Step(60);
        Assert.Equal(["b", "other"], log);
    }

    [Fact]
    public void ACallScheduledFromACallWaitsForALaterFrame()
    {
        _host.CallAfter(0f, () =>
        {
            Called();
            // Scheduled while calls are being run, with no delay, yet it must wait for frame 2;
            // running it at once could loop forever if a call kept rescheduling itself.
            _host.CallAfter(0f, Called);
        });
        _rig.Step(3);
        Assert.Equal([1, 2], _calls);
    }

    [Fact]
    public void CallsRunAfterTheFrameCallbacksAndBeforeTheSequences()
    {
        IEnumerable<object?> Seq()
        {
            _rig.Events.Add("sequence");
            yield return null;
            _rig.Events.Add("sequence");
        }

        _host.StartSequence(Seq().GetEnumerator());
        _host.CallAfter(0f, () => _rig.Events.Add("call"));
        // The sequence already ran its first part inside StartSequence, so that event is dropped
        // and the list below covers a single frame.
        _rig.Take();
        _rig.Step();

        Assert.Equal(["Host:Frame", "call", "sequence", "Host:AfterFrame"], _rig.Take());
    }
}

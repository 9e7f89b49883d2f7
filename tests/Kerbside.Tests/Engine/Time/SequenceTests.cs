/*
 * Pins down in which frame a sequence, an iterator run by a component, resumes after each kind of
 * wait, and what stops it. Most tests start iterators on the shared host, step the rig a set
 * number of frames, and compare a log of "name@frame" entries with the frames expected. The
 * constructor runs one frame and takes the events it recorded, so tests begin with a host that has
 * already started. Expected values are exact, so a wait that ends one frame early or late fails.
 */
using System.Collections;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Time;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Time;

public sealed class SequenceTests : IDisposable
{
    private readonly EngineRig _rig = new();
    private readonly Recorder _host;
    private readonly List<string> _log = new();

    public SequenceTests()
    {
        _host = _rig.Recorded("Host");
        _rig.Step();
        _rig.Take();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read afresh on each use, so an expected value built after stepping refers to the later
    /// frame.
    /// </summary>
    private int Frame => _rig.Clock.FrameCount;

    private void Mark(string what) => _log.Add($"{what}@{Frame}");

    /// <summary>Marks each step with the frame it ran in, waiting for <paramref name="wait"/> between them.</summary>
    private IEnumerator Steps(string name, int count, Func<object?>? wait = null)
    {
        // The wait comes before every step but the first, so step 0 runs at once and nothing is
        // waited for after the last one. A count of 1 therefore never yields. Without a wait
        // function it yields null, which means one frame.
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                yield return wait?.Invoke();
            }

            Mark($"{name}{i}");
        }
    }

    [Fact]
    public void TheFirstStepRunsBeforeStartReturns()
    {
        var seq = _host.StartSequence(Steps("s", 3));
        // No frame is stepped before this check, so the entry can only come from inside
        // StartSequence.
        Assert.Equal([$"s0@{Frame}"], _log);
        Assert.True(seq.IsRunning);
    }

    public static TheoryData<string> StartPoints => new() { "between frames", "start", "frame", "after frame" };

    [Theory]
    [MemberData(nameof(StartPoints))]
    public void WaitingOneFrameResumesNextFrameNeverTheSame(string where)
    {
        // Some start points run inside a later frame, so the callback notes the frame itself.
        var started = -1;
        Action<Recorder> begin = r =>
        {
            started = Frame;
            r.StartSequence(Steps("s", 3));
        };
        switch (where)
        {
            case "between frames":
                begin(_host);
                break;
            case "start":
                _rig.Recorded("Starter").WhenStarted = begin;
                break;
            case "frame":
                _host.WhenFrame = r =>
                {
                    // Cleared before starting, or the callback would start another sequence in the
                    // next frame as well.
                    r.WhenFrame = null;
                    begin(r);
                };
                break;
            default:
                _host.WhenAfterFrame = r =>
                {
                    r.WhenAfterFrame = null;
                    begin(r);
                };
                break;
        }

        // A start inside the first stepped frame needs two more for s1 and s2; the fourth would
        // reveal an extra step.
        _rig.Step(4);
        Assert.Equal([$"s0@{started}", $"s1@{started + 1}", $"s2@{started + 2}"], _log);
    }

    /// <summary>
    /// Frames are 1/60 s. At scale 0.01 a frame adds 1/6000 s of game time, so 0.05 s takes 300
    /// frames. A wait of 0 still costs one frame. Real-time rows give the same count at any scale,
    /// and -1 means the wait had not ended within 1000 frames.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 60)]
    [InlineData(false, 1f, 0.5f, 30)]
    [InlineData(false, 1f, 0f, 1)]
    [InlineData(false, 2f, 1f, 30)]
    [InlineData(false, 0.01f, 0.01f, 60)]
    [InlineData(false, 0.01f, 0.05f, 300)]
    [InlineData(false, 0f, 0.01f, -1)]
    [InlineData(true, 1f, 1f, 60)]
    [InlineData(true, 0f, 1f, 60)]
    [InlineData(true, 0.01f, 1f, 60)]
    [InlineData(true, 2f, 0.5f, 30)]
    public void TimeWaitsResumeOnTheFirstFrameAtOrPastTheirEnd(bool realtime, float scale, float seconds, int frames)
    {
        _rig.Clock.TimeScale = scale;
        var resumed = false;
        _host.StartSequence(Waits(realtime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), () => resumed = true));

        Assert.Equal(frames, _rig.StepUntil(() => resumed, 1000));
    }

    private static IEnumerator Waits(object? wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void AGameTimeWaitHoldsWhileTheClockIsStoppedAndARealOneDoesNot()
    {
        var game = -1;
        var real = -1;
        var begun = Frame;
        _host.StartSequence(Waits(Wait.Seconds(1f), () => game = Frame - begun));
        _host.StartSequence(Waits(Wait.RealSeconds(1f), () => real = Frame - begun));

        _rig.Step(30);
        _rig.Clock.TimeScale = 0f;
        _rig.Step(100);
        _rig.Clock.TimeScale = 1f;
        _rig.Step(40);

        // The real wait ends during the stopped stretch. The game wait gets 30 frames, holds for
        // 100, then needs 30 more: 160.
        Assert.Equal(60, real);
        Assert.Equal(160, game);
    }

    [Fact]
    public void OneCachedWaitServesSeveralSequencesAtOnce()
    {
        // The end time has to belong to the waiting sequence and not to the wait object. The
        // second starts at frame 30 and must get its own full second, ending at 90, without
        // delaying the first.
        var shared = Wait.Seconds(1f);
        var begun = Frame;
        var ends = new List<int>();
        _host.StartSequence(Waits(shared, () => ends.Add(Frame - begun)));
        _rig.Step(30);
        _host.StartSequence(Waits(shared, () => ends.Add(Frame - begun)));
        _rig.Step(70);

        Assert.Equal([60, 90], ends);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameAfterTheConditionHolds()
    {
        var open = false;
        _host.StartSequence(Steps("u", 2, () => Wait.Until(() => open)));
        _host.StartSequence(Steps("w", 2, () => Wait.While(() => !open)));
        _host.StartSequence(Steps("t", 2, () => Wait.Until(() => true)));
        var begun = Frame;
        _rig.Step(5);
        // Set between frames, after frame begun + 5, so the next check is in begun + 6. The "t"
        // sequence shows that a condition already true still costs one frame.
        open = true;
        _rig.Step(2);

        Assert.Equal(
            [$"u0@{begun}", $"w0@{begun}", $"t0@{begun}", $"t1@{begun + 1}", $"u1@{begun + 6}", $"w1@{begun + 6}"],
            _log);
    }

    public static TheoryData<string> Awaited => new() { "nested routine", "started inside", "started before" };

    [Theory]
    [MemberData(nameof(Awaited))]
    public void ASequenceWaitingForAnotherGoesOnInTheFrameTheOtherEnds(string how)
    {
        IEnumerator Parent(Sequence? earlier)
        {
            Mark("p0");
            // Only the "started before" case uses the argument; the other two create the child
            // here, after p0 is logged.
            yield return how switch
            {
                "nested routine" => Steps("c", 3),
                "started inside" => _host.StartSequence(Steps("c", 3)),
                _ => earlier,
            };
            Mark("p1");
        }

        var begun = Frame;
        var before = how == "started before" ? _host.StartSequence(Steps("c", 3)) : null;
        _host.StartSequence(Parent(before));
        _rig.Step(4);

        // p0 comes before or after c0 depending on the case, so it is checked apart and left out
        // of the ordered comparison. What matters is that p1 shares frame begun + 2 with c2, with
        // no frame lost in between.
        var p0 = _log.IndexOf($"p0@{begun}");
        Assert.True(p0 >= 0);
        Assert.Equal([$"c0@{begun}", $"c1@{begun + 1}", $"c2@{begun + 2}", $"p1@{begun + 2}"], _log.Where(e => e != _log[p0]));
    }

    [Fact]
    public void ANestedRoutineThatEndsAtOnceLetsItsParentGoOnNextFrame()
    {
        IEnumerator Parent()
        {
            Mark("p0");
            // A single step never yields, so the child is over within the parent's first step. The
            // parent still waits until the next frame, unlike with a longer child, whose last
            // frame it shares.
            yield return Steps("c", 1);
            Mark("p1");
        }

        var begun = Frame;
        _host.StartSequence(Parent());
        _rig.Step(2);
        Assert.Equal([$"p0@{begun}", $"c0@{begun}", $"p1@{begun + 1}"], _log);
    }

    [Fact]
    public void StoppingAParentStopsItsNestedRoutineButNotASequenceItMerelyWaitsFor()
    {
        // Waiter reads this variable when its body first runs, inside its own StartSequence, so
        // "other" must be assigned before that call.
        Sequence other = null!;
        IEnumerator Parent()
        {
            yield return Steps("n", 10);
        }

        IEnumerator Waiter()
        {
            yield return other;
        }

        var parent = _host.StartSequence(Parent());
        other = _host.StartSequence(Steps("o", 10));
        var waiter = _host.StartSequence(Waiter());
        _rig.Step(2);
        // Stops one by its handle and one through its component; both must work.
        parent.Stop();
        _host.StopSequence(waiter);
        _log.Clear();
        _rig.Step(2);

        Assert.False(parent.IsRunning);
        Assert.False(waiter.IsRunning);
        Assert.True(other.IsRunning);
        // After o0 to o2, two more frames give o3 and o4. An "n" entry here would mean the nested
        // routine outlived its parent.
        Assert.Equal([$"o3@{Frame - 1}", $"o4@{Frame}"], _log);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSequencesButDisablingTheComponentDoesNot()
    {
        // A second component on the same object, to show that deactivation reaches sequences of
        // all its components and not just the host's.
        var other = _rig.Record(_host.Object, "Other");
        var a = _host.StartSequence(Steps("a", 100));
        var b = other.StartSequence(Steps("b", 100));

        _host.Enabled = false;
        _rig.Step(2);
        Assert.True(a.IsRunning);
        Assert.Contains($"a2@{Frame}", _log);

        _host.Object.SetActive(false);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Object and component are both switched back on, so an empty log proves the sequences
        // ended and were not merely paused.
        _host.Object.SetActive(true);
        _host.Enabled = true;
        _log.Clear();
        _rig.Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void StopsByHandleAndStopAllOnlyTouchTheirOwn()
    {
        var other = _rig.Recorded("Other");
        var cleaned = new List<string>();
        // Loops without end, so only a stop can finish it. The finally block records that the stop
        // also disposed the suspended iterator.
        IEnumerator WithCleanup(string name)
        {
            try
            {
                for (var i = 0; ; i++)
                {
                    Mark($"{name}{i}");
                    yield return null;
                }
            }
            finally
            {
                cleaned.Add(name);
            }
        }

        var a = _host.StartSequence(WithCleanup("a"));
        var b = _host.StartSequence(WithCleanup("b"));
        var c = _host.StartSequence(WithCleanup("c"));
        var d = other.StartSequence(WithCleanup("d"));

        _host.StopSequence(a);
        Assert.False(a.IsRunning);
        _rig.Step();
        _host.StopAllSequences();
        // Null must be accepted without an exception.
        _host.StopSequence(null);
        _log.Clear();
        _rig.Step();

        Assert.Equal([false, false, false, true], new[] { a, b, c, d }.Select(s => s.IsRunning));
        // Checked before the rig is disposed, while "d" is still running and so has not cleaned
        // up.
        Assert.Equal(["a", "b", "c"], cleaned);
        Assert.Equal([$"d2@{Frame}"], _log);
    }

    [Fact]
    public void ASequenceCanStopItselfFromInsideAStep()
    {
        IEnumerator SelfStopping()
        {
            Mark("s0");
            yield return null;
            // A stop cannot cut off code that is already running: the step continues to its next
            // yield, so s1 is logged and s2 is not.
            _host.StopAllSequences();
            Mark("s1");
            yield return null;
            Mark("s2");
        }

        var seq = _host.StartSequence(SelfStopping());
        _rig.Step(3);
        Assert.False(seq.IsRunning);
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAnErrorAndRunsNothing()
    {
        _host.Object.SetActive(false);
        var seq = _host.StartSequence(Steps("s", 3));
        // Made active again so that a start merely put off until activation would show up in the
        // log.
        _host.Object.SetActive(true);
        _rig.Step(3);

        Assert.Empty(_log);
        Assert.False(seq.IsRunning);
        Assert.True(_rig.Runtime.Log.Contains("Sequence not started: 'Host' is inactive.", LogLevel.Error));
    }

    [Fact]
    public void ADisabledComponentOrOneAboutToBeDestroyedCanStillStartASequence()
    {
        _host.Enabled = false;
        var seq = _host.StartSequence(Steps("s", 3));
        Assert.True(seq.IsRunning);

        var doomed = _rig.Recorded("Doomed");
        // Destruction takes effect during the next step, not in this call, so the component can
        // still start a sequence; that step then ends it.
        _rig.Runtime.Destroy(doomed);
        var last = doomed.StartSequence(Steps("d", 3));
        Assert.True(last.IsRunning);
        _rig.Step();

        Assert.False(last.IsRunning);
        Assert.DoesNotContain(_rig.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WaitPhysicsStepResumesAfterTheNextStepAndNeverWhilePhysicsIsStopped()
    {
        var steps = 0;
        // Counts physics steps through the host's own callback. Reading 1 after the first wait
        // shows the sequence resumes after that callback, since resuming earlier would read 0.
        _host.WhenPhysicsStep = _ => steps++;
        var seenSteps = new List<int>();
        IEnumerator AfterSteps()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.PhysicsStep();
                seenSteps.Add(steps);
            }
        }

        _host.StartSequence(AfterSteps());
        _rig.Step(4);
        Assert.Equal([1, 2, 3], seenSteps);

        seenSteps.Clear();
        // With the time scale at 0 no physics step comes, so the wait must still be pending after
        // 60 frames.
        _rig.Clock.TimeScale = 0f;
        _host.StartSequence(AfterSteps());
        _rig.Step(60);
        Assert.Empty(seenSteps);
    }

    [Fact]
    public void WaitEndOfFrameResumesInTheSameFrameAfterTheAfterFrameCallbacks()
    {
        IEnumerator AtEnds()
        {
            for (var i = 0; i < 3; i++)
            {
                // Written to the rig's event list instead of the log, so the entries interleave
                // with the host's callbacks and show the order within a frame.
                _rig.Events.Add($"e{i}");
                yield return Wait.EndOfFrame();
            }
        }

        _host.WhenFrame = r =>
        {
            r.WhenFrame = null;
            r.StartSequence(AtEnds());
        };
        _rig.Step(2);

        // e0 runs inside Frame and e1 after AfterFrame of the same frame. The next wait, begun at
        // the end of that frame, lasts until the end of the following one, where e2 appears.
        Assert.Equal(["Host:Frame", "e0", "Host:AfterFrame", "e1", "Host:Frame", "Host:AfterFrame", "e2"], _rig.Take());
    }

    [Fact]
    public void A_game_that_waits_many_different_times_leaves_another_game_its_shared_waits()
    {
        // The first game uses up its room for shared waits.
        using (var other = new EngineRig())
        {
            // Asks for 1000 different lengths of each kind, from 0 to 0.999 s, so 2.5 s below
            // cannot be one left over from here.
            for (var i = 0; i < 1000; i++)
            {
                Wait.Seconds(i * 0.001f);
                Wait.RealSeconds(i * 0.001f);
            }
        }

        using var rig = new EngineRig();
        // Two calls giving the same object show that sharing works in the second game, so the
        // first game's use must not count against its room.
        Assert.Same(Wait.Seconds(2.5f), Wait.Seconds(2.5f));
        Assert.Same(Wait.RealSeconds(2.5f), Wait.RealSeconds(2.5f));
    }
}

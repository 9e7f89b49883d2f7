/*
 * Pins down deferred destruction: a requested target stays live until the end of the frame, then
 * is disabled, destroyed and dropped from lookups. Tests build recorders through the rig, request
 * a destroy between frames or from a callback, step, and compare the shared event list. Calling
 * _rig.Take after the setup empties that list, so what follows holds just the events under test.
 * Ticks supplies an endless sequence for the tests on work owned by a component.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Tests.Engine.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameForTheObjectAndItsChildren()
    {
        Recorder killer = null!, victim = null!, child = null!, witness = null!;
        _rig.LoadScene(rt =>
        {
            killer = _rig.Recorded("Killer");
            victim = _rig.Recorded("Victim");
            victim.Object.Tag = "Prey";
            child = _rig.Recorded("Child", victim.Object);
            witness = _rig.Recorded("Witness");
        });
        // This step gets the starts over with, and Take discards them, so the list compared below
        // is one ordinary frame.
        _rig.Step();
        _rig.Take();

        var seen = new List<string>();
        killer.WhenFrame = k =>
        {
            k.WhenFrame = null;
            _rig.Runtime.Destroy(victim.Object);
        };
        // Witness was created last, so its callback runs after Killer's request in the same frame.
        // The expected text says the victim is still found by name and tag, is not yet destroyed,
        // exists and keeps its child.
        witness.WhenFrame = _ => seen.Add(
            $"{_rig.Runtime.Find("Victim") != null} {_rig.Runtime.FindWithTag("Prey") != null} " +
            $"{victim.Object.IsDestroyed} {victim.Object.Exists()} {victim.Object.Transform.ChildCount}");
        _rig.Step();

        Assert.Equal(["True True False True 1"], seen);
        // The victim and its child still get the rest of their frame. Both are then disabled
        // before either is destroyed, parent first each time.
        Assert.Equal(
            ["Killer:Frame", "Victim:Frame", "Child:Frame", "Witness:Frame",
             "Killer:AfterFrame", "Victim:AfterFrame", "Child:AfterFrame", "Witness:AfterFrame",
             "Victim:Disabled", "Child:Disabled", "Victim:Destroyed", "Child:Destroyed"],
            _rig.Take());
        Assert.True(victim.Object.IsDestroyed);
        Assert.True(child.Object.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.False(child.Exists());
        Assert.Null(_rig.Runtime.Find("Victim"));
        Assert.Null(_rig.Runtime.Find("Child"));
        Assert.Null(_rig.Runtime.FindWithTag("Prey"));
        Assert.DoesNotContain(_rig.Runtime.FindObjectsOfType<Recorder>(), r => r.Label is "Victim" or "Child");

        _rig.Step();
        Assert.Equal(["Killer:Frame", "Witness:Frame", "Killer:AfterFrame", "Witness:AfterFrame"], _rig.Take());
    }

    [Fact]
    public void AnInactiveObjectIsDestroyedWithoutASecondDisable()
    {
        Recorder a = null!;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        a.Object.SetActive(false);
        _rig.Take();

        _rig.Runtime.Destroy(a.Object);
        _rig.Step();
        // SetActive already raised Disabled, which Take threw away, so the destroy adds only
        // Destroyed.
        Assert.Equal(["A:Destroyed"], _rig.Take());
    }

    [Fact]
    public void AComponentThatNeverWokeIsDestroyedSilently()
    {
        _rig.LoadScene(_ => { });
        var o = _rig.Create("O");
        // Deactivating before the recorder is added keeps its create from running, and a component
        // without a create gets no destroy callback, though it still counts as destroyed.
        o.SetActive(false);
        var a = _rig.Record(o, "A");

        _rig.Runtime.Destroy(o);
        _rig.Step();
        Assert.Empty(_rig.Take());
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObjectAndItsOtherComponents()
    {
        Recorder a = null!, b = null!;
        _rig.LoadScene(rt =>
        {
            var o = _rig.Create("O");
            a = _rig.Record(o, "A");
            b = _rig.Record(o, "B");
        });
        _rig.Step();
        _rig.Take();

        _rig.Runtime.Destroy(a);
        // The request is deferred, so A is still the first recorder found; once the frame ends, B
        // is found in its place.
        Assert.Same(a, a.Object.GetComponent<Recorder>());
        _rig.Step();
        Assert.Equal(["A:Frame", "B:Frame", "A:AfterFrame", "B:AfterFrame", "A:Disabled", "A:Destroyed"], _rig.Take());
        Assert.True(a.IsDestroyed);
        Assert.False(b.Object.IsDestroyed);
        Assert.Same(b, b.Object.GetComponent<Recorder>());
        Assert.Single(b.Object.Components);

        _rig.Step();
        Assert.Equal(["B:Frame", "B:AfterFrame"], _rig.Take());
    }

    /// <summary>
    /// Never finishes by itself and logs one entry per resumption, so a log that stops growing
    /// shows the sequence was stopped from outside.
    /// </summary>
    private static IEnumerator Ticks(List<string> log, string name)
    {
        for (var i = 0; ; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyStopsTheSequencesAndTimedCallsOfTheDestroyed(bool wholeObject)
    {
        Recorder a = null!;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        var log = new List<string>();
        var seq = a.StartSequence(Ticks(log, "t"));
        var call = a.CallRepeating(0f, 1f / 60f, () => log.Add("call"));
        _rig.Step();
        // Starting the sequence runs it to its first yield at once, giving t0. The step then makes
        // the call due at zero delay and resumes the sequence for t1.
        Assert.Equal(["t0", "call", "t1"], log);

        if (wholeObject)
        {
            _rig.Runtime.Destroy(a.Object);
        }
        else
        {
            _rig.Runtime.Destroy(a);
        }

        // The destroy lands at the end of this step, so the sequence and the call may still log
        // during it. Clearing afterwards makes the next five frames the real check.
        _rig.Step();
        log.Clear();
        _rig.Step(5);

        Assert.Empty(log);
        Assert.False(seq.IsRunning);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void ASequenceOrCallStartedWhileBeingDestroyedDiesWithItsOwner()
    {
        Recorder a = null!;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        var log = new List<string>();
        Sequence? fromDisable = null, fromDestroy = null;
        // Both hooks run during the teardown itself, when the owner is already on its way out. A
        // sequence may log as it starts, which is why the log is cleared after that step.
        a.WhenDisabled = r => fromDisable = r.StartSequence(Ticks(log, "d"));
        a.WhenDestroyed = r =>
        {
            fromDestroy = r.StartSequence(Ticks(log, "x"));
            r.CallAfter(0f, () => log.Add("call"));
        };

        _rig.Runtime.Destroy(a.Object);
        _rig.Step();
        log.Clear();
        _rig.Step(5);

        Assert.Empty(log);
        // A null handle is accepted as well as a stopped one; what matters is that nothing keeps
        // running.
        Assert.False(fromDisable?.IsRunning ?? false);
        Assert.False(fromDestroy?.IsRunning ?? false);
    }

    [Fact]
    public void DestroysAskedForByDestroyCallbacksRunInTheSamePass()
    {
        Recorder a = null!, b = null!;
        _rig.LoadScene(rt =>
        {
            a = _rig.Recorded("A");
            b = _rig.Recorded("B");
        });
        // The request for B arrives while the destroy pass is running, and a single step must
        // finish both, so the pass has to pick up requests added during it.
        a.WhenDestroyed = _ => _rig.Runtime.Destroy(b.Object);

        _rig.Runtime.Destroy(a.Object);
        _rig.Step();
        Assert.True(b.Object.IsDestroyed);
    }

    [Fact]
    public void DestroyingTwiceOrAMissingObjectIsHarmless()
    {
        Recorder a = null!;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        _rig.Runtime.Destroy(a.Object);
        _rig.Runtime.Destroy(a.Object);
        // The casts choose the overload, because a bare null would fit both SceneObject and
        // Component.
        _rig.Runtime.Destroy((SceneObject?)null);
        _rig.Runtime.Destroy((Component?)null);
        _rig.Step();
        _rig.Runtime.Destroy(a.Object);
        _rig.Step();

        // Events were never taken in this test, so the list covers all of it and proves a single
        // Destroyed for all the requests.
        Assert.Single(_rig.Events, "A:Destroyed");
    }
}

/*
 * Checks how many physics steps run per frame and what the clock reports inside and outside a
 * step. The constructor hooks one probe component: its physics callback counts steps, and its
 * after-frame callback moves the count into _stepsPerFrame, so a test sets the clock, steps the
 * rig and compares the lists. xUnit builds a new instance per test, so no game time carries over
 * between tests.
 */
using Kerbside.Engine.Core;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Time;

public sealed class PhysicsStepTests : IDisposable
{
    private readonly EngineRig _rig;
    private readonly List<int> _stepsPerFrame = new();
    private readonly List<string> _deltas = new();

    public PhysicsStepTests()
        : this(new EngineRig())
    {
    }

    /// <summary>
    /// Takes ownership of the rig, which Dispose releases, so a test can build a second fixture
    /// around other options.
    /// </summary>
    private PhysicsStepTests(EngineRig rig)
    {
        _rig = rig;

        // Built before the first frame, so it starts before the first physics step can run.
        var probe = _rig.Recorded("Probe");
        var steps = 0;
        probe.WhenPhysicsStep = r =>
        {
            steps++;
            _deltas.Add($"{r.Clock.InPhysicsStep} {r.Clock.DeltaTime}");
        };
        probe.WhenFrame = r => _deltas.Add($"{r.Clock.InPhysicsStep} {r.Clock.DeltaTime}");
        probe.WhenAfterFrame = _ =>
        {
            _stepsPerFrame.Add(steps);
            steps = 0;
        };
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Expected steps are game time divided by the fixed step, rounded down: at scale 0.01, 119
    /// frames give 0.0198 s, short of one 0.02 s step, and the 120th completes it.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 60, 50)]
    [InlineData(0.02f, 1f, 6, 5)]
    [InlineData(0.02f, 1f, 600, 500)]
    [InlineData(0.01f, 1f, 60, 100)]
    [InlineData(0.02f, 2f, 60, 100)]
    [InlineData(0.02f, 0f, 600, 0)]
    [InlineData(0.02f, 0.01f, 119, 0)]
    [InlineData(0.02f, 0.01f, 120, 1)]
    [InlineData(0.02f, 0.01f, 600, 5)]
    public void PhysicsStepsOnGameTimeWithAnAccumulator(float fixedStep, float scale, int frames, int expectedSteps)
    {
        _rig.Clock.FixedDeltaTime = fixedStep;
        _rig.Clock.TimeScale = scale;
        _rig.Step(frames);
        Assert.Equal(frames, _stepsPerFrame.Count);
        Assert.Equal(expectedSteps, _stepsPerFrame.Sum());
    }

    [Fact]
    public void AtSixtyFramesASecondFiveStepsFallInEverySixFrames()
    {
        _rig.Step(12);
        Assert.Equal([0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1], _stepsPerFrame);
    }

    [Fact]
    public void InsideAPhysicsStepDeltaTimeIsTheFixedStep()
    {
        _rig.Clock.FixedDeltaTime = 0.01f;
        _rig.Clock.TimeScale = 0.5f;
        _rig.Step(2);

        // The first frame gathers only 0.0083 s, so no step runs; the second reaches 0.0167 s and
        // runs one, before its frame callback.
        Assert.Equal(["False 0.008333334", "True 0.01", "False 0.008333334"], _deltas);
        Assert.False(_rig.Clock.InPhysicsStep);
    }

    [Fact]
    public void AStalledFrameCatchesUpAFewStepsAndDropsTheRest()
    {
        _rig.Step(6);
        // Six frames use up exactly five steps, so the stall starts with no remainder and 0.25 /
        // 0.02 makes twelve steps due.
        _stepsPerFrame.Clear();

        _rig.Runtime.Step(0.25f);
        _rig.Step(2);

        // Twelve steps were due; eight ran and the backlog went, so the next frames step as if fresh.
        Assert.Equal([8, 0, 1], _stepsPerFrame);
    }

    [Fact]
    public void TheCatchUpLimitIsAnOption()
    {
        var counted = new PhysicsStepTests(new EngineRig(new RuntimeOptions { RethrowExceptions = true, MaxPhysicsStepsPerFrame = 3 }));
        using (counted)
        {
            counted._rig.Runtime.Step(0.25f);
            Assert.Equal([3], counted._stepsPerFrame);
        }
    }
}

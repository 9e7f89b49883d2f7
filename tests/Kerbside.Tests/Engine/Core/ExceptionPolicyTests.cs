/*
 * Checks what becomes of an exception thrown in a component callback under both settings of
 * RethrowExceptions. Arm plants the same exception in a chosen phase; one theory then expects Step
 * to throw, the other expects a logged error, a ComponentFailed event and a neighbour that carries
 * on. A failing create has its own test, because it surfaces from AddComponent and not from a
 * step.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;

namespace Kerbside.Tests.Engine.Core;

public sealed class ExceptionPolicyTests
{
    /// <summary>
    /// The message is matched exactly, so the failing object has to be named "Bad" and the
    /// exception has to carry "boom".
    /// </summary>
    private const string Expected = "InvalidOperationException in Bad (Recorder): boom";

    public static TheoryData<string> Phases => new() { "start", "physics", "frame", "after frame", "sequence", "timed call" };

    private static void Arm(Recorder bad, string phase)
    {
        Action<Recorder> boom = _ => throw new InvalidOperationException("boom");
        switch (phase)
        {
            case "start":
                bad.WhenStarted = boom;
                break;
            case "physics":
                bad.WhenPhysicsStep = boom;
                break;
            case "frame":
                bad.WhenFrame = boom;
                break;
            case "after frame":
                bad.WhenAfterFrame = boom;
                break;
            // Sequences and timed calls are set up from the start callback, so they belong to a
            // component that is already running.
            case "sequence":
                bad.WhenStarted = r => r.StartSequence(Throws());
                break;
            default:
                bad.WhenStarted = r => r.CallAfter(0f, () => throw new InvalidOperationException("boom"));
                break;
        }
    }

    private static IEnumerator Throws()
    {
        // Yielding first moves the throw to a later resumption; otherwise it would happen inside
        // StartSequence and test the start phase again.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void TheTestHostRethrowsAComponentsException(string phase)
    {
        using var rig = new EngineRig(rethrow: true);
        // The scene loads at the end of LoadScene's own step, so the armed phase first runs in the
        // steps below. Arm acts during the build, before any callback of the component.
        rig.LoadScene(rt => Arm(rig.Recorded("Bad"), phase));

        var e = Assert.Throws<ComponentException>(() => rig.Step(3));
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal(Expected, e.Message);
        Assert.True(rig.Runtime.Log.Contains(Expected, LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void TheWindowHostLogsItAndTheOthersGoOn(string phase)
    {
        using var rig = new EngineRig(rethrow: false);
        Recorder good = null!;
        var failures = new List<Component?>();
        rig.Runtime.ComponentFailed += (_, c) => failures.Add(c);
        rig.LoadScene(rt =>
        {
            Arm(rig.Recorded("Bad"), phase);
            good = rig.Recorded("Good");
        });

        rig.Step(4);

        Assert.True(rig.Runtime.Log.Contains(Expected, LogLevel.Error));
        Assert.NotEmpty(failures);
        Assert.All(failures, c => Assert.Equal("Bad", c!.Name));
        Assert.Equal(1, good.StartCalls);
        // Good is created after Bad and so dispatched after it; four frame calls in four steps
        // show that no failure cut a frame short.
        Assert.Equal(4, good.FrameCalls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailingCreateIsReportedFromWhereTheComponentIsAdded(bool rethrow)
    {
        using var rig = new EngineRig(rethrow);
        rig.LoadScene(_ => { });
        var o = rig.Create("Bad");
        // The hook is set in the initializer because AddComponent on an active object runs the
        // create before it returns.
        var bad = new Recorder(rig.Events, "Bad") { WhenCreated = _ => throw new InvalidOperationException("boom") };

        if (rethrow)
        {
            Assert.Throws<ComponentException>(() => o.AddComponent(bad));
        }
        else
        {
            o.AddComponent(bad);
            // With rethrow off, the failed create does not stop the component from being enabled.
            Assert.Equal(["Bad:Created", "Bad:Enabled"], rig.Take());
        }

        Assert.True(rig.Runtime.Log.Contains(Expected, LogLevel.Error));
    }
}

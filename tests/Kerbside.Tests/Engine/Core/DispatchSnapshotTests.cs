/*
 * Checks that frame dispatch stays steady while callbacks create, destroy, disable or enable other
 * behaviours. Each test builds numbered recorders in one scene, steps once so their starts are
 * done, hooks WhenFrame to make changes in mid-dispatch, and then reads the shared event list.
 * Calls are expected in creation order, so whether a target comes before or after the acting
 * recorder decides what it gets in that frame.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class DispatchSnapshotTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The flag becomes onLater: true picks R3, whose turn is still to come when R2 acts, and false
    /// picks R1, whose turn has passed.
    /// </summary>
    public static TheoryData<string, bool> MidFrameActions => new()
    {
        { "create", true }, { "create", false },
        { "destroy", true }, { "destroy", false },
        { "destroy component", true }, { "destroy component", false },
        { "disable", true }, { "disable", false },
        { "deactivate", true }, { "deactivate", false },
        { "enable", true }, { "enable", false },
    };

    /// <summary>
    /// Five recorders in a row; the middle one acts on a neighbour (the one after it or the one
    /// before it) in its frame callback. Nobody else may be skipped or called twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(MidFrameActions))]
    public void ACallbackThatChangesAnotherNeitherSkipsNorDoubleCallsTheRest(string action, bool onLater)
    {
        var rs = new Recorder[5];
        _rig.LoadScene(rt =>
        {
            for (var i = 0; i < rs.Length; i++)
            {
                rs[i] = _rig.Recorded($"R{i}");
            }
        });
        _rig.Step();
        var target = onLater ? rs[3] : rs[1];
        // The target has to be off before the measured frame, or enabling it would change nothing.
        // The Take below drops the event this raises.
        if (action == "enable")
        {
            target.Enabled = false;
        }

        _rig.Take();
        rs[2].WhenFrame = me =>
        {
            me.WhenFrame = null;
            switch (action)
            {
                case "create":
                    _rig.Recorded("New");
                    break;
                case "destroy":
                    _rig.Runtime.Destroy(target.Object);
                    break;
                case "destroy component":
                    _rig.Runtime.Destroy(target);
                    break;
                case "disable":
                    target.Enabled = false;
                    break;
                case "deactivate":
                    target.Object.SetActive(false);
                    break;
                default:
                    target.Enabled = true;
                    break;
            }
        };
        _rig.Step();

        var frames = _rig.Take().Where(e => e.EndsWith(":Frame")).ToArray();
        foreach (var other in new[] { rs[0], rs[2], rs[4] })
        {
            Assert.Single(frames, $"{other.Label}:Frame");
        }

        // An object created in mid-frame waits for the next frame before its first frame call.
        Assert.DoesNotContain("New:Frame", frames);
        var targetCalls = frames.Count(e => e == $"{target.Label}:Frame");
        // Disabling R3 from R2 comes before its turn, giving 0 calls, while R1 has already run and
        // keeps its 1. Enabling is the mirror image: R3 still gets its turn, R1 has missed it.
        // With "create" the target is left alone and runs as usual.
        var expected = action switch
        {
            // Already had its turn this frame, or is still live until the end of it.
            "destroy" or "destroy component" or "create" => 1,
            "disable" or "deactivate" => onLater ? 0 : 1,
            _ => onLater ? 1 : 0,
        };
        Assert.Equal(expected, targetCalls);
    }

    [Fact]
    public void DispatchKeepsCreationOrderAcrossManyDestroysAndCreates()
    {
        // The callback below appends to this list too, so an index always equals the number in the
        // label.
        var all = new List<Recorder>();
        _rig.LoadScene(rt =>
        {
            for (var i = 0; i < 300; i++)
            {
                all.Add(_rig.Recorded($"R{i:000}"));
            }
        });
        _rig.Step();

        // Destroy every other one (enough to make the dispatcher compact) and add more mid-frame.
        all[0].WhenFrame = me =>
        {
            me.WhenFrame = null;
            for (var i = 1; i < 300; i += 2)
            {
                _rig.Runtime.Destroy(all[i].Object);
            }

            for (var i = 300; i < 320; i++)
            {
                all.Add(_rig.Recorded($"R{i:000}"));
            }
        };
        // The changes happen in this frame and the destroyed objects leave at its end. The step
        // after the Take is the first one with the new set, and the one compared.
        _rig.Step();
        _rig.Take();
        _rig.Step();

        // Only the first 300 were thinned out, so 150 even ones survive and all 20 newcomers
        // count, odd or even: 170 in all.
        var expected = all.Where((r, i) => i >= 300 || i % 2 == 0).Select(r => $"{r.Label}:Frame");
        Assert.Equal(expected, _rig.Take().Where(e => e.EndsWith(":Frame")));
        Assert.Equal(170, _rig.Runtime.BehaviourCount);
    }

    [Fact]
    public void ABehaviourDestroyingItselfStillFinishesTheFrameAndOthersRunOnce()
    {
        var rs = new Recorder[3];
        _rig.LoadScene(rt =>
        {
            for (var i = 0; i < rs.Length; i++)
            {
                rs[i] = _rig.Recorded($"R{i}");
            }
        });
        _rig.Step();
        _rig.Take();
        // R0 removes its whole object and R1 only its own component, which covers both overloads
        // called from the target's own callback.
        rs[0].WhenFrame = me => _rig.Runtime.Destroy(me.Object);
        rs[1].WhenFrame = me => _rig.Runtime.Destroy(me);

        _rig.Step();
        var events = _rig.Take();
        Assert.Equal(["R0:Frame", "R1:Frame", "R2:Frame", "R0:AfterFrame", "R1:AfterFrame", "R2:AfterFrame"], events[..6]);
        foreach (var gone in new[] { "R0", "R1" })
        {
            // Filtering by label checks disable before destroy for each one without fixing how the
            // two teardowns interleave.
            Assert.Equal([$"{gone}:Disabled", $"{gone}:Destroyed"], events[6..].Where(e => e.StartsWith(gone)));
        }

        // Two events for each of R0 and R1 make four, so R2 has none after its frame.
        Assert.Equal(4, events.Length - 6);
    }
}

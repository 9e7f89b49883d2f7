/*
 * Pins the order and number of lifecycle callbacks: create, enable, start, physics, frame, after
 * frame, disable, destroy. Tests build recorders in a scene or at run time, change their state,
 * step, and compare the shared event list. LoadScene returns after the frame at whose end the
 * scene was built, so creates and enables are waiting by then but starts come with the next step.
 * Take empties the list, so each comparison covers what happened since the one before. The last
 * test uses ActivationProbe for components without these callbacks.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void OneComponentRunsItsCallbacksInOrderAndStartsOnce()
    {
        Recorder? a = null;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        Assert.Equal(["A:Created", "A:Enabled"], _rig.Take());

        _rig.Step(2);
        Assert.Equal(["A:Started", "A:Frame", "A:AfterFrame", "A:Frame", "A:AfterFrame"], _rig.Take());

        _rig.Runtime.Destroy(a!.Object);
        _rig.Step();
        // The destroy was asked for between frames, so the component still gets one full frame
        // before its teardown.
        Assert.Equal(["A:Frame", "A:AfterFrame", "A:Disabled", "A:Destroyed"], _rig.Take());
        Assert.Equal(1, a.StartCalls);
    }

    [Fact]
    public void EachObjectCreatesAndEnablesComponentByComponent()
    {
        _rig.LoadScene(rt =>
        {
            var o = _rig.Create("O");
            _rig.Record(o, "A");
            _rig.Record(o, "B");
        });

        // The order goes by component and not by phase: A is already enabled when B is created.
        Assert.Equal(["A:Created", "A:Enabled", "B:Created", "B:Enabled"], _rig.Take());
    }

    [Fact]
    public void ALoadedSceneCreatesAndEnablesEveryObjectBeforeAnyStarts()
    {
        var otherSeenFromFirstCreate = false;
        _rig.LoadScene(rt =>
        {
            var root = _rig.Recorded("Root");
            // The hook is attached after Recorded has returned and still fires, because creates
            // are held back until the build is done.
            root.WhenCreated = _ => otherSeenFromFirstCreate = rt.Find("Other")?.GetComponent<Recorder>() != null;
            _rig.Recorded("Child", root.Object);
            _rig.Recorded("Other");
        });
        _rig.Step();

        // The whole scene is built before the first create runs, so creates can look each other up.
        Assert.True(otherSeenFromFirstCreate);
        var events = _rig.Take();
        var firstStart = Array.FindIndex(events, e => e.EndsWith(":Started"));
        // The slice before the first start must hold exactly the six creates and enables, which
        // proves that no start slipped in between them.
        Assert.Equal(
            ["Root:Created", "Root:Enabled", "Child:Created", "Child:Enabled", "Other:Created", "Other:Enabled"],
            events[..firstStart]);
        Assert.Equal(["Root:Started", "Child:Started", "Other:Started"], events.Where(e => e.EndsWith(":Started")));
    }

    [Fact]
    public void ObjectsBuiltInOneSpawnAllWakeBeforeTheSpawnReturns()
    {
        _rig.LoadScene(_ => { });
        var events = _rig.Events;
        // Starting at -1 keeps a build that never ran from passing as one that saw zero events.
        var seenInsideBuild = -1;
        _rig.Runtime.Spawn(() =>
        {
            _rig.Recorded("A");
            _rig.Recorded("B");
            seenInsideBuild = events.Count;
            return 0;
        });

        Assert.Equal(0, seenInsideBuild);
        Assert.Equal(["A:Created", "A:Enabled", "B:Created", "B:Enabled"], _rig.Take());
    }

    public static TheoryData<string> AddPoints => new() { "between frames", "in a frame callback", "in an after-frame callback", "in a physics step", "in another's start" };

    [Theory]
    [MemberData(nameof(AddPoints))]
    public void StartRunsOnceBeforeTheComponentsFirstPhysicsStepOrFrame(string where)
    {
        var host = default(Recorder);
        _rig.LoadScene(rt => host = _rig.Recorded("Host"));
        _rig.Step(3);
        _rig.Take();

        var target = _rig.Create("Target");
        // The hooks stay attached and fire in every frame, so this flag limits the test to one
        // added component.
        var added = false;
        void Add(Recorder _)
        {
            if (!added)
            {
                added = true;
                // Physics steps are recorded only on request, and the check for "New:Physics"
                // below depends on them.
                _rig.Record(target, "New", physics: true);
            }
        }

        switch (where)
        {
            case "between frames":
                Add(host!);
                break;
            case "in a frame callback":
                host!.WhenFrame = Add;
                break;
            case "in an after-frame callback":
                host!.WhenAfterFrame = Add;
                break;
            case "in a physics step":
                host!.WhenPhysicsStep = Add;
                break;
            default:
                // Starter is created after Host has settled, so its start, and with it the add,
                // falls in the first of the six steps below.
                _rig.Recorded("Starter").WhenStarted = Add;
                break;
        }

        // Six frames leave time for a physics step and a frame after the add, whichever callback
        // it came from.
        _rig.Step(6);
        var mine = _rig.Take().Where(e => e.StartsWith("New:")).ToArray();
        // Since the first three events are create, enable and start, no physics step or frame can
        // have come before the start.
        Assert.Equal(["New:Created", "New:Enabled", "New:Started"], mine[..3]);
        Assert.Single(mine, e => e == "New:Started");
        Assert.Contains("New:Physics", mine);
        Assert.Contains("New:Frame", mine);
    }

    [Fact]
    public void AComponentAddedToAnActiveObjectIsCreatedAtOnceAndStartsNextFrame()
    {
        var host = default(Recorder);
        _rig.LoadScene(rt => host = _rig.Recorded("Host"));
        _rig.Step();
        _rig.Take();

        host!.WhenFrame = h =>
        {
            h.WhenFrame = null;
            _rig.Record(h.Object, "New");
            // This marker is written once Record has returned, so create and enable appearing
            // ahead of it must have run inside the call.
            _rig.Events.Add("added");
        };
        _rig.Step();
        Assert.Equal(["Host:Frame", "New:Created", "New:Enabled", "added", "Host:AfterFrame"], _rig.Take());

        _rig.Step();
        // New starts before Host's frame, so starts run ahead of the whole frame pass, while its
        // frame call still follows Host's in creation order.
        Assert.Equal(["New:Started", "Host:Frame", "New:Frame", "Host:AfterFrame", "New:AfterFrame"], _rig.Take());
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWaitsForActivation()
    {
        _rig.LoadScene(_ => { });
        var o = _rig.Create("O");
        o.SetActive(false);
        var r = _rig.Record(o, "A");
        _rig.Step(3);
        // Three frames on an inactive object bring nothing at all, not even the create.
        Assert.Empty(_rig.Take());
        Assert.False(r.IsActiveAndEnabled);

        o.SetActive(true);
        // Create and enable come from SetActive itself, without a step; only the start waits for
        // the next frame.
        Assert.Equal(["A:Created", "A:Enabled"], _rig.Take());
        _rig.Step();
        Assert.Equal(["A:Started", "A:Frame", "A:AfterFrame"], _rig.Take());
    }

    public static TheoryData<string> DisableBeforeStartWays => new() { "disabled while built", "disabled in its own create", "disabled after being enabled" };

    [Theory]
    [MemberData(nameof(DisableBeforeStartWays))]
    public void AComponentDisabledBeforeItsStartStartsWhenEnabled(string how)
    {
        Recorder? a = null;
        _rig.LoadScene(rt =>
        {
            a = _rig.Recorded("A");
            if (how == "disabled while built")
            {
                // During the build no callback has run yet, so this switches the component off
                // before its create, while the other two ways act during the create or after the
                // enable.
                a.Enabled = false;
            }
            else if (how == "disabled in its own create")
            {
                a.WhenCreated = r => r.Enabled = false;
            }
        });
        if (how == "disabled after being enabled")
        {
            a!.Enabled = false;
        }

        _rig.Step(3);
        var before = _rig.Take();
        Assert.DoesNotContain("A:Started", before);
        Assert.DoesNotContain("A:Frame", before);

        a!.Enabled = true;
        // Only the enable arrives, so the create has already run, even for the component switched
        // off during the build.
        Assert.Equal(["A:Enabled"], _rig.Take());
        _rig.Step(2);
        Assert.Equal(["A:Started", "A:Frame", "A:AfterFrame", "A:Frame", "A:AfterFrame"], _rig.Take());
    }

    [Fact]
    public void ADisabledComponentGetsNoCallbacksAndResumesWithoutRestarting()
    {
        Recorder? a = null;
        _rig.LoadScene(rt => a = _rig.Record(_rig.Create("A"), "A", physics: true));
        _rig.Step(3);
        _rig.Take();

        a!.Enabled = false;
        // With physics recorded as well, six frames would show any physics, frame or after-frame
        // call that still got through.
        _rig.Step(6);
        Assert.Equal(["A:Disabled"], _rig.Take());

        a.Enabled = true;
        _rig.Step();
        var events = _rig.Take();
        // Setting Enabled raises the event at once, so it comes before anything from the step.
        Assert.Equal("A:Enabled", events[0]);
        Assert.DoesNotContain("A:Started", events);
        Assert.DoesNotContain("A:Created", events);
        Assert.Contains("A:Frame", events);
    }

    [Fact]
    public void DeactivatingDisablesAndReactivatingEnablesWithoutASecondCreateOrStart()
    {
        Recorder? a = null;
        _rig.LoadScene(rt => a = _rig.Recorded("A"));
        _rig.Step(2);
        _rig.Take();

        a!.Object.SetActive(false);
        Assert.Equal(["A:Disabled"], _rig.Take());
        // IsActiveAndEnabled also depends on the object being active, while Enabled is the
        // component's own flag and is untouched by SetActive.
        Assert.False(a.IsActiveAndEnabled);
        Assert.True(a.Enabled);
        _rig.Step(3);
        Assert.Empty(_rig.Take());

        a.Object.SetActive(true);
        Assert.Equal(["A:Enabled"], _rig.Take());
        _rig.Step();
        Assert.Equal(["A:Frame", "A:AfterFrame"], _rig.Take());
        Assert.Equal(1, a.StartCalls);
    }

    [Fact]
    public void ActivationFollowsTheHierarchyAndAChildsOwnFlagStaysPut()
    {
        SceneObject parent = null!, child = null!, grandchild = null!, hidden = null!;
        _rig.LoadScene(rt =>
        {
            parent = _rig.Recorded("P").Object;
            child = _rig.Recorded("C", parent).Object;
            grandchild = _rig.Recorded("G", child).Object;
            hidden = _rig.Recorded("H", parent).Object;
            // Switched off during the build, H misses its create, which then waits until H is
            // activated for the first time.
            hidden.SetActive(false);
        });
        Assert.DoesNotContain("H:Created", _rig.Take());
        _rig.Step();
        _rig.Take();

        parent.SetActive(false);
        // Deactivation travels from the parent downwards, and H is missing because it was inactive
        // already.
        Assert.Equal(["P:Disabled", "C:Disabled", "G:Disabled"], _rig.Take());
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["P:Enabled", "C:Enabled", "G:Enabled"], _rig.Take());
        Assert.True(grandchild.ActiveInHierarchy);
        // H has its own flag off, so reactivating the parent leaves it inactive.
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.ActiveInHierarchy);

        hidden.SetActive(true);
        // The create held back since the build is delivered now, ahead of the first enable.
        Assert.Equal(["H:Created", "H:Enabled"], _rig.Take());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MovingUnderAnInactiveParentDeactivatesAndMovingBackReactivates(bool keepWorldPose)
    {
        SceneObject off = null!;
        Recorder a = null!;
        _rig.LoadScene(rt =>
        {
            off = _rig.Create("Off");
            off.SetActive(false);
            a = _rig.Recorded("A");
        });
        _rig.Step();
        _rig.Take();

        // The events come from SetParent itself, with no step between. Both values of
        // keepWorldPose are tried because activation must follow the new parent either way.
        a.Transform.SetParent(off.Transform, keepWorldPose);
        Assert.Equal(["A:Disabled"], _rig.Take());
        Assert.False(a.Object.ActiveInHierarchy);

        // A null parent puts the object back at the top level, where its own active flag alone
        // decides.
        a.Transform.SetParent(null, keepWorldPose);
        Assert.Equal(["A:Enabled"], _rig.Take());
        Assert.True(a.Object.ActiveInHierarchy);
    }

    [Fact]
    public void ApplicationPauseFocusAndQuitReachLiveEnabledBehavioursOnly()
    {
        Recorder off = null!, disabled = null!;
        _rig.LoadScene(rt =>
        {
            _rig.Recorded("On");
            off = _rig.Recorded("Off");
            off.Object.SetActive(false);
            disabled = _rig.Recorded("Disabled");
            disabled.Enabled = false;
        });
        _rig.Step();
        _rig.Take();

        _rig.Runtime.SetPaused(true);
        // Repeating the pause, and the quit below, raises no second event.
        _rig.Runtime.SetPaused(true);
        _rig.Runtime.SetFocused(false);
        _rig.Runtime.SetPaused(false);
        _rig.Runtime.Quit();
        _rig.Runtime.Quit();

        // Off has an inactive object and Disabled a switched-off component; neither hears
        // anything, so both conditions are needed to be told.
        Assert.Equal(["On:Pause(True)", "On:Focus(False)", "On:Pause(False)", "On:Quit"], _rig.Take());
        Assert.True(_rig.Runtime.QuitRequested);
    }
    [Theory]
    [InlineData("added by a neighbour's create")]
    [InlineData("activated by an earlier object's create")]
    [InlineData("plain")]
    public void PlainComponentsHearOfEachActivationChangeOnce(string how)
    {
        ActivationProbe probe = null!;
        _rig.LoadScene(rt =>
        {
            var first = _rig.Recorded("First");
            var o = _rig.Create("O");
            switch (how)
            {
                case "added by a neighbour's create":
                    // The probe joins O while O is itself being woken, so both the add and the
                    // wake could notify it; it must be told once.
                    _rig.Record(o, "Adder").WhenCreated = r => probe = r.Object.AddComponent(new ActivationProbe());
                    break;
                case "activated by an earlier object's create":
                    probe = o.AddComponent(new ActivationProbe());
                    o.SetActive(false);
                    // First is created before O, so this activates O in the middle of the scene's
                    // wake, which then still has O ahead of it.
                    first.WhenCreated = _ => o.SetActive(true);
                    break;
                default:
                    probe = o.AddComponent(new ActivationProbe());
                    break;
            }
        });
        // Being created active counts as one notice: "created" comes without an "active" after it.
        Assert.Equal(["created"], probe.Notices);

        probe.Object.SetActive(false);
        probe.Object.SetActive(true);
        _rig.Runtime.Destroy(probe.Object);
        _rig.Step();
        // Only later changes are reported as active or inactive, and the destroy deactivates the
        // probe before its last notice.
        Assert.Equal(["created", "inactive", "active", "inactive", "destroyed"], probe.Notices);
    }
}

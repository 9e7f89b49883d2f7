/*
 * Checks which trigger messages objects receive as colliders overlap, in what order and how often.
 * Log puts a listener on an object, and the listeners write to the rig's shared event list as
 * listener, message and other, so "Zone:TriggerEnter:Ball" is the zone hearing about the ball.
 * Tests build a scene, step it and then compare the list without its stays, search it or count one
 * entry. The list grows for the whole test, so a test that cares only about later events has to
 * clear it first.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class TriggerEventTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_falling_body_enters_stays_in_and_leaves_a_static_trigger_and_both_sides_hear_it()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        _rig.Log(zone.Object);
        var ball = _rig.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.25f);
        _rig.Body(ball);
        _rig.Log(ball.Object);

        // The zone spans y = -0.5 to 0.5 and the ball starts at 3, so under earth gravity two
        // seconds carry it right through and far below.
        _rig.StepSeconds(2f);

        // The order is part of the check: for this pair the trigger hears each message before the
        // ball does.
        Assert.Equal(
            ["Zone:TriggerEnter:Ball", "Ball:TriggerEnter:Zone", "Zone:TriggerExit:Ball", "Ball:TriggerExit:Zone"],
            _rig.WithoutStays());
        var first = _rig.Events.IndexOf("Zone:TriggerEnter:Ball");
        var last = _rig.Events.IndexOf("Zone:TriggerExit:Ball");
        // Keeps each stay's index in the full list, so it can be placed between the enter and the
        // exit.
        var stays = _rig.Events.Select((e, i) => (e, i)).Where(x => x.e == "Zone:TriggerStay:Ball").Select(x => x.i).ToList();
        Assert.NotEmpty(stays);
        Assert.All(stays, i => Assert.InRange(i, first, last));
        Assert.Equal(stays.Count, _rig.Count("Ball:TriggerStay:Zone"));

        // A trigger never holds anything up.
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    /// <summary>
    /// What the moving kinematic body meets. In the last case the roles are swapped: the zone is
    /// solid and the mover carries the trigger.
    /// </summary>
    public enum Target
    {
        StaticTrigger,
        KinematicTrigger,
        StaticSolidWithKinematicTriggerMover,
    }

    // Jitter2 makes no contacts for kinematic–static or kinematic–kinematic pairs: these need our own pass.
    [Theory]
    [InlineData(Target.StaticTrigger)]
    [InlineData(Target.KinematicTrigger)]
    [InlineData(Target.StaticSolidWithKinematicTriggerMover)]
    public void A_kinematic_body_moved_by_its_transform_reports_enter_stay_and_exit(Target target)
    {
        var zone = _rig.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: target != Target.StaticSolidWithKinematicTriggerMover);
        if (target == Target.KinematicTrigger)
        {
            _rig.Body(zone, kinematic: true);
        }

        _rig.Log(zone.Object);
        var mover = _rig.Box("Mover", new Vector3(-5f, 1f, 0f), Vector3.One, trigger: target == Target.StaticSolidWithKinematicTriggerMover);
        _rig.Body(mover, kinematic: true);
        _rig.Log(mover.Object);

        var inside = new List<bool>();
        for (var frame = 0; frame < 120; frame++)
        {
            // Written straight to the transform, with no MovePosition. From -5, 120 frames of 0.1
            // end at 7, so the mover passes fully through the zone.
            mover.Transform.Position += new Vector3(0.1f, 0f, 0f);
            _rig.Step();
            inside.Add(MathF.Abs(mover.Transform.Position.X) < 1.5f);
        }

        // Enters (in either order) then exits, once each, on both sides.
        var events = _rig.WithoutStays();
        Assert.Equal(4, events.Count);
        Assert.Equal(["Mover:TriggerEnter:Zone", "Zone:TriggerEnter:Mover"], events.Take(2).Order());
        Assert.Equal(["Mover:TriggerExit:Zone", "Zone:TriggerExit:Mover"], events.Skip(2).Order());
        // The half widths 1 and 0.5 overlap while x is between -1.5 and 1.5, about 30 frames of
        // travel, so ten stays is a loose lower bound.
        Assert.True(_rig.Count("Zone:TriggerStay:Mover") > 10);

        // The kinematic bodies went where they were put, the zone did not move.
        Assert.Equal(new Vector3(7f, 1f, 0f), mover.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0f, 1f, 0f), zone.Transform.Position);
    }

    [Fact]
    public void Stay_fires_on_every_physics_step_after_the_enter()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        _rig.Log(zone.Object);
        // Starts inside the zone, so the first physics step already brings the enter.
        var mover = _rig.Box("Mover", new Vector3(0f, 0f, 0f), Vector3.One);
        _rig.Body(mover, kinematic: true);
        var fixedStart = _rig.Runtime.Clock.FixedTime;

        _rig.Step(45);

        // Physics steps are counted from the fixed clock and not assumed to equal the 45 frames.
        // For example, 0.9 s / 0.02 gives 45 steps: one enter and 44 stays. Rounding absorbs float
        // error in the division.
        var steps = (int)Math.Round((_rig.Runtime.Clock.FixedTime - fixedStart) / 0.02);
        Assert.Equal(1, _rig.Count("Zone:TriggerEnter:Mover"));
        Assert.Equal(steps - 1, _rig.Count("Zone:TriggerStay:Mover"));
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_through_the_body_and_names_itself_to_the_trigger()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true);
        var zoneLog = _rig.Log(zone.Object);
        var car = _rig.Create("Car", new Vector3(0f, 3f, 0f));
        _rig.Body(car.AddComponent<BoxCollider>());
        _rig.Log(car);
        // Has no body of its own, so it belongs to the car's.
        var wheel = _rig.Sphere("Wheel", new Vector3(3f, 0f, 0f), 0.3f, parent: car);
        _rig.Log(wheel.Object);

        // Only the wheel dips into the zone's edge, then the car is lifted out.
        car.GetComponent<RigidBody>()!.UseGravity = false;
        // The wheel's offset of 3 puts it at x = -1, within the zone's -2 to 2, while the car's
        // centre stays outside at -4.
        car.Transform.Position = new Vector3(-4f, 0.2f, 0f);
        _rig.Step(3);
        car.Transform.Position = new Vector3(-4f, 5f, 0f);
        _rig.Step(3);

        Assert.Contains("Zone:TriggerEnter:Wheel", _rig.Events);
        // One overlap is heard by both the wheel and the car that owns the body, but the zone is
        // told about the wheel only.
        Assert.Contains("Car:TriggerEnter:Zone", _rig.Events);
        Assert.Contains("Wheel:TriggerEnter:Zone", _rig.Events);
        Assert.Contains("Car:TriggerExit:Zone", _rig.Events);
        Assert.DoesNotContain("Zone:TriggerEnter:Car", _rig.Events);
        Assert.Same(wheel, zoneLog.TriggerOthers[0]);
        Assert.Same(car.GetComponent<RigidBody>(), wheel.AttachedRigidBody);
    }

    public enum Leave
    {
        DisableTrigger,
        DisableBodyCollider,
        DeactivateBodyObject,
        DestroyTrigger,
    }

    /// <summary>
    /// The flags say which side still hears the exit. An object whose collider was merely disabled
    /// does, while a deactivated or destroyed object hears nothing.
    /// </summary>
    [Theory]
    [InlineData(Leave.DisableTrigger, true, true)]
    [InlineData(Leave.DisableBodyCollider, true, true)]
    [InlineData(Leave.DeactivateBodyObject, true, false)]
    [InlineData(Leave.DestroyTrigger, false, true)]
    public void A_collider_that_leaves_the_world_ends_its_overlaps_with_exit(Leave how, bool zoneHears, bool moverHears)
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        _rig.Log(zone.Object);
        var mover = _rig.Box("Mover", Vector3.Zero, Vector3.One);
        _rig.Body(mover, kinematic: true);
        _rig.Log(mover.Object);
        _rig.Step(5);
        Assert.Contains("Zone:TriggerEnter:Mover", _rig.Events);
        // Removes the first enter, so that any enter found at the end would be a new one.
        _rig.Events.Clear();

        switch (how)
        {
            case Leave.DisableTrigger:
                zone.Enabled = false;
                break;
            case Leave.DisableBodyCollider:
                mover.Enabled = false;
                break;
            case Leave.DeactivateBodyObject:
                mover.Object.SetActive(false);
                break;
            default:
                _rig.Runtime.Destroy(zone.Object);
                break;
        }

        _rig.Step(5);

        Assert.Equal(zoneHears ? 1 : 0, _rig.Count("Zone:TriggerExit:Mover"));
        Assert.Equal(moverHears ? 1 : 0, _rig.Count("Mover:TriggerExit:Zone"));
        // A destroy lands at the end of its frame, so a stay may come first; nothing follows the exit.
        var exit = _rig.Events.FindIndex(e => e.Contains("Exit"));
        // Each row expects at least one exit, so the counts above guarantee that the index was
        // found.
        Assert.DoesNotContain(_rig.Events.Skip(exit), e => e.Contains("Stay") || e.Contains("Enter"));
        Assert.DoesNotContain(_rig.Events, e => e.Contains("Enter"));
    }

    [Fact]
    public void Reenabling_a_collider_inside_a_trigger_enters_again()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        _rig.Log(zone.Object);
        var mover = _rig.Box("Mover", Vector3.Zero, Vector3.One);
        _rig.Body(mover, kinematic: true);
        _rig.Step(3);
        mover.Enabled = false;
        _rig.Step(3);
        mover.Enabled = true;
        _rig.Step(3);

        // Only the zone has a listener, so each change appears once. If disabling did not end the
        // overlap, the return would show up as a stay and not as a second enter.
        Assert.Equal(["Zone:TriggerEnter:Mover", "Zone:TriggerExit:Mover", "Zone:TriggerEnter:Mover"], _rig.WithoutStays());
    }

    [Fact]
    public void Disabled_behaviours_still_hear_triggers_but_inactive_objects_do_not()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var disabled = _rig.Log(zone.Object);
        // Switches off the listener alone. Its object stays active, and that is what decides
        // whether messages arrive.
        disabled.Enabled = false;
        var quietParent = _rig.Create("Quiet", Vector3.Zero);
        var child = _rig.Create("Listener", Vector3.Zero, quietParent);
        _rig.Log(child);
        quietParent.SetActive(false);
        var mover = _rig.Box("Mover", Vector3.Zero, Vector3.One);
        _rig.Body(mover, kinematic: true);

        _rig.Step(3);

        Assert.Contains("Zone:TriggerEnter:Mover", _rig.Events);
        Assert.DoesNotContain(_rig.Events, e => e.StartsWith("Listener:"));
    }

    [Fact]
    public void Two_static_colliders_overlapping_report_nothing()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        _rig.Log(zone.Object);
        var wall = _rig.Box("Wall", Vector3.Zero, Vector3.One);
        _rig.Log(wall.Object);

        _rig.Step(10);

        // Neither object has a body, so the pair is not reported even though one is a trigger and
        // the wall lies wholly inside it.
        Assert.Empty(_rig.Events);
    }
}

/*
 * Drops and moves bodies in a PhysicsRig and checks which collision callbacks reach each side.
 * ContactLog components, attached before stepping, write into the rig's shared Events list and
 * keep the Collision objects for closer checks. Each test builds its objects, steps simulated
 * time, then compares the list and often a final height. Only objects given a log add entries, so
 * a side that is missing from the list may simply not be watched.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class CollisionEventTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Landing_reports_one_enter_to_each_side_with_the_others_tag_and_contacts()
    {
        var ground = _rig.Ground();
        ground.Object.Tag = "Road";
        var groundLog = _rig.Log(ground.Object);
        var ball = _rig.Sphere("Ball", new Vector3(0f, 2f, 0f), 0.5f);
        ball.Object.Tag = "Player";
        _rig.Body(ball);
        var ballLog = _rig.Log(ball.Object);

        // Falls, lands, settles and sleeps: one contact all along.
        _rig.StepSeconds(3f);

        // Sorting in descending order puts the Ground entry first, so the check does not depend on
        // which side is called first. Matching the whole list also rules out an exit or second
        // enter while the ball settles.
        Assert.Equal(["Ground:CollisionEnter:Ball", "Ball:CollisionEnter:Ground"], _rig.Events.Order().Reverse());
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("Road", hit.Tag);
        Assert.Same(ground, hit.Collider);
        Assert.Same(ball, hit.ThisCollider);
        Assert.Null(hit.RigidBody);
        Assert.NotEmpty(hit.Contacts);
        Assert.All(hit.Contacts, c => Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point up, towards the ball"));
        Assert.All(hit.Contacts, c => Assert.InRange(c.Point.Y, -0.1f, 0.1f));

        // Met falling 1.5 m: about sqrt(2 g h) = 5.4 m/s.
        Assert.InRange(hit.RelativeVelocity.Y, -6f, -5f);
        Assert.True(hit.Impulse.Y > 0f);

        var seen = Assert.Single(groundLog.Collisions);
        Assert.Equal("Player", seen.Tag);
        Assert.Same(ball.AttachedRigidBody, seen.RigidBody);
        Assert.All(seen.Contacts, c => Assert.True(c.Normal.Y < -0.99f));
        // Each side gets the velocity from its own point of view: about -5.4 m/s in Y for the
        // ball, +5.4 for the ground.
        Assert.Equal(-hit.RelativeVelocity, seen.RelativeVelocity);
    }

    [Fact]
    public void Lifting_a_resting_body_away_reports_exit()
    {
        var ground = _rig.Ground();
        _rig.Log(ground.Object);
        var box = _rig.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _rig.Body(box);
        _rig.StepSeconds(0.5f);
        // Drops the enter from the crate's first contact, so the final check sees only what the
        // lift causes.
        _rig.Events.Clear();

        // Three frames last 0.05 s, enough for two 0.02 s steps to notice the gap, and far too
        // short to fall back 10 m.
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        _rig.Step(3);

        Assert.Equal(["Ground:CollisionExit:Crate"], _rig.Events);
    }

    [Fact]
    public void A_child_collider_hitting_something_reports_through_the_body()
    {
        var ground = _rig.Ground();
        _rig.Log(ground.Object);
        var car = _rig.Create("Car", new Vector3(0f, 2f, 0f));
        _rig.Body(car.AddComponent<BoxCollider>());
        _rig.Log(car);
        _rig.Box("Bumper", new Vector3(0f, -0.75f, 0f), new Vector3(1f, 0.5f, 1f), parent: car);

        _rig.StepSeconds(2f);

        // The log sits on the car, which owns the body, yet hears of its child's contact. The
        // ground is told the object of the collider it met, so its entry names Bumper.
        Assert.Contains("Car:CollisionEnter:Ground", _rig.Events);
        Assert.Contains("Ground:CollisionEnter:Bumper", _rig.Events);
        Assert.DoesNotContain("Ground:CollisionEnter:Car", _rig.Events);

        // Resting on the bumper, whose bottom is 1 m below the car's origin.
        Assert.InRange(car.Transform.Position.Y, 0.97f, 1.02f);
    }

    [Fact]
    public void Disabling_a_collider_in_its_enter_callback_ends_the_contact_and_lets_the_body_through()
    {
        _rig.Ground();
        var pole = _rig.Box("Pole", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f));
        var hit = pole.Object.AddComponent<DisableOnHit>();
        var ball = _rig.Sphere("Ball", new Vector3(0f, 4f, 0f), 0.25f);
        _rig.Body(ball);
        _rig.Log(ball.Object);

        _rig.StepSeconds(2f);

        Assert.Equal(1, hit.Hits);
        // The ball meets the pole's top at y = 2, loses that contact once the callback disables
        // the collider, then falls on to the ground and rests at its radius, 0.25.
        Assert.Equal(["Ball:CollisionEnter:Pole", "Ball:CollisionExit:Pole", "Ball:CollisionEnter:Ground"], _rig.Events);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }
}

/*
 * Runs rigid bodies through a live PhysicsRig and checks how they move when kinematic, frozen,
 * teleported, deactivated, put to sleep or driven by forces and torques. A test places colliders,
 * attaches bodies to them, advances the simulation and reads transforms and velocities back. xUnit
 * builds a new instance for each test case, so each one has its own rig and Dispose tears it down
 * afterwards. Exact equality is asserted where a value must be held or set outright, and a
 * tolerance is given where integration may leave a rounding error.
 */
using System.Numerics;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class RigidBodyTests : IDisposable
{
    private static readonly Vector3Comparer Near = new(1e-3f);

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_kinematic_body_is_not_pushed_by_a_heavy_dynamic_one()
    {
        var wall = _rig.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 4f));
        _rig.Body(wall, kinematic: true);
        var ram = _rig.Box("Ram", new Vector3(-3f, 1f, 0f), Vector3.One);
        var ramBody = _rig.Body(ram, gravity: false);
        ramBody.Mass = 1000f;
        ramBody.Velocity = new Vector3(10f, 0f, 0f);

        _rig.StepSeconds(1f);

        Assert.Equal(new Vector3(0f, 1f, 0f), wall.Transform.Position);
        Assert.Equal(Quaternion.Identity, wall.Transform.Rotation);
        // The wall's near face is at x = -0.5 and the ram is 0.5 deep on each side, so they touch
        // with the ram's centre at -1. The limit of -0.9 allows 0.1 of penetration; an unhindered
        // ram would be near x = 7 by now.
        Assert.True(ram.Transform.Position.X < -0.9f, $"the ram went through to {ram.Transform.Position}");
    }

    [Fact]
    public void Freeze_all_holds_a_body_still_under_gravity_and_impact()
    {
        var start = new Vector3(0f, 3f, 0f);
        var frozen = _rig.Box("Frozen", start, Vector3.One);
        var body = _rig.Body(frozen);
        body.Constraints = RigidBodyConstraints.FreezeAll;
        // Off centre by 0.3 in Y and 0.2 in Z, so the hit would also spin a body that was free to
        // turn.
        var ram = _rig.Box("Ram", new Vector3(-4f, 3.3f, 0.2f), Vector3.One);
        var ramBody = _rig.Body(ram, gravity: false);
        ramBody.Mass = 50f;
        ramBody.Velocity = new Vector3(20f, 0f, 0f);

        _rig.StepSeconds(2f);

        Assert.Equal(start, frozen.Transform.Position);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        // A held pose is not enough: gravity or the impact could still build up in the velocities
        // and break loose once the constraints are lifted.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        Assert.True(ram.Transform.Position.X < -0.9f, "the ram should bounce off");
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezePositionX, 0)]
    [InlineData(RigidBodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidBodyConstraints.FreezePositionZ, 2)]
    public void A_frozen_position_axis_does_not_move(RigidBodyConstraints constraint, int axis)
    {
        var box = _rig.Box("Box", new Vector3(1f, 5f, 1f), Vector3.One);
        var body = _rig.Body(box);
        body.Constraints = constraint;
        // All three axes start with speed, so the frozen one has something to suppress. Without
        // drag, X and Z cover 3 × 0.5 = 1.5, and Y about 3 - 1.2 = 1.8 under earth gravity, well
        // clear of the 0.5 threshold.
        body.Velocity = new Vector3(3f, 6f, 3f);

        _rig.StepSeconds(0.5f);

        var moved = box.Transform.Position - new Vector3(1f, 5f, 1f);
        for (var i = 0; i < 3; i++)
        {
            if (i == axis)
            {
                Assert.Equal(0f, moved[i]);
            }
            else
            {
                Assert.True(MathF.Abs(moved[i]) > 0.5f, $"axis {i} should move, moved {moved}");
            }
        }
    }

    [Fact]
    public void Freezing_rotation_about_x_and_z_keeps_a_body_upright_through_a_tumble()
    {
        _rig.Ground();
        var car = _rig.Box("Car", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 4f));
        var body = _rig.Body(car);
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        // The spin is set after the constraints, with parts about both frozen axes, so they must
        // cancel spin given directly as well as the torque of the knock.
        body.AngularVelocity = new Vector3(4f, 1f, 4f);

        // Knocked on a corner while falling.
        body.AddForceAtPosition(new Vector3(0f, 0f, 300f), car.Transform.Position + new Vector3(1f, 0.5f, 2f), ForceMode.Impulse);
        _rig.StepSeconds(2f);

        Assert.Equal(Vector3.UnitY, car.Transform.Up, Near);
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Z);
        // A body with all rotation frozen would pass the checks above. A changed yaw proves that Y
        // was left free.
        Assert.NotEqual(0f, MathUtil.Wrap180(car.Transform.EulerAngles.Y));
    }

    [Fact]
    public void SetPose_teleports_in_one_step_keeping_velocity_and_constraints()
    {
        var box = _rig.Box("Car", Vector3.Zero, Vector3.One);
        var body = _rig.Body(box, gravity: false);
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(5f, 0f, 0f);
        _rig.Step(3);

        var turned = MathUtil.Euler(0f, 90f, 0f);
        body.SetPose(new Vector3(0f, 10f, 0f), turned);
        // The transform shows the new pose at once, before a step has run.
        Assert.Equal(new Vector3(0f, 10f, 0f), box.Transform.Position);

        _rig.Runtime.Step(0.02f);

        Assert.Equal(new Vector3(5f, 0f, 0f), body.Velocity, Near);
        Assert.Equal(RigidBodyConstraints.FreezeRotation, body.Constraints);
        // One step of 5 × 0.02 = 0.1 along world X from the new place. The velocity is not turned
        // with the body, although it now faces another way.
        Assert.Equal(new Vector3(0.1f, 10f, 0f), box.Transform.Position, Near);
        Assert.Equal(Vector3.UnitX, box.Transform.Forward, Near);
    }

    [Fact]
    public void Setting_the_transform_of_a_moving_body_teleports_it_and_keeps_its_velocity()
    {
        var box = _rig.Box("Ball", Vector3.Zero, Vector3.One);
        var body = _rig.Body(box, gravity: false);
        body.Velocity = new Vector3(0f, 0f, 2f);
        _rig.Step(5);

        box.Transform.Position = new Vector3(100f, 0f, 0f);
        _rig.Runtime.Step(0.02f);

        // The write replaced the whole position, so the Z drift of the first five steps is gone
        // and only the last step's 2 × 0.02 = 0.04 remains.
        Assert.Equal(new Vector3(100f, 0f, 0.04f), box.Transform.Position, Near);
        Assert.Equal(new Vector3(0f, 0f, 2f), body.Velocity, Near);
    }

    // Mass 2, 10 along X, one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expected)
    {
        var box = _rig.Box("Box", Vector3.Zero, Vector3.One);
        var body = _rig.Body(box, gravity: false);
        // With a mass of 1, Force and Acceleration would give the same result, and so would
        // Impulse and VelocityChange.
        body.Mass = 2f;
        _rig.Step();

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        _rig.Runtime.Step(0.02f);

        // Force gives 10 / 2 × 0.02 = 0.1 and Acceleration 10 × 0.02 = 0.2, without the mass.
        // Impulse gives 10 / 2 = 5, without the time, and VelocityChange adds the 10 as it is.
        Assert.Equal(expected, body.Velocity.X, 4);
        _rig.Runtime.Step(0.02f);
        // No force was added for this second step, so an unchanged speed shows that the first step
        // used the force up.
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void A_torque_impulse_spins_a_cube_by_its_inertia()
    {
        var box = _rig.Box("Cube", Vector3.Zero, Vector3.One);
        var body = _rig.Body(box, gravity: false);
        body.Mass = 6f;
        // Drag would take a little off the spin during the step and blur the expected 3.
        body.AngularDrag = 0f;
        _rig.Step();

        // A unit cube of mass 6 has inertia 6/6 = 1 about each axis.
        body.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
        _rig.Runtime.Step(0.02f);

        Assert.Equal(new Vector3(0f, 3f, 0f), body.AngularVelocity, Near);
        // The velocity of a point is spin × offset from the centre: (0, 3, 0) × (1, 0, 0) = (0, 0,
        // -3).
        Assert.Equal(new Vector3(0f, 0f, -3f), body.GetPointVelocity(new Vector3(1f, 0f, 0f)), Near);
    }

    [Fact]
    public void The_centre_of_mass_follows_the_solid_colliders_and_the_object_keeps_its_origin()
    {
        var car = _rig.Create("Car", new Vector3(0f, 5f, 0f));
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        _rig.Box("Chassis", new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 4f), parent: car);
        // If the trigger counted towards the mass, its offset of 10 would pull the centre far
        // along Z.
        _rig.Box("Sensor", new Vector3(0f, 0f, 10f), new Vector3(5f, 5f, 5f), trigger: true, parent: car);
        _rig.Step();

        Assert.Equal(new Vector3(0f, 1f, 0f), body.CenterOfMass, Near);
        // The local centre (0, 1, 0) plus the car's height of 5.
        Assert.Equal(new Vector3(0f, 6f, 0f), body.WorldCenterOfMass, Near);

        // Spinning about the centre of mass swings the origin round it.
        body.AngularVelocity = new Vector3(0f, 0f, MathF.PI);
        _rig.StepSeconds(1f);
        // At π radians per second the origin swings about half a turn, from below the centre
        // towards above it, while the centre itself must stay put. The wider tolerance leaves room
        // for error gathered over a second of steps.
        Assert.Equal(new Vector3(0f, 6f, 0f), body.WorldCenterOfMass, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void MovePosition_sweeps_a_kinematic_body_which_pushes_what_is_in_its_way()
    {
        _rig.Ground();
        var crate = _rig.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _rig.Body(crate);
        var pusher = _rig.Box("Pusher", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 3f));
        var body = _rig.Body(pusher, kinematic: true);
        _rig.StepSeconds(0.5f);

        var x = -3f;
        _rig.Runtime.Clock.TimeScale = 1f;
        for (var i = 0; i < 60; i++)
        {
            x += 0.05f;
            // A new target before each step moves the body 0.05 in 0.02 s, a speed of 2.5 that
            // contacts can pass on to the crate.
            body.MovePosition(new Vector3(x, 0.5f, 0f));
            _rig.Runtime.Step(0.02f);
        }

        Assert.Equal(new Vector3(x, 0.5f, 0f), pusher.Transform.Position);
        // The pusher ends near x = 0, where the crate began. Their half widths add up to 1, so the
        // crate's centre must be that far ahead, less 0.1 of slack.
        Assert.True(crate.Transform.Position.X > x + 0.9f, $"crate at {crate.Transform.Position}, pusher at {x}");
    }

    [Fact]
    public void A_deactivated_body_comes_back_at_rest_where_its_transform_is()
    {
        var ball = _rig.Sphere("Ball", Vector3.Zero, 0.5f);
        var body = _rig.Body(ball, gravity: false);
        body.Velocity = new Vector3(3f, 0f, 0f);
        _rig.Step(3);

        ball.Object.SetActive(false);
        // Moved while inactive, so the transform is the only source for the pose the body comes
        // back with.
        ball.Transform.Position = new Vector3(0f, 7f, 0f);
        _rig.Step(3);
        ball.Object.SetActive(true);
        _rig.Step(3);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(new Vector3(0f, 7f, 0f), ball.Transform.Position);
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        _rig.Ground();
        var box = _rig.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = _rig.Body(box);
        _rig.Step(2);
        // Two steps are too few to fall asleep unaided, so the sleep seen next comes from the
        // call.
        Assert.False(body.IsSleeping);

        body.Sleep();
        Assert.True(body.IsSleeping);
        _rig.Step(2);
        Assert.True(body.IsSleeping);

        body.WakeUp();
        _rig.Step(1);
        Assert.False(body.IsSleeping);
    }
}

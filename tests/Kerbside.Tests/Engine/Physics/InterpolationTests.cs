/*
 * Checks the pose a RigidBody offers for drawing against the pose its Transform holds for game
 * logic. The two may differ only for a moving body set to Interpolate, and
 * PhysicsInterpolationAlpha says how far the blend has gone. The tests cover the alpha itself, the
 * blend, and the cases where there must be none: teleports, other modes, kinematic bodies and
 * stopped time. The frame counts are picked for the alpha they leave, so changing the step length
 * or frame rate breaks the expected numbers.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

/// <summary>
/// Bodies stepped at 0.03 s and drawn at 60 fps: the drawn pose sits between the last two step
/// poses, by the share of the next step the frame has already used up.
/// </summary>
public sealed class InterpolationTests : IDisposable
{
    /// <summary>
    /// A 1/60 s frame is 5/9 of this step, so alpha moves in ninths and the pattern repeats every
    /// nine frames, or five steps.
    /// </summary>
    private const float FixedStep = 0.03f;
    private static readonly Vector3Comparer Near = new(1e-4f);

    private readonly PhysicsRig _rig = new();

    /// <summary>
    /// Replaces the rig's 0.02 s step before any frame has run.
    /// </summary>
    public InterpolationTests() => _rig.Runtime.Clock.FixedDeltaTime = FixedStep;

    public void Dispose() => _rig.Dispose();

    // Frame n ends n/60 s in; the steps taken by then are whole 0.03 s, the rest is the alpha.
    [Theory]
    [InlineData(1, 5f / 9f)]
    [InlineData(2, 1f / 9f)]
    [InlineData(3, 6f / 9f)]
    [InlineData(4, 2f / 9f)]
    [InlineData(5, 7f / 9f)]
    [InlineData(8, 4f / 9f)]
    [InlineData(9, 0f)]
    [InlineData(10, 5f / 9f)]
    public void Alpha_is_the_accumulator_left_after_the_frames_steps(int frames, float alpha)
    {
        _rig.Step(frames);

        // Frame 4 ends at 66.7 ms; two steps cover 60 ms, and the remaining 6.7 of 30 ms give 2/9.
        // Frame 9 ends right on the fifth step, so alpha is back at 0.
        Assert.Equal(alpha, _rig.Runtime.PhysicsInterpolationAlpha, 1e-4f);
    }

    [Fact]
    public void A_falling_spinning_body_is_drawn_between_its_last_two_step_poses()
    {
        var ball = _rig.Sphere("Ball", new Vector3(0f, 20f, 0f), 0.5f);
        var body = _rig.Body(ball);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        // Without drag the spin stays at 3 rad/s, so each step turns the ball by the same angle.
        body.AngularDrag = 0f;
        body.Velocity = new Vector3(0f, -2f, 0f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        var wing = _rig.Create("Wing", new Vector3(1f, 0f, 0f), ball.Object);

        var steps = 0;
        var between = 0;
        var stepPosition = ball.Transform.Position;
        var stepRotation = ball.Transform.Rotation;
        var previousPosition = stepPosition;
        var previousRotation = stepRotation;
        for (var frame = 0; frame < 14; frame++)
        {
            _rig.Step();
            // A changed position is the sign that a step ran. The starting speed makes every step
            // move the ball, and a frame is shorter than a step, so no more than one can run and
            // no pose is missed.
            if (ball.Transform.Position != stepPosition)
            {
                steps++;
                (previousPosition, previousRotation) = (stepPosition, stepRotation);
                (stepPosition, stepRotation) = (ball.Transform.Position, ball.Transform.Rotation);
            }

            var alpha = _rig.Runtime.PhysicsInterpolationAlpha;
            var drawn = body.InterpolatedPosition;
            // Until the first step both poses are the starting one, and the blend gives that pose
            // for any alpha.
            Assert.Equal(Vector3.Lerp(previousPosition, stepPosition, alpha), drawn, Near);
            var expectedRotation = Quaternion.Slerp(previousRotation, stepRotation, alpha);
            // The absolute value is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(expectedRotation, body.InterpolatedRotation)) > 0.99999f, $"frame {frame}: drawn rotation {body.InterpolatedRotation}, expected {expectedRotation}");

            // A child is carried rigidly with the drawn body.
            var wingAt = body.InterpolatedLocalToWorld(wing.Transform).Translation;
            Assert.Equal(drawn + Vector3.Transform(Vector3.UnitX, body.InterpolatedRotation), wingAt, Near);

            // Near alpha 0 the drawn pose is the previous step's pose, so the strict check would
            // fail there.
            if (steps > 0 && alpha > 0.05f)
            {
                // Strictly in between: behind the physics pose, ahead of the one before it.
                Assert.InRange(drawn.Y, stepPosition.Y + 1e-4f, previousPosition.Y - 1e-4f);
                between++;
            }

            // Game logic still sees the step pose.
            Assert.Equal(stepPosition, ball.Transform.Position);
        }

        // 14 frames last 233 ms, which holds seven whole steps of 30 ms.
        Assert.Equal(7, steps);
        // Two of the 14 frames do not count: the first, before any step, and the ninth, where
        // alpha is 0.
        Assert.Equal(12, between);
    }

    public enum Teleport
    {
        SetPose,
        BodyPosition,
        TransformPosition,
        Reactivate,
    }

    [Theory]
    [InlineData(Teleport.SetPose)]
    [InlineData(Teleport.BodyPosition)]
    [InlineData(Teleport.TransformPosition)]
    [InlineData(Teleport.Reactivate)]
    public void A_teleport_is_drawn_at_its_target_with_nothing_in_between(Teleport how)
    {
        var ball = _rig.Sphere("Ball", new Vector3(0f, 20f, 0f), 0.5f);
        var body = _rig.Body(ball);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        // Ten frames leave alpha at 5/9 between two different poses, so a blend is under way when
        // the teleport comes.
        _rig.Step(10);
        var target = new Vector3(0f, 50f, 100f);

        switch (how)
        {
            case Teleport.SetPose:
                body.SetPose(target, Quaternion.Identity);
                break;
            case Teleport.BodyPosition:
                body.Position = target;
                break;
            case Teleport.TransformPosition:
                ball.Transform.Position = target;
                break;
            default:
                // The move happens while the object is inactive, so the body has to come back
                // without its old poses.
                ball.Object.SetActive(false);
                ball.Transform.Position = target;
                ball.Object.SetActive(true);
                break;
        }

        // Checked before any further step, so the teleport itself must reset the drawn pose.
        Assert.Equal(target, body.InterpolatedPosition);
        for (var frame = 0; frame < 6; frame++)
        {
            _rig.Step();
            var drawn = body.InterpolatedPosition;
            // Gravity never changes Z, so a blend with the old pose at Z = 0 would show here: 5/9
            // of the way would be 55.6 instead of 100.
            Assert.Equal(target.Z, drawn.Z, 1e-4f);
            Assert.InRange(drawn.Y, ball.Transform.Position.Y - 1e-4f, target.Y);
        }
    }

    public enum Plain
    {
        InterpolationNone,
        Extrapolate,
        Kinematic,
    }

    [Theory]
    [InlineData(Plain.InterpolationNone)]
    [InlineData(Plain.Extrapolate)]
    [InlineData(Plain.Kinematic)]
    public void A_body_that_does_not_interpolate_is_drawn_at_its_step_pose(Plain kind)
    {
        var ball = _rig.Sphere("Ball", new Vector3(0f, 20f, 0f), 0.5f);
        // The kinematic case still asks for Interpolate below, which shows that being kinematic is
        // enough to turn the blend off.
        var body = _rig.Body(ball, kinematic: kind == Plain.Kinematic);
        body.Interpolation = kind switch
        {
            Plain.InterpolationNone => RigidBodyInterpolation.None,
            Plain.Extrapolate => RigidBodyInterpolation.Extrapolate,
            _ => RigidBodyInterpolation.Interpolate,
        };
        body.Velocity = new Vector3(4f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 3f, 0f);
        var wing = _rig.Create("Wing", new Vector3(1f, 0f, 0f), ball.Object);
        _rig.Step(6);
        var start = ball.Transform.Position;

        for (var frame = 0; frame < 4; frame++)
        {
            _rig.Step();
            // Compared without a tolerance: it must be the step pose itself, not a blend close to
            // it.
            Assert.Equal(ball.Transform.Position, body.InterpolatedPosition);
            Assert.Equal(ball.Transform.Rotation, body.InterpolatedRotation);
            Assert.Equal(wing.Transform.LocalToWorld, body.InterpolatedLocalToWorld(wing.Transform));
        }

        // Frames 7 to 10 contain two steps of 0.12 m each, 0.24 m in all, so the equalities above
        // were not met by a body at rest. This holds for the kinematic case too.
        Assert.True(ball.Transform.Position.X > start.X + 0.2f, "the body should be moving");
    }

    [Fact]
    public void Stopped_time_draws_the_step_pose_and_nothing_moves()
    {
        var ball = _rig.Sphere("Ball", new Vector3(0f, 20f, 0f), 0.5f);
        var body = _rig.Body(ball);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        // Seven frames are three steps and 26.7 ms, an alpha of 8/9, so the drawn pose is still
        // behind the step pose when time stops.
        _rig.Step(7);
        Assert.InRange(_rig.Runtime.PhysicsInterpolationAlpha, 0.1f, 0.9f);
        var frozen = ball.Transform.Position;

        _rig.Runtime.Clock.TimeScale = 0f;
        for (var frame = 0; frame < 5; frame++)
        {
            _rig.Step();
            // An alpha of 1 means the latest step pose, so drawing does not hang partway through a
            // blend while time stands still.
            Assert.Equal(1f, _rig.Runtime.PhysicsInterpolationAlpha);
            Assert.Equal(frozen, ball.Transform.Position);
            Assert.Equal(frozen, body.InterpolatedPosition);
        }
    }
}

/*
 * Checks the two ways to stop colliders from touching: the layer matrix in PhysicsSettings, which
 * works on layer pairs, and IgnoreCollision on the world, which works on one pair of colliders.
 * Most tests drop a ball on the ground, change a filter before or after it lands, and read the
 * ball's height to see whether the ground still holds it. Trigger tests read the event list
 * instead, as nothing there falls.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class CollisionFilterTests : IDisposable
{
    private const int Cars = 13;
    private const int OnFoot = 6;

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fetched through this test's own runtime, the one the rig steps.
    /// </summary>
    private PhysicsSettings Settings => PhysicsSettings.Of(_rig.Runtime);

    /// <summary>
    /// The ball's underside starts 0.5 m up, a fall of about 0.32 s, so the 1.5 s that tests wait
    /// is ample for it to land and settle.
    /// </summary>
    private (BoxCollider Ground, SphereCollider Ball) BallAboveGround(int ballLayer)
    {
        var ground = _rig.Ground();
        var ball = _rig.Sphere("Ball", new Vector3(0f, 1f, 0f), 0.5f);
        ball.Object.Layer = ballLayer;
        _rig.Body(ball);
        return (ground, ball);
    }

    public enum When
    {
        BeforeContact,
        WhileResting,
    }

    // Switching a pair off while it rests must drop the existing contact too, not only stop new ones.
    [Theory]
    [InlineData(When.BeforeContact, Cars, 0, true)]
    [InlineData(When.BeforeContact, Cars, 5, false)]
    [InlineData(When.WhileResting, Cars, 0, true)]
    [InlineData(When.WhileResting, 0, Cars, true)]
    [InlineData(When.WhileResting, OnFoot, Cars, false)]
    public void The_layer_matrix_switches_a_pair_off(When when, int a, int b, bool fallsThrough)
    {
        // The ball is on Cars and the ground on layer 0, so only that pair matters here. Rows
        // naming layer 5 or OnFoot must leave the ball supported.
        var (_, ball) = BallAboveGround(Cars);
        if (when == When.WhileResting)
        {
            _rig.StepSeconds(1.5f);
        }

        Settings.IgnoreLayerCollision(a, b);
        _rig.StepSeconds(1f);

        // A supported ball rests at y = 0.5, while one second of free fall drops it about 4.9 m,
        // so -1 separates the two outcomes clearly.
        Assert.Equal(fallsThrough, ball.Transform.Position.Y < -1f);
        // Asked with the layers swapped, since a pair must read the same in either order.
        Assert.True(Settings.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void Turning_the_matrix_back_on_restores_contacts()
    {
        var (_, ball) = BallAboveGround(Cars);
        Settings.IgnoreLayerCollision(Cars, 0);
        Settings.IgnoreLayerCollision(Cars, 0, ignore: false);

        _rig.StepSeconds(1.5f);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Moving_an_object_to_a_switched_off_layer_drops_its_resting_contact()
    {
        var (_, ball) = BallAboveGround(0);
        Settings.IgnoreLayerCollision(Cars, 0);
        _rig.StepSeconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // The matrix stays as it was; only the ball's layer changes, and that alone has to end a
        // contact that already exists.
        ball.Object.Layer = Cars;
        _rig.StepSeconds(1f);

        Assert.True(ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void The_layer_matrix_silences_triggers_too()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        zone.Object.Layer = 3;
        _rig.Log(zone.Object);
        var mover = _rig.Box("Mover", Vector3.Zero, Vector3.One);
        mover.Object.Layer = Cars;
        // Kinematic, so the mover stays inside the zone throughout and would raise an enter if the
        // pair were allowed.
        _rig.Body(mover, kinematic: true);
        Settings.IgnoreLayerCollision(3, Cars);

        _rig.Step(5);

        Assert.Empty(_rig.Events);
    }

    [Theory]
    [InlineData(When.BeforeContact)]
    [InlineData(When.WhileResting)]
    public void Ignore_collision_lets_one_pair_pass_while_others_still_touch(When when)
    {
        var (ground, ball) = BallAboveGround(0);
        _rig.Log(ball.Object);
        // Stands 3 m to the side on the same ground, to show that the ground stays solid for
        // everything but the ball.
        var crate = _rig.Box("Crate", new Vector3(3f, 0.5f, 0f), Vector3.One);
        _rig.Body(crate);
        if (when == When.WhileResting)
        {
            _rig.StepSeconds(1.5f);
        }

        _rig.World.IgnoreCollision(ball, ground);
        _rig.StepSeconds(1f);

        Assert.True(_rig.World.GetIgnoreCollision(ground, ball));
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // Zero of each when the pair is ignored before contact; when it is ignored at rest, each
        // enter needs its exit.
        Assert.Equal(_rig.Count("Ball:CollisionEnter:Ground"), _rig.Count("Ball:CollisionExit:Ground"));
    }

    [Fact]
    public void Ignore_collision_silences_a_trigger_pair_and_can_be_undone()
    {
        var zone = _rig.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        _rig.Log(zone.Object);
        var mover = _rig.Box("Mover", Vector3.Zero, Vector3.One);
        _rig.Body(mover, kinematic: true);
        _rig.Step(3);

        _rig.World.IgnoreCollision(zone, mover);
        _rig.Step(3);
        _rig.World.IgnoreCollision(zone, mover, ignore: false);
        _rig.Step(3);

        // Nothing moves, so the exit and the second enter come from the ignore switch alone. Stays
        // are left out because their number depends on the step count.
        Assert.Equal(["Zone:TriggerEnter:Mover", "Zone:TriggerExit:Mover", "Zone:TriggerEnter:Mover"], _rig.WithoutStays());
    }

    [Fact]
    public void Layer_masks_follow_the_matrix()
    {
        Settings.IgnoreLayerCollision(OnFoot, Cars);

        // One bit per layer, set where the layers collide: all bits on except bit 13, which is
        // 0xFFFFDFFF.
        Assert.Equal(~(1 << Cars), Settings.GetLayerCollisionMask(OnFoot));
        Assert.False(Settings.LayersCollide(Cars, OnFoot));
        Assert.True(Settings.LayersCollide(Cars, Cars));
    }
}

/*
 * Starts each test from one settled scene: the constructor puts a unit crate on the ground and
 * steps until its body sleeps. A test then changes one thing, steps again and checks either that
 * the body woke or that trigger events stayed right while it slept. xUnit constructs the class
 * anew for each case, so a ground destroyed in one is back for the next.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

/// <summary>Bodies at rest fall asleep; whatever changes around them must still reach them.</summary>
public sealed class SleepingWorldTests : IDisposable
{
    private readonly PhysicsRig _rig = new();
    private readonly BoxCollider _ground;
    private readonly BoxCollider _crate;
    private readonly RigidBody _body;

    public SleepingWorldTests()
    {
        _ground = _rig.Ground();
        _crate = _rig.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _body = _rig.Body(_crate);
        // The other tests rely on the crate being asleep after this; A_body_left_alone_sleeps
        // checks that it is.
        _rig.StepSeconds(3f);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_body_left_alone_sleeps()
    {
        Assert.True(_body.IsSleeping);
    }

    /// <summary>
    /// Four of these take away the crate's support, while Push and SetVelocity act on the body
    /// itself.
    /// </summary>
    public enum Change
    {
        DisableGround,
        DestroyGround,
        IgnoreGround,
        Push,
        SetVelocity,
        MoveGroundAway,
    }

    [Theory]
    [InlineData(Change.DisableGround)]
    [InlineData(Change.DestroyGround)]
    [InlineData(Change.IgnoreGround)]
    [InlineData(Change.Push)]
    [InlineData(Change.SetVelocity)]
    [InlineData(Change.MoveGroundAway)]
    public void A_sleeping_body_wakes_when_something_changes_around_it(Change change)
    {
        switch (change)
        {
            case Change.DisableGround:
                _ground.Enabled = false;
                break;
            case Change.DestroyGround:
                _rig.Runtime.Destroy(_ground.Object);
                break;
            case Change.IgnoreGround:
                _rig.World.IgnoreCollision(_crate, _ground);
                break;
            case Change.Push:
                _body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
                break;
            case Change.SetVelocity:
                _body.Velocity = new Vector3(0f, 8f, 0f);
                break;
            default:
                _ground.Transform.Position = new Vector3(100f, -0.5f, 0f);
                break;
        }

        // Long enough to leave the resting height of 0.5 and too short to land and sleep again.
        // Under earth gravity a fall covers about 1.2, and a launch at 8 is still about 2.8 up.
        _rig.StepSeconds(0.5f);

        Assert.False(_body.IsSleeping);
        Assert.NotEqual(0.5f, _crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_trigger_moved_through_its_parent_catches_a_sleeping_body()
    {
        var gate = _rig.Create("Gate", new Vector3(20f, 0f, 0f));
        var zone = _rig.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true, parent: gate);
        _rig.Log(zone.Object);
        _rig.Step(3);
        Assert.Empty(_rig.Events);

        // Only the parent is written. The zone's local position stays the same, so its collider
        // must notice the move through the hierarchy.
        gate.Transform.Position = Vector3.Zero;
        _rig.Step(3);

        Assert.Contains("Zone:TriggerEnter:Crate", _rig.Events);
        Assert.Contains("Zone:TriggerStay:Crate", _rig.Events);
        // Reporting the overlap must not wake the crate.
        Assert.True(_body.IsSleeping);
    }

    [Fact]
    public void A_static_collider_parented_under_a_body_starts_moving_with_it()
    {
        // Spans y = 1 to 1.5, resting on the crate's top, and has no body until it is parented.
        var roof = _rig.Box("Roof", new Vector3(0f, 1.25f, 0f), new Vector3(1f, 0.5f, 1f));
        _rig.Step(3);

        roof.Transform.SetParent(_crate.Transform);
        _crate.Transform.Position = new Vector3(0f, 5f, 0f);
        _rig.StepSeconds(1.5f);

        Assert.Same(_body, roof.AttachedRigidBody);
        Assert.InRange(_crate.Transform.Position.Y, 0.45f, 0.55f);
        // The crate lands back at 0.5 with the roof still 0.75 above it, which gives 1.25. A roof
        // left behind as a static collider would not have followed the drop.
        Assert.InRange(roof.Bounds.Center.Y, 1.2f, 1.3f);
    }

    public enum FilterChange
    {
        ObjectLayer,
        LayerMatrix,
        IgnorePair,
        ZoneBecomesSolid,
    }

    // While the world sleeps the trigger pass is not re-tested but repeated; a change that wakes
    // nothing must still end the overlap, and undoing it must start it again.
    [Theory]
    [InlineData(FilterChange.ObjectLayer)]
    [InlineData(FilterChange.LayerMatrix)]
    [InlineData(FilterChange.IgnorePair)]
    [InlineData(FilterChange.ZoneBecomesSolid)]
    public void A_filter_change_ends_and_restarts_an_overlap_in_a_sleeping_world(FilterChange change)
    {
        const int Hidden = 9;
        var zone = _rig.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        _rig.Log(zone.Object);
        // Each layer case prepares the other half of the filter, so that Apply flips a single
        // thing. ObjectLayer ignores the pair 9 and 0 now and moves the zone later; LayerMatrix
        // puts the zone on 9 now and ignores the pair later.
        if (change == FilterChange.ObjectLayer)
        {
            _rig.World.Settings.IgnoreLayerCollision(Hidden, 0);
        }
        else if (change == FilterChange.LayerMatrix)
        {
            zone.Object.Layer = Hidden;
        }

        _rig.Step(3);
        Assert.True(_body.IsSleeping);
        // Drops the enter, so the next steps show the steady state of stays alone.
        _rig.Events.Clear();
        _rig.Step(3);
        Assert.Equal(new[] { "Zone:TriggerStay:Crate" }, _rig.Events.Distinct());

        // Passing true makes the filter end the overlap, and false undoes it.
        void Apply(bool on)
        {
            switch (change)
            {
                case FilterChange.ObjectLayer:
                    zone.Object.Layer = on ? Hidden : 0;
                    break;
                case FilterChange.LayerMatrix:
                    _rig.World.Settings.IgnoreLayerCollision(Hidden, 0, ignore: on);
                    break;
                case FilterChange.IgnorePair:
                    _rig.World.IgnoreCollision(zone, _crate, ignore: on);
                    break;
                default:
                    zone.IsTrigger = !on;
                    break;
            }
        }

        Apply(true);
        _rig.Events.Clear();
        _rig.Step(3);
        // Other events are filtered out because a zone that turns solid can also report plain
        // collisions with the crate.
        Assert.Equal(new[] { "Zone:TriggerExit:Crate" }, _rig.Events.Where(e => e.Contains("Trigger")));

        Apply(false);
        _rig.Events.Clear();
        _rig.Step(3);
        Assert.Equal("Zone:TriggerEnter:Crate", _rig.Events.First(e => e.Contains("Trigger")));
        Assert.Contains("Zone:TriggerStay:Crate", _rig.Events);
    }
}

using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <remarks>
/// The passes after each step that turn overlaps and solver contacts into trigger and collision
/// events for the <see cref="ContactTracker"/>, and the pair filter they share with Jitter2's
/// (layer matrix and ignored pairs).
/// <para>
/// Triggers come from a pass of our own rather than from Jitter2's contacts, because Jitter2 makes
/// none for kinematic–static and kinematic–kinematic pairs (nor for sleeping bodies): each solid
/// collider of a body is tested against the boxes of the world's triggers, each trigger carried by
/// a body queries the broad-phase tree, and box hits are confirmed exactly with
/// <see cref="NarrowPhase.Overlap{Ta, Tb}(in Ta, in Tb, in JQuaternion, in JQuaternion, in JVector, in JVector)"/>.
/// A pair reports only if one side is a trigger and one side has a body.
/// </para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _arbiters = new();
    private readonly List<Collider> _triggers = new();

    // The last trigger pass's findings in the order it made them, and what it saw: while nothing
    // it reads has changed since, the next pass would find exactly these again.
    private readonly List<TriggerReport> _triggerReports = new();
    private bool _triggerReplayValid;
    private int _replayLayerChanges;
    private int _replayIgnoreVersion;
    private int _replayTrackerVersion;
    private int _ignoreVersion;

    private readonly record struct TriggerReport(Collider Trigger, Collider Other);

    private void MarkTriggersDirty()
    {
        _changes++;
        _triggerListDirty = true;
        _triggerReplayValid = false;
    }

    /// <summary>
    /// The trigger pass, or, when no body was stepped and no collider, body, layer or ignored pair
    /// changed since the last pass, that pass's findings reported again in the same order: the
    /// same overlaps give the same stay events without testing a single pair.
    /// </summary>
    private void TriggerPass(World world, bool stepped)
    {
        if (!stepped && _triggerReplayValid && !_triggerListDirty &&
            _replayLayerChanges == Runtime.LayerChanges &&
            _replayIgnoreVersion == _ignoreVersion &&
            _replayTrackerVersion == _tracker.Version)
        {
            for (var i = 0; i < _triggerReports.Count; i++)
            {
                var r = _triggerReports[i];
                _tracker.ReportTrigger(r.Trigger, r.Other);
            }

            return;
        }

        _triggerReports.Clear();
        FindTriggerOverlaps(world);
        _triggerReplayValid = true;
        _replayLayerChanges = Runtime.LayerChanges;
        _replayIgnoreVersion = _ignoreVersion;
    }

    /// <summary>Called after the pass's end: exits it dropped are part of what it saw.</summary>
    private void NoteTriggerPassDone() => _replayTrackerVersion = _tracker.Version;

    // ---------------------------------------------------------------- triggers

    private void FindTriggerOverlaps(World world)
    {
        if (_triggerListDirty)
        {
            _triggerListDirty = false;
            _triggers.Clear();
            foreach (var c in _colliders)
            {
                if (c.IsTrigger && c.Shapes.Count > 0)
                {
                    _triggers.Add(c);
                }
            }
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                if (c.Shapes.Count == 0)
                {
                    continue;
                }

                if (c.IsTrigger)
                {
                    // A trigger carried by a body meets anything: ask the broad phase.
                    QueryAround(world.DynamicTree, c);
                    continue;
                }

                // A solid collider of a body meets only triggers; a level has few, so a plain
                // walk over their boxes beats a tree query.
                for (var k = 0; k < _triggers.Count; k++)
                {
                    var t = _triggers[k];
                    if (t.Host != c.Host)
                    {
                        TestPair(t, c);
                    }
                }
            }
        }
    }

    private void QueryAround(DynamicTree tree, Collider trigger)
    {
        foreach (var shape in trigger.Shapes)
        {
            _candidates.Clear();
            tree.Query(_candidates, shape.WorldBoundingBox);
            for (var n = 0; n < _candidates.Count; n++)
            {
                if (_candidates[n] is IColliderShape found && found.Owner.Host != trigger.Host)
                {
                    TestPair(trigger, found.Owner);
                }
            }
        }

        _candidates.Clear();
    }

    /// <summary>Reports the pair if its shapes overlap; a pair seen once this pass is not tested again.</summary>
    private void TestPair(Collider trigger, Collider other)
    {
        // Most pairs a pass meets are far apart: the box test comes before the layer and seen lookups.
        if (!BoundsMeet(trigger, other) || !PairAllowed(trigger, other) || _tracker.TriggerSeenThisPass(ContactTracker.Key(trigger, other)))
        {
            return;
        }

        foreach (var a in trigger.Shapes)
        {
            var boxA = a.WorldBoundingBox;
            foreach (var b in other.Shapes)
            {
                var boxB = b.WorldBoundingBox;
                if (!JBoundingBox.Disjoint(boxA, boxB) && Overlaps(a, b))
                {
                    _tracker.ReportTrigger(trigger, other);
                    _triggerReports.Add(new TriggerReport(trigger, other));
                    return;
                }
            }
        }
    }

    private static bool BoundsMeet(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            foreach (var sb in b.Shapes)
            {
                if (!JBoundingBox.Disjoint(boxA, sb.WorldBoundingBox))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody!;
        var bodyB = b.RigidBody!;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    // ---------------------------------------------------------------- contacts

    private void FindContacts()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].JitterBody!;
            foreach (var arbiter in jb.Contacts)
            {
                var body1 = arbiter.Body1;

                // Between two bodies the arbiter is in both lists: take it from the first body's.
                if (body1 != jb && body1.MotionType != MotionType.Static)
                {
                    continue;
                }

                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }

                if (!_shapeOwners.TryGetValue(data.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(data.Key.Key2, out var c2))
                {
                    continue;
                }

                if (c1.Host != body1)
                {
                    (c1, c2) = (c2, c1);
                }

                if (!MakesContact(c1, c2))
                {
                    // Its filter changed since the contact began (a layer, a trigger flag): it ends.
                    _arbiters.Add(arbiter);
                    continue;
                }

                _tracker.ReportContact(c1, c2, ref data, body1, arbiter.Body2);
            }
        }

        if (_arbiters.Count > 0)
        {
            foreach (var arbiter in _arbiters)
            {
                _world!.Remove(arbiter);
            }

            MarkActive();

            _arbiters.Clear();
        }
    }

    private void PurgeForbiddenContacts()
    {
        _purgeContacts = false;
        if (_world == null)
        {
            return;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var jb = _bodies[i].JitterBody!;
            foreach (var arbiter in jb.Contacts)
            {
                if (arbiter.Body1 != jb && arbiter.Body1.MotionType != MotionType.Static)
                {
                    continue;
                }

                ref var data = ref arbiter.Handle.Data;
                if (_shapeOwners.TryGetValue(data.Key.Key1, out var c1) &&
                    _shapeOwners.TryGetValue(data.Key.Key2, out var c2) &&
                    !MakesContact(c1, c2))
                {
                    _arbiters.Add(arbiter);
                }
            }
        }

        // A filter stops new contacts, but Jitter2 keeps an existing arbiter alive while the shapes touch.
        foreach (var arbiter in _arbiters)
        {
            _world.Remove(arbiter);
            MarkActive();
        }

        _arbiters.Clear();
    }

    // ---------------------------------------------------------------- filters

    /// <summary>Whether two colliders push each other (the broad- and narrow-phase filters ask this).</summary>
    internal bool MakesContact(Collider a, Collider b) => !a.IsTrigger && !b.IsTrigger && PairAllowed(a, b);

    /// <summary>Layer matrix and ignored pairs; they apply to triggers too.</summary>
    internal bool PairAllowed(Collider a, Collider b) =>
        Settings.LayersCollide(a.Object.Layer, b.Object.Layer) && _ignored.Allows(a, b);

    /// <summary>Switches contacts and trigger events between two colliders off for good (or back on).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
        {
            return;
        }

        var home = a.World ?? a.Object.Scene.Physics;
        if (home != this)
        {
            home.IgnoreCollision(a, b, ignore);
            return;
        }

        EnsureId(a);
        EnsureId(b);
        _ignoreVersion++;
        if (ignore)
        {
            if (_ignored.Add(a, b))
            {
                _tracker.OnPairFiltered(a, b);
                _purgeContacts = true;
            }
        }
        else
        {
            _ignored.Remove(a, b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        var home = a.World ?? a.Object.Scene.Physics;
        if (home != this)
        {
            return home.GetIgnoreCollision(a, b);
        }

        return _ignored.Contains(a, b);
    }

    internal void ForgetIgnores(Collider c) => _ignored.Forget(c);
}

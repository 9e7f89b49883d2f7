/*
 * Turns the overlaps and contacts reported during a physics step into queued events for
 * behaviours. A pass runs BeginPass, then ReportTrigger and ReportContact, then EndPass; BeginPass
 * bumps a stamp, reports copy it to their pair, and EndPass ends pairs whose stamp is old. Trigger
 * enters and stays are queued as they are reported, while a contact's enter waits for EndPass so
 * its points can be gathered first. Removed colliders and filter changes end pairs outside that
 * sequence. Dispatch drains the shared queue, calling behaviours on both colliders' objects and on
 * their bodies' objects.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Remembers which collider pairs overlap or touch, turns each physics step's findings into
/// enter/stay/exit events, and delivers them after the step, outside the solver.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, TriggerPair> _triggers = new();
    private readonly Dictionary<long, ContactPair> _contacts = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<PhysicsEvent> _queue = new();
    private readonly List<Behaviour> _receivers = new();
    /// <summary>
    /// Number of the current pass; a pair whose Stamp differs from it has not been reported in this
    /// pass.
    /// </summary>
    private int _stamp;
    private bool _dispatching;

    public int PendingEvents => _queue.Count;

    /// <summary>Bumped when pairs are dropped outside a pass (a collider leaving, a filter changing).</summary>
    public int Version { get; private set; }

    public int TriggerPairCount => _triggers.Count;

    public int ContactPairCount => _contacts.Count;

    /// <summary>
    /// Puts the smaller Id in the high 32 bits, so both argument orders give one key: Ids 3 and 7
    /// give 3 * 2^32 + 7 either way. The uint cast keeps sign extension out of the high half. Two
    /// tracked colliders must not share an Id, or their pairs would merge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void BeginPass() => _stamp++;

    public bool TriggerSeenThisPass(long key) => _triggers.TryGetValue(key, out var p) && p.Stamp == _stamp;

    public void ReportTrigger(Collider trigger, Collider other)
    {
        // The ref points into the dictionary's own storage, so nothing may add to or remove from
        // _triggers while it is in use.
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggers, Key(trigger, other), out var existed);
        if (existed)
        {
            // A pair can be reported repeatedly in one pass; the stamp lets only the first report
            // queue a stay, and none in the pass that queued the enter.
            if (pair.Stamp != _stamp)
            {
                pair.Stamp = _stamp;
                Queue(PhysicsEventKind.TriggerStay, pair.A, pair.B);
            }

            return;
        }

        pair.A = trigger;
        pair.B = other;
        pair.Stamp = _stamp;
        Queue(PhysicsEventKind.TriggerEnter, trigger, other);
    }

    /// <summary>An arbiter between <paramref name="a"/> (on <paramref name="body1"/>) and <paramref name="b"/> (on <paramref name="body2"/>).</summary>
    public void ReportContact(Collider a, Collider b, ref ContactData data, JBody body1, JBody body2)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, Key(a, b), out var existed);
        if (!existed)
        {
            slot = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            slot.A = a;
            slot.B = b;
            // Stays set until EndPass, so further arbiters for this pair in the same pass, such as
            // other triangles of a mesh, add their points too.
            slot.IsNew = true;
        }
        else if (!slot!.IsNew)
        {
            // An established contact has no stay event; refreshing the stamp just keeps EndPass
            // from ending it.
            slot.Stamp = _stamp;
            return;
        }

        slot.Stamp = _stamp;
        // A later arbiter may name the colliders in the opposite order. Its points are then
        // swapped and its normal negated, so stored normals keep pointing from slot.A towards
        // slot.B.
        var flip = slot.A != a;
        var p1 = body1.Position;
        var p2 = body2.Position;
        for (var i = 0; i < 4; i++)
        {
            // Each bit marks a contact slot in use: a mask of 0b0101 reads slots 0 and 2 and skips
            // the others.
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            // Contact positions are offsets from each body's position, so adding that gives
            // world-space points.
            var onA = (p1 + c.RelativePosition1).ToNumerics();
            var onB = (p2 + c.RelativePosition2).ToNumerics();
            var n = c.Normal.ToNumerics();
            slot.Points.Add(flip ? new RawContact(onB, onA, -n, c.Impulse) : new RawContact(onA, onB, n, c.Impulse));
        }
    }

    /// <summary>Pairs not seen in this pass have separated.</summary>
    public void EndPass()
    {
        // Removing entries while enumerating a Dictionary is allowed in modern .NET; adding one
        // inside these loops would throw.
        foreach (var kv in _triggers)
        {
            if (kv.Value.Stamp != _stamp)
            {
                Queue(PhysicsEventKind.TriggerExit, kv.Value.A, kv.Value.B);
                _triggers.Remove(kv.Key);
            }
        }

        foreach (var kv in _contacts)
        {
            var pair = kv.Value;
            if (pair.Stamp != _stamp)
            {
                QueueCollisionExit(pair);
                _contacts.Remove(kv.Key);
                // Must follow the queued exit, because Return clears the pair's colliders.
                Return(pair);
            }
            else if (pair.IsNew)
            {
                QueueCollisionEnter(pair);
                pair.IsNew = false;
                pair.Points.Clear();
            }
        }
    }

    /// <summary>A collider left the world: everything it overlapped or touched ends now.</summary>
    public void OnColliderRemoved(Collider c)
    {
        Version++;
        foreach (var kv in _triggers)
        {
            if (kv.Value.A == c || kv.Value.B == c)
            {
                Queue(PhysicsEventKind.TriggerExit, kv.Value.A, kv.Value.B);
                _triggers.Remove(kv.Key);
            }
        }

        foreach (var kv in _contacts)
        {
            var pair = kv.Value;
            if (pair.A == c || pair.B == c)
            {
                // A pair still marked new has not had its enter queued, so it goes without an
                // exit. Triggers need no such check, since their enter is queued on the first
                // report.
                if (!pair.IsNew)
                {
                    QueueCollisionExit(pair);
                }

                _contacts.Remove(kv.Key);
                Return(pair);
            }
        }
    }

    /// <summary>Forgets one pair (its filter changed); an exit goes out if it was reported.</summary>
    public void OnPairFiltered(Collider a, Collider b)
    {
        Version++;
        var key = Key(a, b);
        if (_triggers.Remove(key, out var t))
        {
            Queue(PhysicsEventKind.TriggerExit, t.A, t.B);
        }

        if (_contacts.Remove(key, out var pair))
        {
            if (!pair.IsNew)
            {
                QueueCollisionExit(pair);
            }

            Return(pair);
        }
    }

    public void Clear()
    {
        // Ends all pairs without exit events and drops undelivered ones; during a dispatch, the
        // emptied queue also stops the loop.
        Version++;
        _triggers.Clear();
        _contacts.Clear();
        _queue.Clear();
    }

    public void Dispatch(Runtime runtime)
    {
        // A callback that leads back here returns at once; the outer loop re-reads Count and
        // delivers whatever was added meanwhile.
        if (_dispatching || _queue.Count == 0)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Callbacks may disable colliders; the exits they cause are delivered in this same pass.
            for (var i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                Deliver(runtime, e.A.Object, e.Kind, e.B, e.ForA);
                // Null when the body sits on the collider's own object, which has just been told,
                // so no behaviour hears the event twice.
                if (e.ABody != null)
                {
                    Deliver(runtime, e.ABody, e.Kind, e.B, e.ForA);
                }

                Deliver(runtime, e.B.Object, e.Kind, e.A, e.ForB);
                if (e.BBody != null)
                {
                    Deliver(runtime, e.BBody, e.Kind, e.A, e.ForB);
                }
            }
        }
        finally
        {
            _queue.Clear();
            _dispatching = false;
        }
    }

    private void Deliver(Runtime runtime, SceneObject target, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        // Inactive objects hear nothing; disabled behaviours still do.
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        // Works from a snapshot, since callbacks may add or remove components. The list is shared
        // between calls, which relies on Dispatch refusing to nest.
        _receivers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && b.Awakened && !b.IsDestroyed)
            {
                _receivers.Add(b);
            }
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked again because an earlier receiver's callback may have destroyed this one.
            if (b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.CollisionEnter:
                        b.OnCollisionEnter(collision!);
                        break;
                    default:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                // One behaviour's exception is reported here, so the remaining receivers and
                // events still get their turn.
                runtime.ReportException(ex, b);
            }
        }

        _receivers.Clear();
    }

    /// <summary>
    /// Body objects are resolved when the event is queued, so a later change of Body does not alter
    /// who is told.
    /// </summary>
    private void Queue(PhysicsEventKind kind, Collider a, Collider b) =>
        _queue.Add(new PhysicsEvent(kind, a, b, BodyObject(a), BodyObject(b)));

    private void QueueCollisionEnter(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        var n = pair.Points.Count;
        var forA = n == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[n];
        var forB = n == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[n];
        var impulseA = Vector3.Zero;
        var impulseB = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var r = pair.Points[i];
            var mid = (r.PointA + r.PointB) * 0.5f;
            // The normal runs from A to B, so overlap comes out negative: A's point at x = 1.02,
            // B's at 1.00 and a normal of +X give -0.02.
            var separation = Vector3.Dot(r.PointB - r.PointA, r.Normal);
            forA[i] = new ContactPoint(mid, -r.Normal, separation, r.Impulse, a, b);
            forB[i] = new ContactPoint(mid, r.Normal, separation, r.Impulse, b, a);
            // The solver pushes A against the normal and B along it, so the two totals are equal
            // and opposite.
            impulseA -= r.Normal * r.Impulse;
            impulseB += r.Normal * r.Impulse;
        }

        // Without any points, the midpoint between the two objects stands in as the place to
        // measure velocity.
        var at = n > 0 ? forA[0].Point : (a.Transform.Position + b.Transform.Position) * 0.5f;
        var relative = PointVelocity(a, at) - PointVelocity(b, at);
        var collisionA = new Collision(b, a, forA, relative, impulseA);
        var collisionB = new Collision(a, b, forB, -relative, impulseB);
        _queue.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, BodyObject(a), BodyObject(b), collisionA, collisionB));
    }

    private void QueueCollisionExit(ContactPair pair)
    {
        var a = pair.A;
        var b = pair.B;
        var none = Array.Empty<ContactPoint>();
        _queue.Add(new PhysicsEvent(
            PhysicsEventKind.CollisionExit,
            a,
            b,
            BodyObject(a),
            BodyObject(b),
            new Collision(b, a, none, Vector3.Zero, Vector3.Zero),
            new Collision(a, b, none, Vector3.Zero, Vector3.Zero)));
    }

    /// <summary>
    /// Adds the spin's share, angular velocity cross the arm from the centre: spin (0, 2, 0) at arm
    /// (0, 0, 3) adds (6, 0, 0). Uses pre-step values because the solver has already altered the
    /// current ones; a collider without a body counts as still.
    /// </summary>
    private static Vector3 PointVelocity(Collider c, Vector3 point)
    {
        var body = c.Body;
        return body == null ? Vector3.Zero : body.PreStepVelocity + Vector3.Cross(body.PreStepAngularVelocity, point - body.PreStepCenter);
    }

    /// <summary>
    /// Gives the body's object only if it differs from the collider's own; null also covers a
    /// collider with no body.
    /// </summary>
    private static SceneObject? BodyObject(Collider c)
    {
        var o = c.Body?.Object;
        return o == c.Object ? null : o;
    }

    /// <summary>
    /// Drops the collider references so that a pooled pair does not keep them alive; the caller
    /// must already have removed it from _contacts.
    /// </summary>
    private void Return(ContactPair pair)
    {
        pair.Points.Clear();
        pair.A = null!;
        pair.B = null!;
        pair.IsNew = false;
        _pool.Push(pair);
    }

    /// <summary>
    /// Returns a reference into the arbiter's data rather than a copy. The index must be 0 to 3, as
    /// any other value falls through to the last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }
}

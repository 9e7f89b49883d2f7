/*
 * Attaches colliders and bodies to the simulation in two stages. Adding a collider only queues it;
 * Resolve later looks for a body to carry it. With a body, Resolve marks it ShapesDirty and
 * RebuildBody creates the shapes; without one, BuildStatic creates them at once on a static host.
 * DetachShapes undoes either result, and UpdateStatic moves or rebuilds a static collider.
 * Throughout, _shapeOwners must gain and lose ids together with the shapes, since contact
 * reporting finds colliders through it.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <remarks>
/// Collider attachment: colliders and bodies joining and leaving the world, which body (if any)
/// carries each collider's shapes, static hosts for the colliders no body carries, the transforms
/// a static collider is watched through, and rebuilding a body's shapes, centre of mass and inertia.
/// </remarks>
public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }

        EnsureId(c);
        c.World = this;
        // Taken before the add, so the index is the slot the collider is about to fill;
        // RemoveCollider relies on it to avoid a search.
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.Pending = true;
        _pending.Add(c);
        _triggerReplayValid = false;
        _changes++;
    }

    internal void RemoveCollider(Collider c, bool forGood)
    {
        if (c.World != this)
        {
            return;
        }

        _triggerReplayValid = false;
        _changes++;
        // Runs before DetachShapes, while the collider still has its shapes, body and host.
        _tracker.OnColliderRemoved(c);
        DetachShapes(c);
        // Swap-remove: the last collider takes the freed slot, so list order is not kept. Removing
        // index 1 of 4 moves the collider at 3 into slot 1 and leaves 3 entries. If c is itself
        // the last, the swap changes nothing, and ListIndex becomes -1 only afterwards.
        var last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
        if (c.Pending)
        {
            _pending.Remove(c);
            c.Pending = false;
        }

        c.World = null;
        // Ignored pairs survive a removal that is not for good, so a collider that is added again
        // still ignores the same partners.
        if (forGood)
        {
            ForgetIgnores(c);
        }
    }

    internal void OnColliderFilterChanged(Collider c)
    {
        // Its pairs change kind (trigger ↔ solid): end them now; the next step finds them anew.
        _tracker.OnColliderRemoved(c);
        _purgeContacts = true;
        MarkTriggersDirty();
        if (c.Body != null)
        {
            // Triggers carry no mass.
            c.Body.ShapesDirty = true;
        }
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        // Only flags the change. For a static collider, UpdateStatic sees ShapeDirty and rebuilds
        // the shapes instead of just moving the host.
        c.ShapeDirty = true;
        _staticsMoved = true;
    }

    /// <summary>
    /// Sends an attached collider back to the queue so that its carrier is chosen again. The
    /// collider must not be pending already, because it is added without a test.
    /// </summary>
    private void Unresolve(Collider c)
    {
        DetachShapes(c);
        c.Pending = true;
        _pending.Add(c);
    }

    private void Resolve(Collider c)
    {
        c.Pending = false;
        if (c.World != this)
        {
            return;
        }

        var body = FindBody(c);
        // A mesh below a body gets a static host instead. Watch covers all its parents, so the
        // body's own transform is among those watched for it.
        if (body != null && c.IsMesh)
        {
            Runtime.Log.Error($"Mesh collider on '{c.Object.Name}' cannot be part of a rigid body; it is kept static.");
            body = null;
        }

        if (body == null)
        {
            BuildStatic(c);
            return;
        }

        c.Body = body;
        c.Host = body.JitterBody;
        body.Colliders.Add(c);
        // No shapes exist yet at this point: RebuildBody creates them for all the body's colliders
        // together, because the centre of mass depends on the whole set.
        body.ShapesDirty = true;
    }

    /// <summary>Nearest live body on the collider's object or above it.</summary>
    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // RemoveBody clears both World and JitterBody, so a removed body is passed over
                // and the search goes on to the next one up.
                if (components[i] is RigidBody b && b.World == this && b.JitterBody != null)
                {
                    return b;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the shapes off a shared body one by one, or removes the static host whole, since that
    /// host serves this collider alone. Pending and the collider list stay untouched; callers
    /// handle those.
    /// </summary>
    private void DetachShapes(Collider c)
    {
        var body = c.Body;
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (body != null && s.RigidBody == body.JitterBody)
            {
                // Preserve leaves mass and inertia as they are; ShapesDirty below leaves the
                // recalculation to RebuildBody, which does it once for all shapes.
                body.JitterBody!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        c.Shapes.Clear();
        if (body != null)
        {
            body.Colliders.Remove(c);
            body.ShapesDirty = true;
        }
        else if (c.Host != null && _world != null && !_disposed)
        {
            c.Host.ClearShapes(MassInertiaUpdateMode.Preserve);
            _world.Remove(c.Host);
        }

        Unwatch(c);
        c.Body = null;
        c.Host = null;
        MarkTriggersDirty();
        MarkActive();
    }

    private void UpdateStatic(Collider c, long key)
    {
        c.PoseKey = key;
        // Scale is baked into the shapes when they are created, so a new scale needs a rebuild,
        // while a new position or rotation only moves the host.
        if (c.Host == null || c.ShapeDirty || AbsScale(c.Transform) != c.BuiltScale)
        {
            DetachShapes(c);
            BuildStatic(c);
            return;
        }

        // Moving a static body wakes whatever rests on it.
        MarkActive();
        c.Host.Position = c.Transform.Position.ToJ();
        c.Host.Orientation = c.Transform.Rotation.ToJ();

        // It may hang from other transforms now (a re-parent).
        Unwatch(c);
        Watch(c);
    }

    /// <summary>Asks every transform the static collider's pose depends on to tell us when it moves.</summary>
    private void Watch(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            t.StaticWatcher = this;
            // A transform can serve several static colliders, so watches are counted. With two
            // colliders under one parent the count is 2; the first Unwatch leaves 1 and keeps the
            // watcher, the second reaches 0 and clears it.
            t.StaticWatchCount++;
            // The chain is recorded because the parents may differ by the time of Unwatch, which
            // must release the transforms that were counted, not the current ones.
            c.Watched.Add(t);
        }
    }

    private static void Unwatch(Collider c)
    {
        foreach (var t in c.Watched)
        {
            if (--t.StaticWatchCount <= 0)
            {
                t.StaticWatchCount = 0;
                t.StaticWatcher = null;
            }
        }

        c.Watched.Clear();
    }

    private void BuildStatic(Collider c)
    {
        var world = EnsureWorld();
        var host = world.CreateRigidBody();
        host.MotionType = MotionType.Static;
        host.Tag = c;
        host.Position = c.Transform.Position.ToJ();
        host.Orientation = c.Transform.Rotation.ToJ();
        c.Host = host;
        c.Body = null;
        // The built state is recorded before the shapes are created. If creation fails, the
        // collider keeps an empty host, and UpdateStatic does not try again until the shape or
        // scale changes.
        c.ShapeDirty = false;
        var scale = AbsScale(c.Transform);
        c.BuiltScale = scale;
        c.PoseKey = ChainKey(c.Transform, null, out _);
        Watch(c);
        MarkTriggersDirty();
        MarkActive();
        // The offset is scaled but not rotated, because the host already carries the rotation. A
        // Center of (0, 1, 0) at scale 2 gives (0, 2, 0) in the host's frame.
        var offset = (c.Center * scale).ToJ();
        Exception? failure = null;
        try
        {
            c.CreateShapes(scale, offset, JMatrix.Identity, c.Shapes);
        }
        catch (Exception e)
        {
            // Creation may fail after adding some shapes; dropping them keeps a half-built
            // collider out of the world.
            c.Shapes.Clear();
            failure = e;
        }

        foreach (var s in c.Shapes)
        {
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }

        if (failure != null)
        {
            Runtime.ReportException(failure, c);
        }
    }

    private void EnsureId(Collider c)
    {
        // Zero means no id yet. A collider that has one keeps it when it is added again.
        if (c.Id == 0)
        {
            c.Id = Settings.NextColliderId();
        }
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(RigidBody b)
    {
        if (_disposed)
        {
            return;
        }

        var jb = EnsureWorld().CreateRigidBody();
        jb.Tag = b;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        jb.AllowedMotion = b.AllowedAxes;
        jb.EnableCcd = b.ContinuousCollision;
        jb.Friction = b.Friction;
        jb.Restitution = b.Restitution;
        jb.Position = b.Transform.Position.ToJ();
        jb.Orientation = b.Transform.Rotation.ToJ();
        jb.SetMassInertia(b.Mass);
        // RemoveBody stores both velocities, so a body that leaves and returns carries on at the
        // speed it had.
        jb.Velocity = b.StoredVelocity.ToJ();
        jb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        b.JitterBody = jb;
        b.World = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        // Zero matches the position set above, which is the transform's own origin; RebuildBody
        // moves the body to its real centre of mass.
        b.BuiltCenterOfMass = Vector3.Zero;
        b.BuiltScale = AbsScale(b.Transform);
        b.LastPosition = jb.Position;
        b.LastOrientation = jb.Orientation;
        b.PoseKey = ChainKey(b.Transform, null, out _);
        b.ResetPreviousPose();
        b.PoseStep = -1;
        b.DampingStep = -1f;
        b.ShapesDirty = true;
        BodiesVersion++;
        MarkActive();
        _triggerReplayValid = false;
        _changes++;

        // Colliders on this object and below it now belong to it.
        _attachmentsDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.World != this)
        {
            return;
        }

        var jb = b.JitterBody!;
        for (var i = b.Colliders.Count - 1; i >= 0; i--)
        {
            // Its colliders fall back to a body further up, or become static, at the next sync.
            var c = b.Colliders[i];
            // The shapes are only forgotten here, not removed singly, because the whole Jitter
            // body leaves the world below.
            foreach (var s in c.Shapes)
            {
                _shapeOwners.Remove(s.ShapeId);
            }

            c.Shapes.Clear();
            c.Host = null;
            c.Body = null;
            // Skips colliders that have left this world and those already queued, so none is
            // queued twice.
            if (c.World == this && !c.Pending)
            {
                c.Pending = true;
                _pending.Add(c);
            }
        }

        b.Colliders.Clear();
        MarkActive();
        _triggerReplayValid = false;
        _changes++;
        // Read before the body is removed from the world, while its data is still valid.
        b.StoredVelocity = jb.Velocity.ToNumerics();
        b.StoredAngularVelocity = jb.AngularVelocity.ToNumerics();
        if (_world != null && !_disposed)
        {
            _world.Remove(jb);
        }

        // The same swap-remove as for colliders: the last body fills the gap and takes over its
        // index.
        var last = _bodies[^1];
        _bodies[b.ListIndex] = last;
        last.ListIndex = b.ListIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.ListIndex = -1;
        b.JitterBody = null;
        b.World = null;
        BodiesVersion++;
    }

    /// <summary>
    /// Works in two passes. The first creates the shapes around the transform's origin and finds
    /// the centre of mass; the second shifts them so that this centre becomes the Jitter body's
    /// origin, then sums inertia and attaches them.
    /// </summary>
    private void RebuildBody(RigidBody b)
    {
        var jb = b.JitterBody!;
        var bodyPosition = b.Transform.Position;
        var bodyRotation = b.Transform.Rotation;
        var inverse = Quaternion.Conjugate(bodyRotation);
        Exception? failure = null;
        Collider? failed = null;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                _shapeOwners.Remove(s.ShapeId);
                if (s.RigidBody == jb)
                {
                    jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            c.Shapes.Clear();
            var scale = AbsScale(c.Transform);
            var relativeRotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
            var relativePosition = Vector3.Transform(c.Transform.Position - bodyPosition, inverse);
            // The collider's pose as seen from the body. With an unrotated body at (10, 0, 0), a
            // collider at (12, 0, 0), Center (0, 1, 0) and scale 1, the offset is (2, 1, 0).
            var offset = relativePosition + Vector3.Transform(c.Center * scale, relativeRotation);
            var rotation = JMatrix.CreateFromQuaternion(relativeRotation.ToJ());
            try
            {
                c.CreateShapes(scale, offset.ToJ(), rotation, c.Shapes);
            }
            catch (Exception e)
            {
                c.Shapes.Clear();
                // Only the first failure is kept for the report; the other colliders are still
                // built.
                failure ??= e;
                failed ??= c;
            }

            c.BuiltScale = scale;
            c.PoseKey = ChainKey(c.Transform, b.Transform, out _);
            c.ShapeDirty = false;
            c.Host = jb;
        }

        // Centre of mass: volume-weighted over the solid shapes, unless set by hand.
        var weighted = Vector3.Zero;
        var volume = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out _, out var center, out var m);
                // At unit density a shape's mass equals its volume. Volumes 1 at x = 0 and 3 at x
                // = 4 give 12 / 4, a centre at x = 3.
                weighted += center.ToNumerics() * m;
                volume += m;
            }
        }

        b.ComputedCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        var com = b.AutomaticCenterOfMass ? b.ComputedCenterOfMass : b.ExplicitCenterOfMass;
        var shift = com.ToJ();
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                var cs = (ColliderShape)s;
                // Must come before the inertia is read, which is taken about the body's origin.
                // With the centre at x = 3, a shape at x = 4 moves to 1.
                cs.Translation -= shift;
                if (!c.IsTrigger)
                {
                    cs.CalculateMassInertia(out var shapeInertia, out _, out _);
                    inertia += shapeInertia;
                }

                jb.AddShape(cs, MassInertiaUpdateMode.Preserve);
                _shapeOwners[cs.ShapeId] = c;
            }
        }

        // Shapes give the distribution at unit density; the body's mass scales it.
        inertia = volume > 0f ? inertia * (b.Mass / volume) : JSymmetricMatrix.Identity * (b.Mass / 6f);
        // Written as a negated test so that a NaN determinant also takes the fallback, as do flat
        // or tiny shapes.
        if (!(inertia.Determinant() > 1e-30f))
        {
            inertia = JSymmetricMatrix.Identity * (b.Mass / 6f);
        }

        jb.SetMassInertia(inertia, b.Mass);
        MarkTriggersDirty();
        MarkActive();
        b.BuiltCenterOfMass = com;
        b.BuiltScale = AbsScale(b.Transform);
        b.ShapesDirty = false;
        // The Jitter position is the centre of mass, not the transform's origin, so the centre is
        // rotated into world space and added.
        var target = (bodyPosition + Vector3.Transform(com, bodyRotation)).ToJ();
        var orientation = bodyRotation.ToJ();
        if (jb.Position != target || jb.Orientation != orientation)
        {
            jb.Position = target;
            jb.Orientation = orientation;
        }

        b.LastPosition = jb.Position;
        b.LastOrientation = jb.Orientation;
        b.PoseKey = ChainKey(b.Transform, null, out _);
        // Reported last, when the body is complete and consistent again.
        if (failure != null)
        {
            Runtime.ReportException(failure, failed);
        }
    }
}

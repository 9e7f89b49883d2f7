using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// One Jitter2 world per scene. Each fixed step: moved transforms are pushed into Jitter2 (static
/// colliders follow their objects, a dynamic or kinematic body whose transform changed since the
/// last pull is teleported), forces are applied, the world is stepped single-threaded with the
/// deterministic solver, dynamic poses are pulled back into the transforms, and overlaps and
/// contacts are compared with the previous step's. Events are queued and delivered by
/// <see cref="DispatchEvents"/> after the step, never inside the solver.
/// <para>
/// Triggers come from a pass of our own rather than from Jitter2's contacts, because Jitter2 makes
/// none for kinematic–static and kinematic–kinematic pairs (nor for sleeping bodies): each solid
/// collider of a body is tested against the boxes of the world's triggers, each trigger carried by
/// a body queries the broad-phase tree, and box hits are confirmed exactly with
/// <see cref="NarrowPhase.Overlap{Ta, Tb}(in Ta, in Tb, in JQuaternion, in JQuaternion, in JVector, in JVector)"/>.
/// A pair reports only if one side is a trigger and one side has a body.
/// </para>
/// <para>
/// Cost: static colliders are only looked at after a transform they hang from reports a change;
/// a world whose bodies all sleep is not stepped (Jitter2 has a fixed cost of about 20 µs a step).
/// An object kept across loads keeps its physics in the world it was made in until that scene
/// unloads, then moves to the kept scene's world, which the runtime steps while no scene is active.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _movingColliders = new();
    private readonly List<RigidBody> _movingBodies = new();
    private readonly HashSet<long> _ignored = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly ContactTracker _tracker = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<Arbiter> _arbiters = new();
    private readonly List<Collider> _triggers = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private PhysicsSettings? _settings;
    private World? _world;
    private bool _attachmentsDirty;
    private bool _activity = true;
    private bool _staticsMoved;
    private bool _triggerListDirty;
    private bool _purgeContacts;
    private int _settingsVersion = -1;
    private float _appliedStep = -1f;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
        _rayPre = proxy => proxy is IColliderShape cs && Accepts(cs.Owner);

        // A ray starting inside a collider does not hit it.
        _rayPost = result => result.Lambda > 0f || result.Normal != JVector.Zero;
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; }

    /// <summary>The game's physics settings, shared with the other scenes' worlds.</summary>
    public PhysicsSettings Settings => _settings ??= PhysicsSettings.Of(Runtime);

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Steps taken, the skipped ones (every body asleep) included.</summary>
    internal long StepCount { get; private set; }

    /// <summary>Bumped whenever a body joins or leaves: caches of "nearest body above" go stale.</summary>
    internal int BodiesVersion { get; private set; }

    // ---------------------------------------------------------------- stepping

    internal void Step(float dt)
    {
        if (_disposed || (_world == null && _bodies.Count == 0 && _colliders.Count == 0))
        {
            return;
        }

        var world = EnsureWorld();
        ApplySettings(dt);
        Sync(dt, step: true);
        StepCount++;

        // Jitter2 spends some 20 µs a step walking its pair table even with nothing to do, so a
        // world where every body sleeps and nothing was touched is not stepped at all.
        if (_activity || AnyBodyAwake())
        {
            _activity = false;
            world.Step(dt, false);
            Pull();
        }

        _tracker.BeginPass();
        FindTriggerOverlaps(world);
        FindContacts();
        _tracker.EndPass();
    }

    internal void DispatchEvents() => _tracker.Dispatch(Runtime);

    /// <summary>Something may wake a body or change what it touches: step at least once more.</summary>
    internal void NoteActivity() => _activity = true;

    private bool AnyBodyAwake()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].JitterBody!.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Brings Jitter2 up to date with the transforms now, as a step would; queries do this
    /// themselves. Kinematic bodies being swept by MovePosition stay where the last step left them.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed || (_bodies.Count == 0 && _colliders.Count == 0))
        {
            return;
        }

        EnsureWorld();
        Sync(0f, step: false);
    }

    private World EnsureWorld()
    {
        if (_world != null)
        {
            return _world;
        }

        // Created on first use: a Jitter2 world holds a few hundred kilobytes, and many scenes need none.
        var filter = new CollisionFilter(this);
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = filter,
            NarrowPhaseFilter = filter,
        };
        _world.DynamicTree.Filter = CollisionFilter.TreeFilter;
        return _world;
    }

    private void ApplySettings(float dt)
    {
        var s = Settings;
        if (s.Version == _settingsVersion && dt == _appliedStep)
        {
            return;
        }

        var world = _world!;
        world.Gravity = s.Gravity.ToJ();
        world.SubstepCount = s.SubstepCount > 0 ? s.SubstepCount : Math.Max(1, (int)MathF.Ceiling((dt * 60f) - 1e-3f));
        world.SolverIterations = (s.SolverIterations, s.RelaxationIterations);
        world.EnableAuxiliaryContactPoints = s.AuxiliaryContactPoints;
        if (s.Version != _settingsVersion)
        {
            // The layer matrix may have changed: contacts it now forbids must go.
            _purgeContacts = true;
            _activity = true;
        }

        _settingsVersion = s.Version;
        _appliedStep = dt;
    }

    private void Sync(float dt, bool step)
    {
        SyncColliders();
        for (var i = 0; i < _pending.Count; i++)
        {
            Resolve(_pending[i]);
        }

        _pending.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            SyncBody(_bodies[i], dt, step);
        }

        if (_purgeContacts)
        {
            PurgeForbiddenContacts();
        }
    }

    private void SyncColliders()
    {
        // Static colliders are looked at only after a transform they hang from changed (the
        // transforms tell us), a shape changed, or a body appeared that may adopt them.
        var recheck = _attachmentsDirty;
        if (_staticsMoved || recheck)
        {
            _staticsMoved = false;
            _attachmentsDirty = false;
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.Pending)
                {
                    continue;
                }

                if (c.Body == null)
                {
                    SyncStatic(c, recheck);
                }
                else
                {
                    SyncAttached(c, recheck);
                }
            }

            return;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var colliders = _bodies[i].Colliders;
            for (var j = colliders.Count - 1; j >= 0; j--)
            {
                SyncAttached(colliders[j], false);
            }
        }
    }

    private void SyncStatic(Collider c, bool recheck)
    {
        var key = ChainKey(c.Transform, null, out _);
        if (key == c.PoseKey && !c.ShapeDirty && !recheck)
        {
            return;
        }

        if (!c.IsMesh && FindBody(c) != null)
        {
            // A body now sits above it: it joins that body.
            Unresolve(c);
            return;
        }

        if (key != c.PoseKey || c.ShapeDirty)
        {
            UpdateStatic(c, key);
        }
    }

    private void SyncAttached(Collider c, bool recheck)
    {
        var body = c.Body!;
        var key = ChainKey(c.Transform, body.Transform, out var underBody);
        if (!underBody || (recheck && FindBody(c) != body))
        {
            Unresolve(c);
            return;
        }

        if (key != c.PoseKey || c.ShapeDirty)
        {
            // A child collider moved relative to its body, or changed shape.
            body.ShapesDirty = true;
        }
    }

    internal void OnStaticTransformChanged() => _staticsMoved = true;

    private void MoveBodiesToTheirScenes()
    {
        foreach (var b in _movingBodies)
        {
            var velocity = b.Velocity;
            var angular = b.AngularVelocity;
            RemoveBody(b);
            b.StoredVelocity = velocity;
            b.StoredAngularVelocity = angular;
            b.Object.Scene.Physics.AddBody(b);
        }

        _movingBodies.Clear();
    }

    private void SyncBody(RigidBody b, float dt, bool step)
    {
        var jb = b.JitterBody!;
        var key = ChainKey(b.Transform, null, out _);
        if (key != b.PoseKey)
        {
            // Someone set the transform since our last pull: a teleport.
            b.PoseKey = key;
            if (AbsScale(b.Transform) != b.BuiltScale)
            {
                b.ShapesDirty = true;
            }
            else if (!b.ShapesDirty)
            {
                Teleport(b);
            }
        }

        if (b.ShapesDirty)
        {
            RebuildBody(b);
        }

        if (!step)
        {
            return;
        }

        if (b.DampingStep != dt || b.DampingLinear != b.LinearDrag || b.DampingAngular != b.AngularDrag)
        {
            jb.Damping = (DampingPerStep(b.LinearDrag, dt), DampingPerStep(b.AngularDrag, dt));
            b.DampingStep = dt;
            b.DampingLinear = b.LinearDrag;
            b.DampingAngular = b.AngularDrag;
        }

        if (b.IsKinematic)
        {
            b.ClearPendingForces();
            if (b.HasMovePosition || b.HasMoveRotation)
            {
                SweepKinematic(b, jb, dt);
            }
        }
        else if (b.HasPendingForces)
        {
            ApplyForces(b, jb, dt);
        }

        b.PreStepVelocity = jb.Velocity.ToNumerics();
        b.PreStepAngularVelocity = jb.AngularVelocity.ToNumerics();
        b.PreStepCenter = jb.Position.ToNumerics();
    }

    private static void ApplyForces(RigidBody b, JBody jb, float dt)
    {
        // Applied as velocity changes now, so a force acts in the step it was given for
        // (Jitter2's own force accumulator lags one step).
        b.World!.NoteActivity();
        var inverseMass = 1f / b.Mass;
        var dv = (b.PendingForce * (dt * inverseMass)) + (b.PendingAcceleration * dt) + (b.PendingImpulse * inverseMass) + b.PendingVelocityChange;
        var angularImpulse = ((b.PendingTorque * dt) + b.PendingAngularImpulse).ToJ();
        var orientation = jb.Orientation;
        var local = JVector.ConjugatedTransform(angularImpulse, orientation);
        local = JVector.Transform(local, jb.InverseInertia);
        var dw = JVector.Transform(local, orientation).ToNumerics() + (b.PendingAngularAcceleration * dt) + b.PendingAngularVelocityChange;
        b.ClearPendingForces();
        if (dv != Vector3.Zero)
        {
            jb.Velocity += dv.ToJ();
        }

        if (dw != Vector3.Zero)
        {
            jb.AngularVelocity += dw.ToJ();
        }

        if ((dv != Vector3.Zero || dw != Vector3.Zero) && b.SleepSteps == 0)
        {
            jb.SetActivationState(true);
        }
    }

    private static void SweepKinematic(RigidBody b, JBody jb, float dt)
    {
        b.World!.NoteActivity();
        var position = b.HasMovePosition ? b.MoveTargetPosition : b.Transform.Position;
        var rotation = b.HasMoveRotation ? b.MoveTargetRotation : b.Transform.Rotation;
        var target = position + Vector3.Transform(b.BuiltCenterOfMass, rotation);
        jb.Velocity = ((target - jb.Position.ToNumerics()) / dt).ToJ();
        var delta = rotation * Quaternion.Conjugate(jb.Orientation.ToNumerics());
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            jb.AngularVelocity = JVector.Zero;
            return;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        jb.AngularVelocity = (axis * (angle / dt)).ToJ();
    }

    private static float DampingPerStep(float drag, float dt) => drag <= 0f || dt <= 0f ? 0f : drag * dt / (1f + (drag * dt));

    private void Pull()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var jb = b.JitterBody!;

            // The pose before this step, for drawing between steps.
            b.ResetPreviousPose();
            b.PoseStep = StepCount;
            if (b.SleepSteps > 0)
            {
                b.SleepSteps = jb.IsActive ? b.SleepSteps - 1 : 0;
            }

            if (b.WakeSteps > 0)
            {
                b.WakeSteps = jb.IsActive ? 0 : b.WakeSteps - 1;
            }

            if (b.IsKinematic && (b.HasMovePosition || b.HasMoveRotation))
            {
                // The sweep ends exactly on the requested pose, not on the integrated one.
                var position = b.HasMovePosition ? b.MoveTargetPosition : b.Transform.Position;
                var rotation = b.HasMoveRotation ? b.MoveTargetRotation : b.Transform.Rotation;
                b.HasMovePosition = false;
                b.HasMoveRotation = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                b.LastPosition = jb.Position;
                b.LastOrientation = jb.Orientation;
                b.Transform.SetPositionAndRotation(position, rotation);
                b.PoseKey = ChainKey(b.Transform, null, out _);
                continue;
            }

            var p = jb.Position;
            var q = jb.Orientation;
            if (p == b.LastPosition && q == b.LastOrientation)
            {
                continue;
            }

            b.LastPosition = p;
            b.LastOrientation = q;
            var rot = Quaternion.Normalize(q.ToNumerics());
            b.Transform.SetPositionAndRotation(p.ToNumerics() - Vector3.Transform(b.BuiltCenterOfMass, rot), rot);
            b.PoseKey = ChainKey(b.Transform, null, out _);
        }
    }

    private void Teleport(RigidBody b)
    {
        _activity = true;
        var jb = b.JitterBody!;
        var rotation = b.Transform.Rotation;
        jb.Position = (b.Transform.Position + Vector3.Transform(b.BuiltCenterOfMass, rotation)).ToJ();
        jb.Orientation = rotation.ToJ();
        b.LastPosition = jb.Position;
        b.LastOrientation = jb.Orientation;
        b.ResetPreviousPose();
    }

    internal void OnBodyPoseSet(RigidBody b)
    {
        if (b.JitterBody == null || _disposed)
        {
            return;
        }

        b.PoseKey = ChainKey(b.Transform, null, out _);
        b.ResetPreviousPose();
        if (!b.ShapesDirty)
        {
            Teleport(b);
        }
    }

    // ---------------------------------------------------------------- events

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
        if (!PairAllowed(trigger, other) || _tracker.TriggerSeenThisPass(ContactTracker.Key(trigger, other)))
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
                    return;
                }
            }
        }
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

            _activity = true;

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
            _activity = true;
        }

        _arbiters.Clear();
    }

    // ---------------------------------------------------------------- filters

    /// <summary>Whether two colliders push each other (the broad- and narrow-phase filters ask this).</summary>
    internal bool MakesContact(Collider a, Collider b) => !a.IsTrigger && !b.IsTrigger && PairAllowed(a, b);

    /// <summary>Layer matrix and ignored pairs; they apply to triggers too.</summary>
    internal bool PairAllowed(Collider a, Collider b) =>
        Settings.LayersCollide(a.Object.Layer, b.Object.Layer) &&
        (_ignored.Count == 0 || !_ignored.Contains(ContactTracker.Key(a, b)));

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
        var key = ContactTracker.Key(a, b);
        if (ignore)
        {
            if (_ignored.Add(key))
            {
                (a.IgnoredWith ??= new List<Collider>()).Add(b);
                (b.IgnoredWith ??= new List<Collider>()).Add(a);
                _tracker.OnPairFiltered(a, b);
                _purgeContacts = true;
            }
        }
        else if (_ignored.Remove(key))
        {
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        var home = a.World ?? a.Object.Scene.Physics;
        if (home != this)
        {
            return home.GetIgnoreCollision(a, b);
        }

        return a.Id != 0 && b.Id != 0 && _ignored.Contains(ContactTracker.Key(a, b));
    }

    internal void ForgetIgnores(Collider c)
    {
        if (c.IgnoredWith == null)
        {
            return;
        }

        foreach (var other in c.IgnoredWith)
        {
            _ignored.Remove(ContactTracker.Key(c, other));
            other.IgnoredWith?.Remove(c);
        }

        c.IgnoredWith = null;
    }

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = Settings.NextColliderId();
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not hit; triggers only when <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (_colliders.Count == 0 || length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        SyncTransforms();
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        if (!_world!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        hit = new RaycastHit(((IColliderShape)proxy!).Owner, origin + (dir * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider a ray hits, nearest first, one hit each.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = ~0, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = ~0, bool hitTriggers = false)
    {
        results.Clear();
        var length = direction.Length();
        if (_colliders.Count == 0 || length < 1e-12f || !(maxDistance > 0f))
        {
            return 0;
        }

        SyncTransforms();
        var dir = (direction / length).ToJ();
        var from = origin.ToJ();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, from, dir);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape found || !Accepts(found.Owner))
            {
                continue;
            }

            var shape = (RigidBodyShape)found;
            if (!shape.RayCast(from, dir, out var normal, out var lambda) || lambda >= maxDistance || (lambda <= 0f && normal == JVector.Zero))
            {
                continue;
            }

            var hit = new RaycastHit(found.Owner, origin + (dir.ToNumerics() * lambda), normal.ToNumerics(), lambda);
            var index = IndexOf(results, found.Owner);
            if (index < 0)
            {
                results.Add(hit);
            }
            else if (lambda < results[index].Distance)
            {
                results[index] = hit;
            }
        }

        _candidates.Clear();
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in
    /// <paramref name="layerMask"/> that overlap a sphere; returns the count. Triggers count
    /// unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = true)
    {
        results.Clear();
        if (_colliders.Count == 0)
        {
            return 0;
        }

        SyncTransforms();
        radius = MathF.Max(radius, 1e-5f);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryStamp++;
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, box);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape found)
            {
                continue;
            }

            var owner = found.Owner;
            if (owner.QueryStamp == _queryStamp || !Accepts(owner))
            {
                continue;
            }

            var shape = (RigidBodyShape)found;
            var body = shape.RigidBody!;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position))
            {
                owner.QueryStamp = _queryStamp;
                results.Add(owner);
            }
        }

        _candidates.Clear();
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list, hitTriggers);
        return list.ToArray();
    }

    private bool Accepts(Collider c) => (_queryMask & (1 << c.Object.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider == c)
            {
                return i;
            }
        }

        return -1;
    }

    internal Bounds BoundsOf(Collider c)
    {
        var host = c.Host!;
        var orientation = host.Orientation;
        var position = host.Position;
        c.Shapes[0].CalculateBoundingBox(orientation, position, out var total);
        for (var i = 1; i < c.Shapes.Count; i++)
        {
            c.Shapes[i].CalculateBoundingBox(orientation, position, out var box);
            total = JBoundingBox.CreateMerged(total, box);
        }

        return new Bounds(total.Min.ToNumerics(), total.Max.ToNumerics());
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }

        EnsureId(c);
        c.World = this;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.Pending = true;
        _pending.Add(c);
    }

    internal void RemoveCollider(Collider c, bool forGood)
    {
        if (c.World != this)
        {
            return;
        }

        _tracker.OnColliderRemoved(c);
        DetachShapes(c);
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
        _triggerListDirty = true;
        if (c.Body != null)
        {
            // Triggers carry no mass.
            c.Body.ShapesDirty = true;
        }
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        c.ShapeDirty = true;
        _staticsMoved = true;
    }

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
                if (components[i] is RigidBody b && b.World == this && b.JitterBody != null)
                {
                    return b;
                }
            }
        }

        return null;
    }

    private void DetachShapes(Collider c)
    {
        var body = c.Body;
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            if (body != null && s.RigidBody == body.JitterBody)
            {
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
        _triggerListDirty = true;
        _activity = true;
    }

    private void UpdateStatic(Collider c, long key)
    {
        c.PoseKey = key;
        if (c.Host == null || c.ShapeDirty || AbsScale(c.Transform) != c.BuiltScale)
        {
            DetachShapes(c);
            BuildStatic(c);
            return;
        }

        // Moving a static body wakes whatever rests on it.
        _activity = true;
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
            t.StaticWatchCount++;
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
        c.ShapeDirty = false;
        var scale = AbsScale(c.Transform);
        c.BuiltScale = scale;
        c.PoseKey = ChainKey(c.Transform, null, out _);
        Watch(c);
        _triggerListDirty = true;
        _activity = true;
        var offset = (c.Center * scale).ToJ();
        Exception? failure = null;
        try
        {
            c.CreateShapes(scale, offset, JMatrix.Identity, c.Shapes);
        }
        catch (Exception e)
        {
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
        jb.Velocity = b.StoredVelocity.ToJ();
        jb.AngularVelocity = b.StoredAngularVelocity.ToJ();
        b.JitterBody = jb;
        b.World = this;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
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
        _activity = true;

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
            foreach (var s in c.Shapes)
            {
                _shapeOwners.Remove(s.ShapeId);
            }

            c.Shapes.Clear();
            c.Host = null;
            c.Body = null;
            if (c.World == this && !c.Pending)
            {
                c.Pending = true;
                _pending.Add(c);
            }
        }

        b.Colliders.Clear();
        _activity = true;
        b.StoredVelocity = jb.Velocity.ToNumerics();
        b.StoredAngularVelocity = jb.AngularVelocity.ToNumerics();
        if (_world != null && !_disposed)
        {
            _world.Remove(jb);
        }

        var last = _bodies[^1];
        _bodies[b.ListIndex] = last;
        last.ListIndex = b.ListIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.ListIndex = -1;
        b.JitterBody = null;
        b.World = null;
        BodiesVersion++;
    }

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
            var offset = relativePosition + Vector3.Transform(c.Center * scale, relativeRotation);
            var rotation = JMatrix.CreateFromQuaternion(relativeRotation.ToJ());
            try
            {
                c.CreateShapes(scale, offset.ToJ(), rotation, c.Shapes);
            }
            catch (Exception e)
            {
                c.Shapes.Clear();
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
        if (!(inertia.Determinant() > 1e-30f))
        {
            inertia = JSymmetricMatrix.Identity * (b.Mass / 6f);
        }

        jb.SetMassInertia(inertia, b.Mass);
        _triggerListDirty = true;
        _activity = true;
        b.BuiltCenterOfMass = com;
        b.BuiltScale = AbsScale(b.Transform);
        b.ShapesDirty = false;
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
        if (failure != null)
        {
            Runtime.ReportException(failure, failed);
        }
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    /// <summary>
    /// A fingerprint of the local poses from <paramref name="t"/> up to (not including)
    /// <paramref name="stop"/>, or to the root: it changes whenever any of them moves or re-parents.
    /// </summary>
    internal static long ChainKey(Transform t, Transform? stop, out bool reachedStop)
    {
        var h = 1469598103934665603UL;
        for (var x = t; x != null; x = x.Parent)
        {
            if (x == stop)
            {
                reachedStop = true;
                return (long)h;
            }

            h = (h ^ (uint)x.Version) * 1099511628211UL;
            h ^= h >> 29;
        }

        reachedStop = stop == null;
        return (long)h;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Objects kept across the load now belong to another scene: hand their physics over.
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (!b.IsDestroyed && b.Object.Scene.Physics != this)
            {
                _movingBodies.Add(b);
            }
        }

        MoveBodiesToTheirScenes();
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (!c.IsDestroyed && c.Object.Scene.Physics != this)
            {
                _movingColliders.Add(c);
            }
        }

        foreach (var c in _movingColliders)
        {
            RemoveCollider(c, forGood: false);
            c.Object.Scene.Physics.AddCollider(c);
        }

        _movingColliders.Clear();
        _disposed = true;
        foreach (var b in _bodies)
        {
            b.JitterBody = null;
            b.World = null;
        }

        foreach (var c in _colliders)
        {
            Unwatch(c);
            c.Shapes.Clear();
            c.Host = null;
            c.Body = null;
            c.World = null;
        }

        _bodies.Clear();
        _colliders.Clear();
        _pending.Clear();
        _shapeOwners.Clear();
        _tracker.Clear();
        _world?.Dispose();
        _world = null;
    }
}

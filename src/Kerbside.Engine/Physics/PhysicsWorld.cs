using System.Numerics;
using Jitter2;
using Jitter2.Collision;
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
/// Cost: static colliders are only looked at after a transform they hang from reports a change;
/// a world whose bodies all sleep is not stepped (Jitter2 has a fixed cost of about 20 µs a step).
/// An object kept across loads keeps its physics in the world it was made in until that scene
/// unloads, then moves to the kept scene's world, which the runtime steps while no scene is active.
/// </para>
/// <para>
/// This file holds the step and the transform sync; the other parts hold collider attachment
/// (PhysicsWorld.Attachment.cs), the trigger and contact passes (PhysicsWorld.Events.cs) and the
/// queries (PhysicsWorld.Queries.cs). Ignored pairs live in <see cref="IgnoredPairs"/>.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _movingColliders = new();
    private readonly List<RigidBody> _movingBodies = new();
    private readonly IgnoredPairs _ignored = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly ContactTracker _tracker = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RigidBody> _substepBodies = new();
    private World.WorldStep? _onSubstep;
    private PhysicsSettings? _settings;
    private World? _world;
    private bool _attachmentsDirty;
    private bool _activity = true;

    // Counts changes to what queries see (shapes, poses, filters); a step counts as one.
    private int _changes;
    private bool _staticsMoved;
    private bool _triggerListDirty;
    private bool _purgeContacts;
    private int _settingsVersion = -1;
    private float _appliedStep = -1f;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
        _rayPre = proxy => proxy is IColliderShape cs && Accepts(cs.Owner) && (_rayIgnore == null || cs.Owner.Body != _rayIgnore);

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

        // A Jitter2 step costs microseconds even with nothing to do, so a world where every body
        // sleeps and nothing was touched is not stepped at all.
        var stepped = _activity || AnyBodyAwake();
        if (stepped)
        {
            _activity = false;
            _changes++;
            world.Step(dt, false);
            _substepBodies.Clear();
            Pull();
        }

        _tracker.BeginPass();
        TriggerPass(world, stepped);
        FindContacts();
        _tracker.EndPass();
        NoteTriggerPassDone();
    }

    internal void DispatchEvents() => _tracker.Dispatch(Runtime);

    /// <summary>Something may wake a body or change what it touches: step at least once more.</summary>
    internal void NoteActivity() => MarkActive();

    /// <summary>Anything that may move, add, remove or refilter a shape passes here.</summary>
    private void MarkActive()
    {
        _activity = true;
        _changes++;
    }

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
        PairTable.Shrink(_world.DynamicTree);
        _onSubstep = ApplySubstepForces;
        _world.PreSubStep += _onSubstep;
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
            MarkActive();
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

    private void ApplyForces(RigidBody b, JBody jb, float dt)
    {
        // Impulses and velocity changes land now; forces and accelerations are spread over the
        // solver's substeps as gravity is, so a force that balances gravity leaves no drift (and
        // a force still acts in the step it was given for: Jitter2's own accumulator lags one).
        NoteActivity();
        var inverseMass = 1f / b.Mass;
        var dv = (b.PendingImpulse * inverseMass) + b.PendingVelocityChange;
        var steady = (b.PendingForce * (dt * inverseMass)) + (b.PendingAcceleration * dt);
        var dw = AngularChange(b.PendingAngularImpulse, jb) + b.PendingAngularVelocityChange;
        var steadyAngular = AngularChange(b.PendingTorque * dt, jb) + (b.PendingAngularAcceleration * dt);
        b.ClearPendingForces();
        if (dv != Vector3.Zero)
        {
            jb.Velocity += dv.ToJ();
        }

        if (dw != Vector3.Zero)
        {
            jb.AngularVelocity += dw.ToJ();
        }

        if (steady != Vector3.Zero || steadyAngular != Vector3.Zero)
        {
            var substeps = Math.Max(1, _world!.SubstepCount);
            b.SubstepVelocity = steady / substeps;
            b.SubstepAngularVelocity = steadyAngular / substeps;
            _substepBodies.Add(b);
        }

        if ((dv != Vector3.Zero || dw != Vector3.Zero || steady != Vector3.Zero || steadyAngular != Vector3.Zero) && b.SleepSteps == 0)
        {
            jb.SetActivationState(true);
        }
    }

    private static Vector3 AngularChange(Vector3 angularImpulse, JBody jb)
    {
        if (angularImpulse == Vector3.Zero)
        {
            return Vector3.Zero;
        }

        var orientation = jb.Orientation;
        var local = JVector.ConjugatedTransform(angularImpulse.ToJ(), orientation);
        local = JVector.Transform(local, jb.InverseInertia);
        return JVector.Transform(local, orientation).ToNumerics();
    }

    private void ApplySubstepForces(TimeStep step)
    {
        for (var i = 0; i < _substepBodies.Count; i++)
        {
            var b = _substepBodies[i];
            var jb = b.JitterBody;
            if (jb == null)
            {
                continue;
            }

            jb.Velocity += b.SubstepVelocity.ToJ();
            jb.AngularVelocity += b.SubstepAngularVelocity.ToJ();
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
        MarkActive();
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

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Makes an object (and the colliders on it and below it) move under physics. A dynamic body's
/// pose is pulled into its transform after each step; setting the transform, or
/// <see cref="SetPose"/>, teleports it and keeps its velocity. A kinematic body is moved by its
/// transform (a teleport) or by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (swept, so it
/// pushes dynamic bodies on the way); nothing pushes it back.
/// <para>
/// Constraints freeze motion along world axes through Jitter2's allowed-motion axes, which take
/// the frozen components out of the solver (the inverse mass and inertia along them are zero), so
/// gravity and impacts cannot move them; <see cref="RigidBodyConstraints.FreezeRotationX"/> and
/// <see cref="RigidBodyConstraints.FreezeRotationZ"/> keep a car or a character upright.
/// </para>
/// <para>
/// The centre of mass is in the body's rotated frame, in world units; by default it is the
/// volume-weighted centre of its solid colliders (triggers do not count).
/// </para>
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.2f;
    private float _restitution;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _ccd;
    private bool _destroyed;
    private RigidBodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _explicitCenterOfMass;
    private bool _automaticCenterOfMass = true;

    public float Mass
    {
        get => _mass;
        set
        {
            var m = MathF.Max(value, 1e-7f);
            if (m == _mass)
            {
                return;
            }

            _mass = m;
            ShapesDirty = true;
        }
    }

    /// <summary>Linear velocity lost per second (v ← v / (1 + drag·dt) each step).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set => _linearDrag = MathF.Max(0f, value);
    }

    /// <summary>Angular velocity lost per second, as <see cref="LinearDrag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JitterBody != null)
            {
                JitterBody.AffectedByGravity = value;
                World!.NoteActivity();
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            HasMovePosition = false;
            HasMoveRotation = false;
            if (JitterBody != null)
            {
                JitterBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                JitterBody.AllowedMotion = AllowedAxes;
                World!.NoteActivity();
                if (value)
                {
                    // Kinematic bodies move only when told to.
                    JitterBody.Velocity = JVector.Zero;
                    JitterBody.AngularVelocity = JVector.Zero;
                }
            }
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidBodyConstraints.FreezeAll;
            if (JitterBody != null)
            {
                JitterBody.AllowedMotion = AllowedAxes;
                World!.NoteActivity();
            }
        }
    }

    /// <summary>
    /// <see cref="RigidBodyInterpolation.Interpolate"/> draws the body between its last two step
    /// poses (see <see cref="InterpolatedPosition"/>); the other modes draw the step pose.
    /// </summary>
    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>Sweeps fast bodies so they do not tunnel through thin obstacles.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (JitterBody != null)
            {
                JitterBody.EnableCcd = value;
            }
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (JitterBody != null)
            {
                JitterBody.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (JitterBody != null)
            {
                JitterBody.Restitution = _restitution;
            }
        }
    }

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => JitterBody?.Velocity.ToNumerics() ?? _velocity;
        set
        {
            _velocity = value;
            if (JitterBody != null)
            {
                JitterBody.Velocity = value.ToJ();
                World!.NoteActivity();
            }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => JitterBody?.AngularVelocity.ToNumerics() ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (JitterBody != null)
            {
                JitterBody.AngularVelocity = value.ToJ();
                World!.NoteActivity();
            }
        }
    }

    /// <summary>Centre of mass in the body's rotated frame, in world units (see the class notes).</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (!_automaticCenterOfMass)
            {
                return _explicitCenterOfMass;
            }

            if (ShapesDirty)
            {
                World?.SyncTransforms();
            }

            return ComputedCenterOfMass;
        }
        set
        {
            _automaticCenterOfMass = false;
            _explicitCenterOfMass = value;
            ShapesDirty = true;
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>The pose of the object; setting it teleports the body (see <see cref="SetPose"/>).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => SetPose(value, Transform.Rotation);
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => SetPose(Transform.Position, value);
    }

    /// <summary>
    /// Where to draw the body this frame: between the poses before and after the latest physics
    /// step, at <see cref="Runtime.PhysicsInterpolationAlpha"/>, so a body stepped at 33 Hz still
    /// moves smoothly at the window's frame rate. It is the transform's own position unless the
    /// body interpolates, is dynamic, awake and was stepped last, and has not been moved by hand
    /// since. Only drawing and cameras read it; game logic reads the transform.
    /// </summary>
    public Vector3 InterpolatedPosition => TryGetInterpolatedPose(out var position, out _) ? position : Transform.Position;

    /// <summary>The drawn rotation, as <see cref="InterpolatedPosition"/>.</summary>
    public Quaternion InterpolatedRotation => TryGetInterpolatedPose(out _, out var rotation) ? rotation : Transform.Rotation;

    public bool IsSleeping => SleepSteps > 0 || (WakeSteps == 0 && JitterBody != null && !JitterBody.IsActive);

    internal PhysicsWorld? World { get; set; }

    internal JBody? JitterBody { get; set; }

    internal List<Collider> Colliders { get; } = new();

    internal int ListIndex { get; set; } = -1;

    internal bool ShapesDirty { get; set; } = true;

    internal bool AutomaticCenterOfMass => _automaticCenterOfMass;

    internal Vector3 ExplicitCenterOfMass => _explicitCenterOfMass;

    internal Vector3 ComputedCenterOfMass { get; set; }

    /// <summary>Centre of mass the Jitter2 body is built around (its position is that point).</summary>
    internal Vector3 BuiltCenterOfMass { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal long PoseKey { get; set; }

    internal JVector LastPosition { get; set; }

    /// <summary>World pose of the transform before the step <see cref="PoseStep"/> moved it.</summary>
    internal Vector3 PreviousPosition { get; set; }

    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    /// <summary>The world's step count when <see cref="PreviousPosition"/> was taken; a later step that skipped the body makes it stale.</summary>
    internal long PoseStep { get; set; } = -1;

    internal JQuaternion LastOrientation { get; set; }

    /// <summary>Jitter2 puts a body to sleep a few steps after being asked; until then we say it sleeps.</summary>
    internal int SleepSteps { get; set; }

    /// <summary>Likewise for waking.</summary>
    internal int WakeSteps { get; set; }

    internal bool HasMovePosition { get; set; }

    internal bool HasMoveRotation { get; set; }

    internal Vector3 MoveTargetPosition { get; set; }

    internal Quaternion MoveTargetRotation { get; set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    internal Vector3 PendingAngularVelocityChange { get; set; }

    internal bool HasPendingForces { get; set; }

    /// <summary>Velocity a steady force adds in each solver substep of the running step.</summary>
    internal Vector3 SubstepVelocity { get; set; }

    internal Vector3 SubstepAngularVelocity { get; set; }

    internal Vector3 PreStepVelocity { get; set; }

    internal Vector3 PreStepAngularVelocity { get; set; }

    internal Vector3 PreStepCenter { get; set; }

    internal float DampingStep { get; set; } = -1f;

    internal float DampingLinear { get; set; } = -1f;

    internal float DampingAngular { get; set; } = -1f;

    internal MotionAxes AllowedAxes => _isKinematic ? MotionAxes.All : ToAxes(_constraints);

    internal Vector3 StoredVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public void ResetCenterOfMass()
    {
        _automaticCenterOfMass = true;
        ShapesDirty = true;
    }

    /// <summary>Recomputes the inertia from the solid colliders and the mass.</summary>
    public void ResetInertiaTensor() => ShapesDirty = true;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Impulse:
                PendingImpulse += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        HasPendingForces = true;
    }

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            default:
                PendingAngularVelocityChange += torque;
                break;
        }

        HasPendingForces = true;
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Transform.Rotation), mode);

    /// <summary>Velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic: sweep to this position during the next step. Dynamic: teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || JitterBody == null)
        {
            SetPose(position, HasMoveRotation ? MoveTargetRotation : Transform.Rotation);
            return;
        }

        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    /// <summary>Kinematic: sweep to this rotation during the next step. Dynamic: teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || JitterBody == null)
        {
            SetPose(HasMovePosition ? MoveTargetPosition : Transform.Position, rotation);
            return;
        }

        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    /// <summary>
    /// Teleports the object and its body to a world pose in one step. Velocity, angular velocity
    /// and constraints are kept.
    /// </summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        HasMovePosition = false;
        HasMoveRotation = false;
        Transform.SetPositionAndRotation(position, rotation);
        World?.OnBodyPoseSet(this);
    }

    /// <summary>
    /// The world matrix to draw <paramref name="descendant"/> (this body's object or one below it)
    /// with: its world matrix carried from the body's step pose to its interpolated pose.
    /// </summary>
    public Matrix4x4 InterpolatedLocalToWorld(Transform descendant)
    {
        ArgumentNullException.ThrowIfNull(descendant);
        var world = descendant.LocalToWorld;
        if (!TryGetInterpolatedPose(out var position, out var rotation))
        {
            return world;
        }

        var delta = Matrix4x4.CreateTranslation(-Transform.Position)
            * Matrix4x4.CreateFromQuaternion(rotation * Quaternion.Conjugate(Transform.Rotation))
            * Matrix4x4.CreateTranslation(position);
        return world * delta;
    }

    public void Sleep()
    {
        if (JitterBody == null)
        {
            return;
        }

        JitterBody.SetActivationState(false);
        World!.NoteActivity();
        SleepSteps = 4;
        WakeSteps = 0;
    }

    public void WakeUp()
    {
        if (JitterBody == null)
        {
            return;
        }

        JitterBody.SetActivationState(true);
        World!.NoteActivity();
        SleepSteps = 0;
        WakeSteps = 4;
    }

    /// <summary>Nothing to draw between: the previous pose is the current one (a teleport, a new body).</summary>
    internal void ResetPreviousPose()
    {
        PreviousPosition = Transform.Position;
        PreviousRotation = Transform.Rotation;
    }

    private bool TryGetInterpolatedPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        var world = World;
        if (Interpolation != RigidBodyInterpolation.Interpolate || world == null || _isKinematic || IsSleeping
            || PoseStep != world.StepCount || world != world.Runtime.ActiveScene.Physics
            || PhysicsWorld.ChainKey(Transform, null, out _) != PoseKey)
        {
            // Not stepped last (asleep, its world idle) or moved by hand since: the step pose stands.
            return false;
        }

        var alpha = world.Runtime.PhysicsInterpolationAlpha;
        if (alpha >= 1f)
        {
            return false;
        }

        position = Vector3.Lerp(PreviousPosition, Transform.Position, alpha);
        rotation = Quaternion.Slerp(PreviousRotation, Transform.Rotation, alpha);
        return true;
    }

    internal void ClearPendingForces()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPendingForces = false;
    }

    internal static MotionAxes ToAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    internal override void CreatedInternal() => UpdateLive();

    internal override void ActiveChangedInternal(bool active) => UpdateLive();

    internal override void DestroyedInternal()
    {
        _destroyed = true;
        World?.RemoveBody(this);
    }

    private void UpdateLive()
    {
        var live = Awakened && !_destroyed && !IsDestroyed && Object.ActiveInHierarchy;
        if (live && World == null)
        {
            Object.Scene.Physics.AddBody(this);
        }
        else if (!live && World != null)
        {
            // A deactivated body comes back at rest.
            World.RemoveBody(this);
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            ClearPendingForces();
        }
    }
}

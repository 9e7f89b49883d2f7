using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Collision geometry of an object. A collider belongs to the nearest <see cref="RigidBody"/> on its
/// object or above it and moves with that body; without one it is static. Only enabled colliders on
/// active objects take part. Object scale applies (each axis by the absolute lossy scale).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private bool _destroyed;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnColliderFilterChanged(this);
        }
    }

    /// <summary>A disabled collider leaves the world; its overlaps end with exit events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            UpdateLive();
        }
    }

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
            {
                return;
            }

            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>World-space box around the shape; empty at the object's position while not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (World != null)
            {
                World.SyncTransforms();
                if (Host != null && Shapes.Count > 0)
                {
                    return World.BoundsOf(this);
                }
            }

            var p = Transform.Position;
            return new Bounds(p, p);
        }
    }

    /// <summary>The nearest rigid body on this object or above it; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body ?? Object.GetComponentInParent<RigidBody>();

    /// <summary>The world this collider is live in, null while disabled or inactive.</summary>
    internal PhysicsWorld? World { get; set; }

    internal int Id { get; set; }

    /// <summary>Body whose Jitter2 body carries our shapes; null while static or unresolved.</summary>
    internal RigidBody? Body { get; set; }

    /// <summary>Jitter2 body carrying our shapes: the body's, or a static one of our own.</summary>
    internal JBody? Host { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new();

    internal int ListIndex { get; set; } = -1;

    internal bool Pending { get; set; }

    internal bool ShapeDirty { get; set; }

    internal long PoseKey { get; set; }

    internal Vector3 BuiltScale { get; set; }

    /// <summary>Transforms a static collider's pose hangs from, each told to report its moves.</summary>
    internal List<Transform> Watched { get; } = new();

    internal int QueryStamp { get; set; }

    internal List<Collider>? IgnoredWith { get; set; }

    /// <summary>Mesh colliders have no volume, so they can only be static.</summary>
    internal virtual bool IsMesh => false;

    /// <summary>
    /// Adds this collider's Jitter2 shapes, placed in the host body's frame at
    /// <paramref name="offset"/> (which already includes <see cref="Center"/>) and
    /// <paramref name="rotation"/>, with the object's absolute lossy <paramref name="scale"/>.
    /// </summary>
    internal abstract void CreateShapes(Vector3 scale, in JVector offset, in JMatrix rotation, List<RigidBodyShape> output);

    /// <summary>Geometry settings changed: rebuild the shapes at the next sync.</summary>
    protected void ShapeChanged() => World?.OnColliderShapeChanged(this);

    internal override void CreatedInternal() => UpdateLive();

    internal override void ActiveChangedInternal(bool active) => UpdateLive();

    internal override void DestroyedInternal()
    {
        _destroyed = true;
        World?.RemoveCollider(this, forGood: true);
        if (IgnoredWith != null)
        {
            Object.Scene.Physics.ForgetIgnores(this);
        }
    }

    private void UpdateLive()
    {
        var live = Awakened && !_destroyed && !IsDestroyed && _enabled && Object.ActiveInHierarchy;
        if (live && World == null)
        {
            Object.Scene.Physics.AddCollider(this);
        }
        else if (!live && World != null)
        {
            World.RemoveCollider(this, forGood: false);
        }
    }

    /// <summary>Clamps a size so Jitter2 never sees a zero or negative extent.</summary>
    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

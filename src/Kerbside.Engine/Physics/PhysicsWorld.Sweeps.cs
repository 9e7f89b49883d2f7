using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <remarks>
/// Shape queries for kinematic movers (the on-foot character): an upright capsule swept through
/// the world, and the push that takes it out of whatever it overlaps. Both skip triggers and the
/// mover's own body, and allocate nothing.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private RigidBody? _sweepIgnore;
    private CapsuleCastMemo _lastCast;

    /// <summary>
    /// The last capsule cast, its arguments and what the world looked like: a character standing
    /// still asks the same question every frame, and while nothing moved the answer is the same.
    /// </summary>
    private struct CapsuleCastMemo
    {
        public bool Valid;
        public int Changes;
        public int LayerChanges;
        public Vector3 Center;
        public float Radius;
        public float Height;
        public Vector3 Direction;
        public float MaxDistance;
        public int LayerMask;
        public RigidBody? Ignore;
        public bool Found;
        public RaycastHit Hit;

        public readonly bool Matches(int changes, int layerChanges, Vector3 center, float radius, float height, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore) =>
            Valid && Changes == changes && LayerChanges == layerChanges && Center == center && Radius == radius && Height == height &&
            Direction == direction && MaxDistance == maxDistance && LayerMask == layerMask && Ignore == ignore;
    }

    /// <summary>
    /// Sweeps an upright capsule (<paramref name="center"/> is its middle, <paramref name="height"/>
    /// its full height) along <paramref name="direction"/> for at most <paramref name="maxDistance"/>.
    /// The hit's normal points back towards the capsule; a capsule that starts inside something
    /// hits it at distance 0.
    /// </summary>
    public bool CapsuleCast(Vector3 center, float radius, float height, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, RigidBody? ignore = null)
    {
        hit = default;
        var length = direction.Length();
        if (_colliders.Count == 0 || length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        SyncTransforms();
        if (_lastCast.Matches(_changes, Runtime.LayerChanges, center, radius, height, direction, maxDistance, layerMask, ignore))
        {
            hit = _lastCast.Hit;
            return _lastCast.Found;
        }

        var found = Cast(center, radius, height, direction / length, maxDistance, out hit, layerMask, ignore);
        _lastCast = new CapsuleCastMemo
        {
            Valid = true,
            Changes = _changes,
            LayerChanges = Runtime.LayerChanges,
            Center = center,
            Radius = radius,
            Height = height,
            Direction = direction,
            MaxDistance = maxDistance,
            LayerMask = layerMask,
            Ignore = ignore,
            Found = found,
            Hit = hit,
        };
        return found;
    }

    private bool Cast(Vector3 center, float radius, float height, Vector3 dir, float maxDistance, out RaycastHit hit, int layerMask, RigidBody? ignore)
    {
        hit = default;
        _queryMask = layerMask;
        _queryTriggers = false;
        _sweepIgnore = ignore;
        _sweepPre ??= proxy => proxy is IColliderShape cs && Accepts(cs.Owner) && (_sweepIgnore == null || cs.Owner.Body != _sweepIgnore);
        var orientation = JQuaternion.Identity;
        var position = center.ToJ();
        var jdir = dir.ToJ();
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var found = _world!.DynamicTree.SweepCastCapsule(radius, half, orientation, position, jdir, maxDistance, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        _sweepIgnore = null;
        if (!found || proxy is not IColliderShape owner)
        {
            return false;
        }

        var n = normal.ToNumerics();
        if (Vector3.Dot(n, dir) > 0f)
        {
            n = -n;
        }

        hit = new RaycastHit(owner.Owner, pointB.ToNumerics(), n, lambda);
        return true;
    }

    /// <summary>
    /// The smallest move that takes an upright capsule out of the solid colliders it overlaps
    /// (summed over them, so a corner pushes out of both walls); zero when it overlaps nothing.
    /// </summary>
    public Vector3 CapsulePenetration(Vector3 center, float radius, float height, int layerMask = ~0, RigidBody? ignore = null)
    {
        if (_colliders.Count == 0)
        {
            return Vector3.Zero;
        }

        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = false;
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var c = center.ToJ();
        var extent = new JVector(radius, half + radius, radius);
        var box = new JBoundingBox(c - extent, c + extent);
        var identity = JQuaternion.Identity;
        var push = Vector3.Zero;
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, box);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape found || !Accepts(found.Owner) || (ignore != null && found.Owner.Body == ignore))
            {
                continue;
            }

            var shape = (RigidBodyShape)found;
            var body = shape.RigidBody!;
            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.MprEpa(capsule, shape, identity, orientation, c, position, out _, out _, out var normal, out var depth, 0.01f) && depth > 0f)
            {
                // The normal separates the other shape from the capsule: the capsule goes the other way.
                push -= normal.ToNumerics() * depth;
            }
        }

        _candidates.Clear();
        return push;
    }
}

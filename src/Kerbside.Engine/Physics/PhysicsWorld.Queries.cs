using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <remarks>
/// Scene queries: raycasts, sphere overlaps and collider bounds. Each brings Jitter2 up to date with
/// the transforms first, then asks the broad-phase tree and confirms candidates exactly.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private RigidBody? _rayIgnore;
    /// <summary>
    /// Settings of the running query, set before any candidate is tested because Accepts receives
    /// only the collider.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Number of the current sphere query. A collider bearing the same number is already in the
    /// results, which saves searching the list.
    /// </summary>
    private int _queryStamp;

    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not hit; triggers only when <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers, null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, bool)"/>, passing through <paramref name="ignore"/>'s own colliders.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool hitTriggers, RigidBody? ignore)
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
        _rayIgnore = ignore;
        var found = _world!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found)
        {
            return false;
        }

        hit = new RaycastHit(((IColliderShape)proxy!).Owner, origin + (dir * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Casts rays that lie close together (a sensor's fan) and gives each the hit
    /// <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, bool, RigidBody?)"/> would:
    /// the broad phase is asked once for the colliders around all of them, which is much cheaper
    /// than walking it for every ray. <paramref name="found"/>[i] tells whether ray i hit.
    /// </summary>
    public void RaycastFan(ReadOnlySpan<RayQuery> rays, Span<RaycastHit> hits, Span<bool> found, int layerMask = ~0, bool hitTriggers = false, RigidBody? ignore = null)
    {
        if (hits.Length < rays.Length || found.Length < rays.Length)
        {
            throw new ArgumentException("One hit and one flag are needed for each ray.");
        }

        found[..rays.Length].Clear();
        if (_colliders.Count == 0 || rays.Length == 0)
        {
            return;
        }

        SyncTransforms();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var ray in rays)
        {
            var length = ray.Direction.Length();
            if (length < 1e-12f || !(ray.MaxDistance > 0f))
            {
                continue;
            }

            var end = ray.Origin + (ray.Direction * (ray.MaxDistance / length));
            min = Vector3.Min(min, Vector3.Min(ray.Origin, end));
            max = Vector3.Max(max, Vector3.Max(ray.Origin, end));
        }

        if (min.X > max.X)
        {
            return;
        }

        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _candidates.Clear();
        _world!.DynamicTree.Query(_candidates, new JBoundingBox(min.ToJ(), max.ToJ()));
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is IColliderShape cs && Accepts(cs.Owner) && (ignore == null || cs.Owner.Body != ignore))
            {
                _candidates[kept++] = _candidates[i];
            }
        }

        for (var r = 0; r < rays.Length; r++)
        {
            var ray = rays[r];
            var length = ray.Direction.Length();
            if (length < 1e-12f || !(ray.MaxDistance > 0f))
            {
                continue;
            }

            var dir = ray.Direction / length;
            var from = ray.Origin.ToJ();
            var along = dir.ToJ();
            var best = ray.MaxDistance;
            IColliderShape? nearest = null;
            var nearestNormal = JVector.Zero;
            for (var i = 0; i < kept; i++)
            {
                var shape = (RigidBodyShape)_candidates[i];

                // A ray starting inside a collider does not hit it, as in Raycast.
                if (shape.RayCast(from, along, out var normal, out var lambda) && lambda <= best && (lambda > 0f || normal != JVector.Zero))
                {
                    best = lambda;
                    nearest = (IColliderShape)shape;
                    nearestNormal = normal;
                }
            }

            if (nearest != null)
            {
                hits[r] = new RaycastHit(nearest.Owner, ray.Origin + (dir * best), nearestNormal.ToNumerics(), best);
                found[r] = true;
            }
        }

        _candidates.Clear();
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
        // The tree query takes no maximum distance, so candidates beyond the range arrive too and
        // are dropped by the lambda test below.
        _world!.DynamicTree.Query(_candidates, from, dir);
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not IColliderShape found || !Accepts(found.Owner))
            {
                continue;
            }

            var shape = (RigidBodyShape)found;
            // A hit at exactly maxDistance is left out. A lambda of zero with a zero normal means
            // the ray starts inside the shape, which does not count as a hit.
            if (!shape.RayCast(from, dir, out var normal, out var lambda) || lambda >= maxDistance || (lambda <= 0f && normal == JVector.Zero))
            {
                continue;
            }

            var hit = new RaycastHit(found.Owner, origin + (dir.ToNumerics() * lambda), normal.ToNumerics(), lambda);
            // A collider may own several shapes, so only its nearest hit is kept: if one shape is
            // hit at 7 and a later one at 3, the entry is replaced by the hit at 3.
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
        // Candidates come in tree order, so sorting is needed for nearest first. The sort is not
        // stable: hits at equal distances may come in either order.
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
        // A zero or negative radius becomes a tiny sphere, so the query then acts as a test of a
        // single point.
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
            // The stamp is checked first, so further shapes of a collider already found skip the
            // exact test.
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
                // Stamped only on a confirmed overlap. If one shape's box is touched but the shape
                // is missed, the collider's other shapes still get their turn.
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

    /// <summary>
    /// Each layer is one bit: layer 3 is tested against 8, so a mask of 8 accepts that layer alone.
    /// Layers must lie in 0 to 31, as a larger shift wraps round.
    /// </summary>
    private bool Accepts(Collider c) => (_queryMask & (1 << c.Object.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// A linear search that returns -1 when the collider has no hit yet.
    /// </summary>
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

    /// <summary>
    /// Merges the boxes of all shapes at the host's present pose. The collider must have a host and
    /// at least one shape, and transforms are not synced here, so the result reflects the last
    /// sync.
    /// </summary>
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
}

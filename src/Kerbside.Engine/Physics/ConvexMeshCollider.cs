using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The convex hull of a point set in the object's local space (ramps, wedges). Assign a new array
/// to change it; editing the array in place is not noticed.
/// </summary>
public sealed class ConvexMeshCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vector3>();
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, in JVector offset, in JMatrix rotation, List<RigidBodyShape> output)
    {
        if (_points.Length < 4)
        {
            throw new InvalidOperationException($"Convex mesh collider on '{Name}' needs at least 4 points, has {_points.Length}.");
        }

        var scaled = new JVector[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            scaled[i] = (_points[i] * scale).ToJ();
        }

        output.Add(new ColliderShape(this, new PointCloudShape(scaled), offset, rotation));
    }
}

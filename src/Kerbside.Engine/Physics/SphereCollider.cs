/*
 * Supplies one sphere shape sized from a local radius and the scale passed in, and signals
 * ShapeChanged when the radius takes a new value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Assigning the current radius again stops here, so ShapeChanged is not called.
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, in JVector offset, in JMatrix rotation, List<RigidBodyShape> output)
    {
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        var r = _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        output.Add(new ColliderShape(this, new SphereShape(Positive(r)), offset, rotation));
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// An upright capsule along the object's Y axis: <see cref="Height"/> is the full height, caps
/// included. The radius scales with the larger of X and Z, the height with Y.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
            {
                return;
            }

            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
            {
                return;
            }

            _height = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, in JVector offset, in JMatrix rotation, List<RigidBodyShape> output)
    {
        var r = Positive(_radius * MathF.Max(scale.X, scale.Z));
        var length = MathF.Max(0f, (MathF.Abs(_height) * scale.Y) - (2f * r));
        output.Add(new ColliderShape(this, new CapsuleShape(r, length), offset, rotation));
    }
}

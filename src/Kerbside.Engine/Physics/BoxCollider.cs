/*
 * Describes a box by its size and turns it into one Jitter2 shape on request; a new size is only
 * stored and reported through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value)
            {
                return;
            }

            _size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(Vector3 scale, in JVector offset, in JMatrix rotation, List<RigidBodyShape> output)
    {
        var s = _size * scale;
        // Positive drops the sign and floors each extent at 1e-4: size (2, 0, -3) at scale 1 gives
        // 2 by 0.0001 by 3.
        output.Add(new ColliderShape(this, new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), offset, rotation));
    }
}

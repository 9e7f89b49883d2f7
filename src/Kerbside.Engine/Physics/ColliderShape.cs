using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>A convex primitive placed in its host body's frame (offset and rotation of a child collider).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    // Jitter2's placed shapes cast rays through the iterative solver even when the primitive has an
    // exact test of its own; boxes and spheres answer rays exactly and several times faster.
    private readonly bool _exactRays;

    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        _exactRays = primitive is BoxShape or SphereShape;
    }

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!_exactRays)
        {
            return base.LocalRayCast(origin, direction, out normal, out lambda);
        }

        // The placement is a rotation and an offset, so lambda means the same in the primitive's frame.
        var rotation = Transformation;
        var from = JVector.TransposedTransform(origin - Translation, rotation);
        var along = JVector.TransposedTransform(direction, rotation);
        if (!OriginalShape.LocalRayCast(from, along, out var local, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }

        normal = JVector.Transform(local, rotation);
        return true;
    }
}

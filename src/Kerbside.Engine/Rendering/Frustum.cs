using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Rendering;

/// <summary>A camera's view volume as six inward-facing world planes: near, far, left, right, bottom, top.</summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    public Frustum(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var t = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _near = Make(forward, position + (forward * near));
        _far = Make(-forward, position + (forward * far));
        _left = Make(Vector3.Transform(new Vector3(1, 0, t * aspect), rotation), position);
        _right = Make(Vector3.Transform(new Vector3(-1, 0, t * aspect), rotation), position);
        _bottom = Make(Vector3.Transform(new Vector3(0, 1, t), rotation), position);
        _top = Make(Vector3.Transform(new Vector3(0, -1, t), rotation), position);
    }

    /// <summary>False only when the box is wholly outside one plane (so a few boxes near corners pass).</summary>
    public bool Intersects(Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    public bool Contains(Vector3 point) =>
        Side(_near, point) >= 0 && Side(_far, point) >= 0 && Side(_left, point) >= 0 &&
        Side(_right, point) >= 0 && Side(_bottom, point) >= 0 && Side(_top, point) >= 0;

    private static Plane Make(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    private static float Side(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(Plane p, Bounds box)
    {
        // The corner furthest along the normal decides.
        var n = p.Normal;
        var corner = new Vector3(n.X >= 0 ? box.Max.X : box.Min.X, n.Y >= 0 ? box.Max.Y : box.Min.Y, n.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Side(p, corner) >= 0;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class ColliderShapeRayTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere" };

    // The exact ray tests must agree with the iterative solver they replace (which misses by up to
    // a few tenths of a millimetre), for a primitive placed off-centre and turned in its body.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Exact_ray_tests_agree_with_the_iterative_solver_on_a_placed_primitive(string kind)
    {
        RigidBodyShape primitive = kind == "box" ? new BoxShape(new JVector(4f, 1f, 3f)) : new SphereShape(1.5f);
        var offset = new JVector(0.5f, 1f, -2f);
        var turn = JMatrix.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f).ToJ());
        using var rig = new PhysicsRig();
        var owner = rig.Create("Thing", Vector3.Zero).AddComponent<BoxCollider>();
        var exact = new ColliderShape(owner, primitive, offset, turn);
        var iterative = new TransformedShape(primitive, offset, turn);

        var random = new Random(5);
        var hits = 0;
        for (var i = 0; i < 2000; i++)
        {
            var from = new JVector(random.NextSingle() * 12f - 6f, random.NextSingle() * 12f - 6f, random.NextSingle() * 12f - 6f);
            var towards = offset + new JVector(random.NextSingle() * 4f - 2f, random.NextSingle() * 2f - 1f, random.NextSingle() * 4f - 2f);
            var dir = towards - from;
            var a = exact.LocalRayCast(from, dir, out var na, out var la);
            var b = iterative.LocalRayCast(from, dir, out var nb, out var lb);

            // The solver reports a far-off "hit" for some near misses; rays only count within their length.
            a &= la <= 1.5f;
            b &= lb <= 1.5f;
            if (a != b)
            {
                Assert.True(MathF.Abs(la - lb) < 1e-3f, $"ray {i}: {a} at {la} against {b} at {lb}");
                continue;
            }

            if (!a)
            {
                continue;
            }

            hits++;
            Assert.True(MathF.Abs(la - lb) < 1e-3f, $"ray {i}: lambda {la} against {lb}");
            if (la > 0f)
            {
                // Edges and corners have more than one normal; elsewhere they match.
                var local = JVector.TransposedTransform(from + (dir * la) - offset, turn);
                Assert.True(JVector.Dot(na, nb) > 0.9f || (kind == "box" && OnEdge(local)), $"ray {i}: normal {na} against {nb}");
            }
        }

        Assert.True(hits > 500, $"only {hits} rays hit");
    }

    [Fact]
    public void A_ray_from_inside_a_box_reports_no_surface()
    {
        using var rig = new PhysicsRig();
        var owner = rig.Create("Thing", Vector3.Zero).AddComponent<BoxCollider>();
        var shape = new ColliderShape(owner, new BoxShape(2f), new JVector(1f, 0f, 0f), JMatrix.Identity);
        Assert.True(shape.LocalRayCast(new JVector(1f, 0f, 0f), new JVector(0f, 0f, 1f), out var normal, out var lambda));
        Assert.Equal(0f, lambda);
        Assert.Equal(JVector.Zero, normal);
    }

    /// <summary>Within a centimetre of two of the 4 × 1 × 3 box's faces at once.</summary>
    private static bool OnEdge(JVector p)
    {
        var faces = 0;
        faces += MathF.Abs(MathF.Abs(p.X) - 2f) < 0.01f ? 1 : 0;
        faces += MathF.Abs(MathF.Abs(p.Y) - 0.5f) < 0.01f ? 1 : 0;
        faces += MathF.Abs(MathF.Abs(p.Z) - 1.5f) < 0.01f ? 1 : 0;
        return faces >= 2;
    }
}

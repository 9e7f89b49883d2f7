/*
 * Checks the geometry that cuts the hidden part out of a flat ground quad lying under another flat
 * quad. The tests follow the steps separately: FindQuads picks the level quads out of a mesh, Hole
 * shrinks the upper outline into a safe cut, Annulus triangulates what is left round it, and
 * Parameters gives a point's place on a parallelogram. Rings are X/Z corners in counter-clockwise
 * order, which SignedArea reports as positive. Rect builds such rings for the Annulus and Hole
 * tests.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;

namespace Kerbside.Tests.Desktop;

public class FlatOcclusionTests
{
    /// <summary>
    /// Builds the ring from two half-extent vectors turned by the yaw, so the corner order stays
    /// counter-clockwise at any angle. At yaw 0 a 20 by 20 rectangle at the origin runs (-10,-10),
    /// (10,-10), (10,10), (-10,10).
    /// </summary>
    private static Vector2[] Rect(float cx, float cz, float w, float l, float yawDegrees = 0f)
    {
        var (s, c) = MathF.SinCos(yawDegrees * MathF.PI / 180f);
        var x = new Vector2(c, s) * (w * 0.5f);
        var z = new Vector2(-s, c) * (l * 0.5f);
        var m = new Vector2(cx, cz);
        return [m - x - z, m + x - z, m + x + z, m - x + z];
    }

    [Theory]
    // Hole centred, off centre near a corner, turned, and a long thin one (a road) across most of the ground.
    [InlineData(0f, 0f, 30f, 42f, 0f)]
    [InlineData(380f, -400f, 20f, 20f, 0f)]
    [InlineData(50f, 120f, 30f, 12f, 37f)]
    [InlineData(0f, 0f, 800f, 6f, 90f)]
    [InlineData(-10f, 5f, 60f, 8f, 135f)]
    public void Annulus_tiles_the_ring_once_from_the_corners_it_was_given(float cx, float cz, float w, float l, float yaw)
    {
        var outer = Rect(0f, 0f, 900f, 900f);
        var inner = Rect(cx, cz, w, l, yaw);

        var tris = FlatOcclusion.Annulus(outer, inner);

        Assert.NotNull(tris);
        // A polygon with one hole splits into as many triangles as the two rings have corners,
        // here 4 + 4 = 8, if no new vertices are added.
        Assert.Equal(outer.Length + inner.Length, tris!.Count);
        var area = 0f;
        foreach (var (a, b, c) in tris)
        {
            // Triangle indices count through both rings in a row: 0 to 3 are outer corners, 4 to 7
            // are inner ones.
            var pa = a < 4 ? outer[a] : inner[a - 4];
            var pb = b < 4 ? outer[b] : inner[b - 4];
            var pc = c < 4 ? outer[c] : inner[c - 4];
            // Half the cross product of two sides, positive when the triangle is
            // counter-clockwise.
            var t = (((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X))) * 0.5f;
            Assert.True(t > 0f, "every triangle winds the same way as the rings");
            area += t;
        }

        // With all triangles positive, a matching sum rules out overlaps that only add area. The
        // first case leaves 810000 - 30 × 42 = 808740; the 0.5 allows for float rounding at that
        // size.
        Assert.Equal(FlatOcclusion.SignedArea(outer) - FlatOcclusion.SignedArea(inner), area, 0.5f);

        // Each ring edge is used by exactly one triangle: the outline stays as it was.
        for (var i = 0; i < 4; i++)
        {
            Assert.Single(tris, t => HasEdge(t, i, (i + 1) % 4));
            // The kept ground lies outside the hole, so its triangles run along the inner edges
            // backwards, for example from 5 to 4.
            Assert.Single(tris, t => HasEdge(t, 4 + ((i + 1) % 4), 4 + i));
        }
    }

    /// <summary>
    /// Direction matters: an edge walked the other way does not match, so a flipped triangle fails
    /// the Single checks.
    /// </summary>
    private static bool HasEdge((int A, int B, int C) t, int from, int to) =>
        (t.A == from && t.B == to) || (t.B == from && t.C == to) || (t.C == from && t.A == to);

    [Theory]
    // gap above the lower quad, upper quad size -> is a hole cut, and how far inside the upper quad's edges
    [InlineData(0.005f, 30f, true, 0.575f)]
    [InlineData(0.01f, 30f, true, 1.15f)]
    [InlineData(0.0f, 30f, false, 0f)]
    [InlineData(-0.01f, 30f, false, 0f)]
    [InlineData(0.3f, 30f, false, 0f)]
    // Too small to keep anything once the margin is taken off.
    [InlineData(0.01f, 2f, false, 0f)]
    public void Hole_stays_inside_the_upper_quad_by_a_margin_that_grows_with_the_gap(float gap, float size, bool cut, float margin)
    {
        var lower = Rect(0f, 0f, 900f, 900f);
        var upper = Rect(10f, 20f, size, size);

        var hole = FlatOcclusion.Hole(lower, 0f, upper, gap);

        Assert.Equal(cut, hole != null);
        if (hole != null)
        {
            // The margin comes off both sides. For gap 0.01 and size 30 the side is 30 - 2.3 =
            // 27.7 and the area about 767.3; for size 2 it would be negative, hence no hole.
            Assert.Equal((size - (2f * margin)) * (size - (2f * margin)), FlatOcclusion.SignedArea(hole), 0.05f);
            // Asks for 0.01 less than the margin, so corners sitting exactly on it do not fail
            // through rounding.
            Assert.True(FlatOcclusion.Inside(upper, hole, margin - 0.01f));
        }
    }

    [Fact]
    public void Hole_is_refused_where_the_upper_quad_reaches_past_the_lower_one()
    {
        var lower = Rect(0f, 0f, 100f, 100f);

        // This quad spans x from 39 to 59 while the lower one stops at 50; the next spans 20 to 40
        // and fits.
        Assert.Null(FlatOcclusion.Hole(lower, 0f, Rect(49f, 0f, 20f, 20f), 0.01f));
        Assert.NotNull(FlatOcclusion.Hole(lower, 0f, Rect(30f, 0f, 20f, 20f), 0.01f));
    }

    [Fact]
    public void FindQuads_takes_flat_upward_quads_and_leaves_the_rest()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5), Vector3.UnitY, new Vector2(4, 4));
        b.AddQuad(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), new Vector3(5, 3, 0), new Vector3(-5, 3, 0), -Vector3.UnitZ);
        // Passed an upward normal although it rises from 1 to 1.5, so the normal alone cannot
        // decide what is flat.
        b.AddQuad(new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(2, 1.5f, 2), new Vector3(0, 1.5f, 2), Vector3.UnitY);
        b.AddQuad(new Vector3(20, 0.2f, 0), new Vector3(22, 0.2f, 0), new Vector3(22, 0.2f, 3), new Vector3(20, 0.2f, 3), Vector3.UnitY);
        var mesh = b.Build("Ground");
        var colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToList();

        var quads = FlatOcclusion.FindQuads(mesh.Vertices, mesh.Normals, mesh.Uvs!, colors, mesh.Indices);

        // The wall and the sloped quad are not ground.
        Assert.Equal([0f, 0.2f], quads.Select(q => q.Y));
        foreach (var q in quads)
        {
            var ring = q.Ring.Select(i => FlatOcclusion.Xz(mesh.Vertices[i])).ToArray();
            Assert.True(FlatOcclusion.SignedArea(ring) > 0f, "rings come counter-clockwise");
        }
    }

    [Fact]
    public void FindQuads_refuses_a_quad_whose_colours_are_not_affine_on_it()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5), Vector3.UnitY);
        var mesh = b.Build("Ground");
        // Affine colours need opposite corners to have equal sums. One black corner gives 1 + 0
        // against 1 + 1, so no linear blend over the quad can reproduce it.
        var colors = new List<Color> { Color.White, Color.White, Color.Black, Color.White };

        Assert.Empty(FlatOcclusion.FindQuads(mesh.Vertices, mesh.Normals, mesh.Uvs!, colors, mesh.Indices));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(10f, 0f, 1f, 0f)]
    [InlineData(0f, 10f, 0f, 1f)]
    [InlineData(2.5f, 7.5f, 0.25f, 0.75f)]
    public void Parameters_place_a_point_on_the_parallelogram(float x, float z, float s, float t)
    {
        // A sheared parallelogram: a at the origin, b along x, d up and to the side.
        var st = FlatOcclusion.Parameters(Vector2.Zero, new Vector2(10, 0), new Vector2(0, 10), new Vector2(x, z));
        Assert.Equal(s, st.X, 4);
        Assert.Equal(t, st.Y, 4);

        // The upper side is shifted by 4 along x, so the point moves by 4t and must keep its
        // parameters: (2.5, 7.5) becomes (5.5, 7.5), still 0.25 and 0.75.
        var sheared = FlatOcclusion.Parameters(Vector2.Zero, new Vector2(10, 0), new Vector2(4, 10), new Vector2(x + (4 * t), z));
        Assert.Equal(s, sheared.X, 4);
        Assert.Equal(t, sheared.Y, 4);
    }
}

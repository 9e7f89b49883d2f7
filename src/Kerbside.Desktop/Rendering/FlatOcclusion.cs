using System.Numerics;
using Color = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Ground layers of static geometry: an opaque flat quad laid just above a bigger one (a car park
/// on the grass) hides the middle of what is under it from every camera above the ground. With
/// multisampling the software renderer shades hidden pixels as well, so the hidden middle is cut
/// out of the lower quad: it becomes a ring of triangles around a hole a little smaller than the
/// upper quad. The ring keeps the quad's own corner vertices, so its outline (and every seam
/// with its neighbours) is exactly what it was, and only vertices of the hole are new.
/// </summary>
/// <remarks>
/// Under an upper quad's edge the lower one is seen through the gap between them only along
/// rays that graze the ground: the hole stays <see cref="MarginPerGap"/> gaps inside the edge,
/// which a ray reaches only below half a degree, where the gap is far under a pixel tall.
/// </remarks>
internal static class FlatOcclusion
{
    /// <summary>Layers further apart than this are not cut.</summary>
    public const float MaxGap = 0.25f;

    /// <summary>How far inside the upper quad's edges the hole stays, per metre of gap (1 / tan 0.5°).</summary>
    public const float MarginPerGap = 115f;

    /// <summary>The hole keeps at least this far from the lower quad's outline.</summary>
    public const float Clearance = 0.05f;

    private const float FlatTolerance = 1e-4f;

    /// <summary>A flat, upward-facing parallelogram made of two triangles of an indexed mesh.</summary>
    /// <param name="First">Offset in the index list of the quad's first triangle; the second follows it.</param>
    /// <param name="Ring">Vertex indices around the quad, counter-clockwise seen from above.</param>
    /// <param name="Y">Height of the quad.</param>
    /// <param name="Flipped">The triangles wind clockwise seen from above (the caller's convention).</param>
    public readonly record struct Quad(int First, int[] Ring, float Y, bool Flipped);

    /// <summary>
    /// Quads among consecutive triangle pairs: two triangles sharing an edge, all four corners at
    /// one height, normals up, a parallelogram whose texture coordinates and colours are affine on
    /// it (so any point inside can be given exactly the values the quad would have there).
    /// </summary>
    public static List<Quad> FindQuads(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<Color> colors, IReadOnlyList<int> indices)
    {
        var quads = new List<Quad>();
        for (var t = 0; t + 5 < indices.Count; t += 3)
        {
            if (TryQuad(positions, normals, uvs, colors, indices, t) is { } q)
            {
                quads.Add(q);
                t += 3;
            }
        }

        return quads;
    }

    /// <summary>
    /// The hole to cut from <paramref name="lower"/> for <paramref name="upper"/> lying above it:
    /// the upper quad shrunk by the margin its height above asks, in the xz plane, counter-clockwise;
    /// null when the layers are too far apart or the hole would not fit well inside the lower quad.
    /// </summary>
    public static Vector2[]? Hole(ReadOnlySpan<Vector2> lower, float lowerY, ReadOnlySpan<Vector2> upper, float upperY)
    {
        var gap = upperY - lowerY;
        if (gap <= FlatTolerance || gap > MaxGap)
        {
            return null;
        }

        var hole = Shrink(upper, MathF.Max(gap * MarginPerGap, Clearance));
        return hole != null && Inside(lower, hole, Clearance) ? hole : null;
    }

    /// <summary>A convex counter-clockwise polygon with every edge moved <paramref name="margin"/> inwards; null if it vanishes.</summary>
    public static Vector2[]? Shrink(ReadOnlySpan<Vector2> ring, float margin)
    {
        var n = ring.Length;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            // Corner i where the shifted edges (i-1, i) and (i, i+1) meet.
            var prev = ring[(i + n - 1) % n];
            var at = ring[i];
            var next = ring[(i + 1) % n];
            var d0 = Vector2.Normalize(at - prev);
            var d1 = Vector2.Normalize(next - at);
            var n0 = new Vector2(-d0.Y, d0.X);
            var n1 = new Vector2(-d1.Y, d1.X);
            var p0 = prev + (n0 * margin);
            var p1 = at + (n1 * margin);
            var denom = Cross(d0, d1);
            if (MathF.Abs(denom) < 1e-6f)
            {
                return null;
            }

            var s = Cross(p1 - p0, d1) / denom;
            result[i] = p0 + (d0 * s);
        }

        // Shrunk past its middle, a polygon comes out turned about: its edges run backwards.
        for (var i = 0; i < n; i++)
        {
            if (Vector2.Dot(result[(i + 1) % n] - result[i], ring[(i + 1) % n] - ring[i]) <= 0f)
            {
                return null;
            }
        }

        return SignedArea(result) > 1e-4f && IsConvex(result) ? result : null;
    }

    /// <summary>Whether every corner of <paramref name="inner"/> lies inside convex <paramref name="outer"/>, at least <paramref name="clearance"/> from its edges.</summary>
    public static bool Inside(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, float clearance)
    {
        for (var i = 0; i < outer.Length; i++)
        {
            var a = outer[i];
            var d = Vector2.Normalize(outer[(i + 1) % outer.Length] - a);
            foreach (var p in inner)
            {
                if (Cross(d, p - a) < clearance)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Triangles covering convex <paramref name="outer"/> minus convex <paramref name="inner"/>
    /// (both counter-clockwise, inner strictly inside), as indices: 0..n-1 outer corners, n.. inner
    /// ones; counter-clockwise. Merged by angle about the inner centre, which both rings are
    /// star-shaped about. Null if the result does not exactly tile the ring (never expected).
    /// </summary>
    public static List<(int A, int B, int C)>? Annulus(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner)
    {
        int n = outer.Length, m = inner.Length;
        var c = Vector2.Zero;
        foreach (var p in inner)
        {
            c += p;
        }

        c /= m;

        // Angles about the centre, measured from inner corner 0; the walk starts at the first
        // outer corner at or after it and goes once round both rings, always to the corner that
        // comes next by angle.
        var start = Angle(inner[0] - c);
        var o0 = 0;
        var first = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var a = Unwrap(Angle(outer[i] - c) - start);
            if (a < first)
            {
                first = a;
                o0 = i;
            }
        }

        var outerAngle = new float[n + 1];
        for (var k = 0; k < n; k++)
        {
            outerAngle[k] = Unwrap(Angle(outer[(o0 + k) % n] - c) - start);
        }

        outerAngle[n] = first + MathF.Tau;
        var innerAngle = new float[m + 1];
        for (var j = 0; j < m; j++)
        {
            innerAngle[j] = j == 0 ? 0f : Unwrap(Angle(inner[j] - c) - start);
        }

        innerAngle[m] = MathF.Tau;

        var tris = new List<(int, int, int)>(n + m);
        int ko = 0, ki = 0;
        while (ko < n || ki < m)
        {
            if (ko < n && (ki == m || outerAngle[ko + 1] <= innerAngle[ki + 1]))
            {
                tris.Add(((o0 + ko) % n, (o0 + ko + 1) % n, n + (ki % m)));
                ko++;
            }
            else
            {
                tris.Add((n + ((ki + 1) % m), n + ki, (o0 + ko) % n));
                ki++;
            }
        }

        // Every triangle counter-clockwise and the areas adding up: the ring is tiled once.
        var area = 0f;
        foreach (var (a, b, d) in tris)
        {
            var pa = a < n ? outer[a] : inner[a - n];
            var pb = b < n ? outer[b] : inner[b - n];
            var pd = d < n ? outer[d] : inner[d - n];
            var t = Cross(pb - pa, pd - pa) * 0.5f;
            if (t <= 0f)
            {
                return null;
            }

            area += t;
        }

        var expected = SignedArea(outer) - SignedArea(inner);
        return MathF.Abs(area - expected) <= 1e-3f * MathF.Max(1f, expected) ? tris : null;
    }

    public static float SignedArea(ReadOnlySpan<Vector2> ring)
    {
        var a = 0f;
        for (var i = 0; i < ring.Length; i++)
        {
            a += Cross(ring[i], ring[(i + 1) % ring.Length]);
        }

        return a * 0.5f;
    }

    /// <summary>Where <paramref name="p"/> falls on the parallelogram a, b, c, d: (s along a→b, t along a→d).</summary>
    public static Vector2 Parameters(Vector2 a, Vector2 b, Vector2 d, Vector2 p)
    {
        var u = b - a;
        var v = d - a;
        var det = Cross(u, v);
        var q = p - a;
        return new Vector2(Cross(q, v) / det, Cross(u, q) / det);
    }

    private static Quad? TryQuad(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs, IReadOnlyList<Color> colors, IReadOnlyList<int> indices, int t)
    {
        Span<int> t0 = [indices[t], indices[t + 1], indices[t + 2]];
        Span<int> t1 = [indices[t + 3], indices[t + 4], indices[t + 5]];

        // The corner of the first triangle that the second lacks; the shared edge follows it.
        var k = -1;
        var shared = 0;
        for (var i = 0; i < 3; i++)
        {
            if (t1.Contains(t0[i]))
            {
                shared++;
            }
            else
            {
                k = i;
            }
        }

        if (shared != 2)
        {
            return null;
        }

        var s0 = t0[(k + 1) % 3];
        var s1 = t0[(k + 2) % 3];
        var other = -1;
        foreach (var v in t1)
        {
            if (v != s0 && v != s1)
            {
                other = v;
            }
        }

        if (other < 0)
        {
            return null;
        }

        int[] ring = [t0[k], s0, other, s1];
        var y = positions[ring[0]].Y;
        foreach (var v in ring)
        {
            if (MathF.Abs(positions[v].Y - y) > FlatTolerance || normals[v].Y < 0.999f)
            {
                return null;
            }
        }

        // The second triangle must lie across the shared edge from the first.
        Span<Vector2> xz = [Xz(positions[ring[0]]), Xz(positions[ring[1]]), Xz(positions[ring[2]]), Xz(positions[ring[3]])];
        var flipped = SignedArea(xz) < 0f;
        if (flipped)
        {
            Array.Reverse(ring);
            xz.Reverse();
        }

        if (!IsConvex(xz) || SignedArea(xz) < 1e-4f)
        {
            return null;
        }

        // A parallelogram with affine texture coordinates and colours.
        var span = MathF.Max(Vector2.Distance(xz[0], xz[2]), 1f);
        if (Vector2.Distance(xz[0] + xz[2], xz[1] + xz[3]) > 1e-4f * span
            || Vector2.Distance(uvs[ring[0]] + uvs[ring[2]], uvs[ring[1]] + uvs[ring[3]]) > 1e-4f
            || !Affine(colors[ring[0]], colors[ring[1]], colors[ring[2]], colors[ring[3]]))
        {
            return null;
        }

        return new Quad(t, ring, y, flipped);
    }

    private static bool Affine(Color a, Color b, Color c, Color d) =>
        MathF.Abs(a.R + c.R - b.R - d.R) < 1e-3f && MathF.Abs(a.G + c.G - b.G - d.G) < 1e-3f
        && MathF.Abs(a.B + c.B - b.B - d.B) < 1e-3f && MathF.Abs(a.A + c.A - b.A - d.A) < 1e-3f;

    private static bool IsConvex(ReadOnlySpan<Vector2> ring)
    {
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            var c = ring[(i + 2) % ring.Length];
            if (Cross(b - a, c - b) <= 0f)
            {
                return false;
            }
        }

        return true;
    }

    public static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    private static float Unwrap(float a)
    {
        while (a < 0f)
        {
            a += MathF.Tau;
        }

        while (a >= MathF.Tau)
        {
            a -= MathF.Tau;
        }

        return a;
    }
}

using System.Numerics;

namespace Kerbside.Bot;

/// <summary>
/// Turns a route's polyline into lines a car can drive. A corner of the polyline is a kink no car
/// turns on; <see cref="Round"/> replaces each with an arc the car can take (two corners too close
/// together to each get one become one wider corner), and <see cref="Tow"/> gives the line the
/// rear axle traces while the car's middle runs along a line, which is what the steering follows.
/// All on the ground plane (x, z).
/// </summary>
public static class BotPaths
{
    private const float ArcSpacing = 0.25f;

    /// <summary>
    /// The polyline with every corner rounded to <paramref name="radius"/>: straight, arc, straight.
    /// Where two corners turning the same way leave no room between them for their arcs they merge
    /// into one at the crossing of the lines either side; where they turn opposite ways (a slalom)
    /// or there is no room before the ends, the arcs shrink to fit.
    /// </summary>
    public static List<Vector2> Round(IReadOnlyList<Vector2> polyline, float radius, List<BotArc> arcs)
    {
        ArgumentNullException.ThrowIfNull(polyline);
        ArgumentNullException.ThrowIfNull(arcs);
        var pts = Simplify(polyline);
        var radii = Enumerable.Repeat(radius, pts.Count).ToList();
        for (var pass = 0; pass < 200 && pts.Count >= 3 && radius > 0f; pass++)
        {
            var n = pts.Count;
            var bad = -1;
            var need = 0f;
            for (var j = 0; j < n - 1 && bad < 0; j++)
            {
                need = (j >= 1 ? Tangent(pts, radii, j) : 0f) + (j + 1 <= n - 2 ? Tangent(pts, radii, j + 1) : 0f);
                if (need > Vector2.Distance(pts[j], pts[j + 1]) + 1e-3f)
                {
                    bad = j;
                }
            }

            if (bad < 0)
            {
                break;
            }

            var len = Vector2.Distance(pts[bad], pts[bad + 1]);
            var inner = bad >= 1 && bad + 1 <= n - 2;
            if (inner && MathF.Sign(Turn(pts, bad)) == MathF.Sign(Turn(pts, bad + 1)) && Crossing(pts[bad - 1], pts[bad], pts[bad + 1], pts[bad + 2], out var x))
            {
                pts[bad] = x;
                pts.RemoveAt(bad + 1);
                radii[bad] = radius;
                radii.RemoveAt(bad + 1);
                continue;
            }

            // No room to merge: shrink the arcs at this segment's ends so their tangents just meet.
            var scale = MathF.Max(len / MathF.Max(need, 1e-4f), 0.05f) * 0.999f;
            if (bad >= 1)
            {
                radii[bad] *= scale;
            }

            if (bad + 1 <= pts.Count - 2)
            {
                radii[bad + 1] *= scale;
            }
        }

        return Build(pts, radii, arcs);
    }

    /// <summary>
    /// The line a point <paramref name="distance"/> metres behind the car's middle (its rear axle)
    /// traces while the middle runs along <paramref name="middle"/>: the rear follows its middle like
    /// a towed trailer. <paramref name="heading"/> is the car's heading at the first point, or, when
    /// <paramref name="fromEnd"/>, at the last (a leg driven backwards is the same poses as one driven
    /// forwards from its end, so it is towed from there).
    /// </summary>
    public static List<Vector2> Tow(IReadOnlyList<Vector2> middle, float distance, Vector2 heading, bool fromEnd)
    {
        ArgumentNullException.ThrowIfNull(middle);
        var n = middle.Count;
        var rear = new Vector2[n];
        var first = fromEnd ? n - 1 : 0;
        var step = fromEnd ? -1 : 1;
        var r = middle[first] - (SafeNormalize(heading) * distance);
        rear[first] = r;
        for (var k = first + step; k >= 0 && k < n; k += step)
        {
            var a = middle[k - step];
            var b = middle[k];
            var pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.05f));
            for (var i = 1; i <= pieces; i++)
            {
                var m = Vector2.Lerp(a, b, (float)i / pieces);
                r = m - (SafeNormalize(m - r) * distance);
            }

            rear[k] = r;
        }

        return rear.ToList();
    }

    private static List<Vector2> Simplify(IReadOnlyList<Vector2> polyline)
    {
        var pts = new List<Vector2>();
        foreach (var p in polyline)
        {
            if (pts.Count == 0 || Vector2.Distance(pts[^1], p) > 0.05f)
            {
                pts.Add(p);
            }
        }

        // Points on a straight line are no corners.
        for (var i = pts.Count - 2; i >= 1; i--)
        {
            if (MathF.Abs(Turn(pts, i)) < 0.5f * MathF.PI / 180f)
            {
                pts.RemoveAt(i);
            }
        }

        return pts;
    }

    /// <summary>Signed turn at corner <paramref name="i"/>, radians (negative: to the right).</summary>
    private static float Turn(List<Vector2> pts, int i)
    {
        var a = SafeNormalize(pts[i] - pts[i - 1]);
        var b = SafeNormalize(pts[i + 1] - pts[i]);
        return MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b));
    }

    /// <summary>How far before and after corner <paramref name="i"/> its arc starts and ends.</summary>
    private static float Tangent(List<Vector2> pts, List<float> radii, int i) => radii[i] * MathF.Tan(MathF.Abs(Turn(pts, i)) * 0.5f);

    /// <summary>Where the line through a→b meets the line through c→d, ahead of b and before c.</summary>
    private static bool Crossing(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 x)
    {
        x = default;
        var u = SafeNormalize(b - a);
        var v = SafeNormalize(d - c);
        var den = (u.X * v.Y) - (u.Y * v.X);
        if (MathF.Abs(den) < 1e-4f)
        {
            return false;
        }

        var w = c - a;
        var t = ((w.X * v.Y) - (w.Y * v.X)) / den;
        var s = ((w.X * u.Y) - (w.Y * u.X)) / den;
        x = a + (u * t);
        return t > 0f && s < Vector2.Distance(c, d);
    }

    private static List<Vector2> Build(List<Vector2> pts, List<float> radii, List<BotArc> arcs)
    {
        var path = new List<Vector2> { pts[0] };
        var along = 0f;
        void Add(Vector2 p)
        {
            if (Vector2.Distance(path[^1], p) > 1e-3f)
            {
                along += Vector2.Distance(path[^1], p);
                path.Add(p);
            }
        }

        for (var i = 1; i < pts.Count - 1; i++)
        {
            var turn = Turn(pts, i);
            var r = radii[i];
            var din = SafeNormalize(pts[i] - pts[i - 1]);
            var dout = SafeNormalize(pts[i + 1] - pts[i]);
            var t = r * MathF.Tan(MathF.Abs(turn) * 0.5f);
            var start = pts[i] - (din * t);
            Add(start);
            var from = along;
            var right = new Vector2(din.Y, -din.X);
            var centre = start + (right * (turn < 0f ? r : -r));
            var spoke = start - centre;
            var steps = Math.Max(1, (int)MathF.Ceiling(r * MathF.Abs(turn) / ArcSpacing));
            for (var k = 1; k <= steps; k++)
            {
                var a = turn * k / steps;
                var (sin, cos) = MathF.SinCos(a);
                Add(centre + new Vector2((spoke.X * cos) - (spoke.Y * sin), (spoke.X * sin) + (spoke.Y * cos)));
            }

            Add(pts[i] + (dout * t));
            arcs.Add(new BotArc(from, along, r));
        }

        Add(pts[^1]);
        return path;
    }

    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.UnitY : Vector2.Normalize(v);
}

using System.Numerics;

namespace Kerbside.Bot;

/// <summary>
/// A stretch of the route driven in one direction, as a polyline on the ground (x, z) for the
/// car's middle, with the line its rear axle traces beside it (point for point, when known).
/// Distances along it are metres from its first point; before the start and past the end the
/// line runs straight on along its first and last segments, so a look-ahead point never runs out.
/// </summary>
public sealed class BotLeg
{
    private readonly Vector2[] _points;
    private readonly float[] _at;

    public BotLeg(IReadOnlyList<Vector2> points, bool reverse, float startOffset, IReadOnlyList<BotArc>? arcs = null, IReadOnlyList<Vector2>? axle = null)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A leg needs at least two points.", nameof(points));
        }

        if (axle != null && axle.Count != points.Count)
        {
            throw new ArgumentException("The axle line needs a point for every point of the leg.", nameof(axle));
        }

        _points = points.ToArray();
        _at = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
        {
            _at[i] = _at[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }

        Reverse = reverse;
        StartOffset = startOffset;
        Arcs = arcs?.ToArray() ?? [];
        Axle = axle?.ToArray();
    }

    /// <summary>The car backs along this leg.</summary>
    public bool Reverse { get; }

    public float Length => _at[^1];

    /// <summary>Where the leg starts along the whole route.</summary>
    public float StartOffset { get; }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>The bends, when the leg was rounded.</summary>
    public IReadOnlyList<BotArc> Arcs { get; }

    /// <summary>Where the rear axle is while the middle is at each point; null when not worked out.</summary>
    public IReadOnlyList<Vector2>? Axle { get; }

    /// <summary>Distance of point <paramref name="i"/> from the leg's start.</summary>
    public float DistanceOf(int i) => _at[i];

    /// <summary>The car's heading (the way its nose points) at point <paramref name="i"/>, from the axle line.</summary>
    public Vector2 HeadingAt(int i)
    {
        if (Axle != null)
        {
            var d = _points[i] - Axle[i];
            if (d.LengthSquared() > 1e-8f)
            {
                return Vector2.Normalize(d);
            }
        }

        var along = DirectionAt(_at[i]);
        return Reverse ? -along : along;
    }

    /// <summary>The point <paramref name="s"/> metres along (extended straight beyond either end).</summary>
    public Vector2 PointAt(float s)
    {
        if (s <= 0f)
        {
            return _points[0] + (Direction(0) * s);
        }

        if (s >= Length)
        {
            return _points[^1] + (Direction(_points.Length - 2) * (s - Length));
        }

        var i = Segment(s);
        var k = (s - _at[i]) / MathF.Max(_at[i + 1] - _at[i], 1e-6f);
        return Vector2.Lerp(_points[i], _points[i + 1], k);
    }

    /// <summary>Unit direction of travel along the line at <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s) => Direction(s <= 0f ? 0 : s >= Length ? _points.Length - 2 : Segment(s));

    /// <summary>
    /// The distance along the line of the point nearest to <paramref name="p"/>, looked for only
    /// between <paramref name="from"/> and <paramref name="to"/>: a route that doubles back on
    /// itself (a U-turn) must not make the car jump to the other side.
    /// </summary>
    public float Project(Vector2 p, float from, float to)
    {
        var best = from;
        var bestDistance = float.MaxValue;

        // The straight extensions before the start and past the end count too.
        if (from < 0f)
        {
            Consider(_points[0] - (Direction(0) * 1000f), -1000f, _points[0], 0f);
        }

        for (var i = from <= 0f ? 0 : Segment(from); i < _points.Length - 1 && _at[i] <= to; i++)
        {
            Consider(_points[i], _at[i], _points[i + 1], _at[i + 1]);
        }

        if (to > Length)
        {
            Consider(_points[^1], Length, _points[^1] + (Direction(_points.Length - 2) * 1000f), Length + 1000f);
        }

        return best;

        void Consider(Vector2 a, float sa, Vector2 b, float sb)
        {
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var k = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var s = Math.Clamp(sa + ((sb - sa) * k), from, to);
            var d = Vector2.DistanceSquared(PointAt(s), p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }
    }

    /// <summary>
    /// Curvature of the line at <paramref name="s"/> (1/metres; positive where it bends to the right
    /// of its direction of travel), from the turn between the segments either side.
    /// </summary>
    public float CurvatureAt(float s)
    {
        var a = DirectionAt(s - 0.3f);
        var b = DirectionAt(s + 0.3f);
        var turn = MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b));
        var pa = PointAt(s - 0.3f);
        var pb = PointAt(s + 0.3f);
        var length = MathF.Max(Vector2.Distance(pa, pb), 0.05f);

        // A positive cross product turns left on the ground (x, z), as seen here.
        return -turn / length;
    }

    /// <summary>The same leg from <paramref name="from"/> to <paramref name="to"/> metres (points in between kept).</summary>
    public BotLeg Cut(float from, float to)
    {
        var points = new List<Vector2>();
        var axle = Axle != null ? new List<Vector2>() : null;
        void Add(float s)
        {
            var p = PointAt(s);
            if (points.Count > 0 && Vector2.Distance(points[^1], p) < 1e-3f)
            {
                return;
            }

            points.Add(p);
            if (axle != null)
            {
                // The axle point between two samples, in the same proportion.
                var i = Segment(Math.Clamp(s, 0f, Length));
                var k = Math.Clamp((s - _at[i]) / MathF.Max(_at[i + 1] - _at[i], 1e-6f), 0f, 1f);
                axle.Add(Vector2.Lerp(Axle![i], Axle[i + 1], k));
            }
        }

        Add(from);
        for (var i = 0; i < _points.Length; i++)
        {
            if (_at[i] > from && _at[i] < to)
            {
                Add(_at[i]);
            }
        }

        Add(to);
        if (points.Count < 2)
        {
            points.Add(points[0] + (DirectionAt(to) * 0.01f));
            axle?.Add(axle[0] + (DirectionAt(to) * 0.01f));
        }

        var arcs = Arcs.Where(a => a.To > from && a.From < to).Select(a => new BotArc(MathF.Max(a.From, from) - from, MathF.Min(a.To, to) - from, a.Radius)).ToList();
        return new BotLeg(points, Reverse, StartOffset + from, arcs, axle);
    }

    /// <summary>The polyline resampled every <paramref name="spacing"/> metres (corners kept).</summary>
    public static List<Vector2> Resample(IReadOnlyList<Vector2> line, float spacing)
    {
        var result = new List<Vector2> { line[0] };
        for (var i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing));
            for (var k = 1; k <= n; k++)
            {
                var p = Vector2.Lerp(a, b, (float)k / n);
                if (Vector2.Distance(result[^1], p) > 1e-3f)
                {
                    result.Add(p);
                }
            }
        }

        return result;
    }

    private int Segment(float s)
    {
        var i = Array.BinarySearch(_at, s);
        if (i < 0)
        {
            i = ~i - 1;
        }

        return Math.Clamp(i, 0, _points.Length - 2);
    }

    private Vector2 Direction(int segment)
    {
        var d = _points[segment + 1] - _points[segment];
        var len = d.Length();
        return len < 1e-6f ? Vector2.UnitY : d / len;
    }
}

using System.Numerics;

namespace Kerbside.Game.Bot;

/// <summary>
/// A stretch of the reference route driven in one direction, as a polyline on the ground (x, z).
/// Distances along it are metres from its first point; before the start and past the end the
/// line runs straight on along its first and last segments, so a look-ahead point never runs out.
/// </summary>
public sealed class BotLeg
{
    private readonly Vector2[] _points;
    private readonly float[] _at;

    public BotLeg(IReadOnlyList<Vector2> points, bool reverse, float startOffset)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("A leg needs at least two points.", nameof(points));
        }

        _points = points.ToArray();
        _at = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
        {
            _at[i] = _at[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }

        Reverse = reverse;
        StartOffset = startOffset;
    }

    /// <summary>The car backs along this leg.</summary>
    public bool Reverse { get; }

    public float Length => _at[^1];

    /// <summary>Where the leg starts along the whole route.</summary>
    public float StartOffset { get; }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Distance of point <paramref name="i"/> from the leg's start.</summary>
    public float DistanceOf(int i) => _at[i];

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

        for (var i = 0; i < _points.Length - 1; i++)
        {
            if (_at[i + 1] < from || _at[i] > to)
            {
                continue;
            }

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

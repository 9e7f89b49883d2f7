using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Bot;

/// <summary>
/// A level's reference route cut into legs the car drives in one direction: waypoints marked
/// reverse are reached backing up. A route without marks changes direction at a cusp, where it
/// turns back on itself by more than <see cref="CuspAngle"/> degrees (drive past the bay, then
/// back into it). The finish pose ends the last leg.
/// </summary>
public sealed class BotRoute
{
    /// <summary>A turn sharper than this between two segments is a change of direction, not a corner.</summary>
    public const float CuspAngle = 100f;

    /// <summary>A route end this close to the finish pose is moved onto it.</summary>
    public const float PoseSnap = 1.6f;

    /// <summary>Spacing of the points of a rounded route, metres.</summary>
    public const float Spacing = 0.25f;

    private BotRoute(IReadOnlyList<BotLeg> legs)
    {
        Legs = legs;
    }

    public IReadOnlyList<BotLeg> Legs { get; }

    public float Length => Legs[^1].StartOffset + Legs[^1].Length;

    /// <summary>The route of <paramref name="level"/> as its data draws it, cut into legs.</summary>
    public static BotRoute From(LevelData level) => From(level, 0f, 0f);

    /// <summary>
    /// The route of <paramref name="level"/> for a car: corners rounded to <paramref name="turnRadius"/>
    /// (the tightest circle the car's middle can drive, with a margin; 0 keeps the polyline), sampled
    /// densely, and, when <paramref name="rearAxle"/> (metres from the middle back to the rear axle)
    /// is above 0, with the line the rear axle traces for a car starting at the spawn pose.
    /// </summary>
    public static BotRoute From(LevelData level, float turnRadius, float rearAxle)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Each point with the direction of the stretch that reaches it.
        var points = new List<Vector2>();
        var backing = new List<bool>();
        var marked = false;
        for (var i = 0; i < level.Route.Count; i++)
        {
            var reverse = level.Route.IsReverse(i);
            marked |= reverse;
            Add(points, backing, Ground(level.Route[i]), reverse);
        }

        // The route may stop a little off the pose; the car is judged at the pose, so the end
        // moves there (a short extra segment could read as a sharp turn).
        var pose = Ground(level.Finish.Pose.Position);
        if (points.Count >= 2 && Vector2.Distance(points[^1], pose) <= PoseSnap)
        {
            points[^1] = pose;
        }
        else
        {
            Add(points, backing, pose, backing.Count > 0 && backing[^1]);
        }

        if (points.Count < 2)
        {
            // A route of one point: head for the finish along the spawn heading.
            var start = Ground(level.Spawn.Position);
            points.Clear();
            backing.Clear();
            Add(points, backing, start, false);
            Add(points, backing, start + Ground(level.Spawn.Forward), false);
        }

        if (!marked)
        {
            // No waypoint says how it is reached: where the route turns back on itself by more
            // than a corner would, the car changes direction.
            var cusp = MathF.Cos(CuspAngle * MathF.PI / 180f);
            var reverse = false;
            for (var i = 1; i < points.Count; i++)
            {
                backing[i] = reverse;
                if (i + 1 < points.Count && Vector2.Dot(Vector2.Normalize(points[i] - points[i - 1]), Vector2.Normalize(points[i + 1] - points[i])) < cusp)
                {
                    reverse = !reverse;
                }
            }
        }

        // One piece per run of stretches driven the same way.
        var pieces = new List<(List<Vector2> Line, bool Reverse)>();
        var current = new List<Vector2> { points[0] };
        for (var i = 1; i < points.Count; i++)
        {
            if (i > 1 && backing[i] != backing[i - 1])
            {
                pieces.Add((current, backing[i - 1]));
                current = new List<Vector2> { points[i - 1] };
            }

            current.Add(points[i]);
        }

        pieces.Add((current, backing[^1]));

        var legs = new List<BotLeg>();
        var offset = 0f;
        var heading = Ground(level.Spawn.Forward);
        for (var i = 0; i < pieces.Count; i++)
        {
            var (raw, reverse) = pieces[i];
            var arcs = new List<BotArc>();
            var line = turnRadius > 0f ? BotLeg.Resample(BotPaths.Round(raw, turnRadius, arcs), Spacing) : raw;
            List<Vector2>? axle = null;
            if (rearAxle > 0f)
            {
                if (reverse)
                {
                    // A leg driven backwards passes the same poses as one driven forwards from its
                    // end, so it is towed from there: from the finish pose, or square to its end.
                    var end = i == pieces.Count - 1 ? Ground(level.Finish.Pose.Forward) : -Direction(line, line.Count - 1);
                    axle = BotPaths.Tow(line, rearAxle, end, fromEnd: true);
                }
                else
                {
                    axle = BotPaths.Tow(line, rearAxle, heading, fromEnd: false);
                }

                var d = line[^1] - axle[^1];
                heading = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : heading;
            }

            var leg = new BotLeg(line, reverse, offset, arcs, axle);
            legs.Add(leg);
            offset += leg.Length;
        }

        return new BotRoute(legs);
    }

    /// <summary>A route of the given legs, one after the other (their offsets laid out afresh).</summary>
    public static BotRoute Of(IReadOnlyList<BotLeg> legs)
    {
        ArgumentNullException.ThrowIfNull(legs);
        if (legs.Count == 0)
        {
            throw new ArgumentException("A route needs a leg.", nameof(legs));
        }

        var laid = new List<BotLeg>();
        var offset = 0f;
        foreach (var a in legs)
        {
            laid.Add(new BotLeg(a.Points, a.Reverse, offset, a.Arcs, a.Axle));
            offset += a.Length;
        }

        return new BotRoute(laid);
    }

    /// <summary>
    /// This route up to <paramref name="cut"/> metres along it (which must lie on the first leg),
    /// then <paramref name="approach"/>: legs of a planned manoeuvre starting where the cut is. A
    /// first planned leg going forwards carries straight on from the cut.
    /// </summary>
    public BotRoute WithApproach(float cut, IReadOnlyList<BotLeg> approach)
    {
        ArgumentNullException.ThrowIfNull(approach);
        var first = Legs[0];
        cut = Math.Clamp(cut, 0f, first.Length);
        var legs = new List<BotLeg>();
        var offset = 0f;
        var start = 0;
        if (cut > 0.05f)
        {
            var head = first.Cut(0f, cut);
            if (approach.Count > 0 && !approach[0].Reverse && head.Axle != null && approach[0].Axle != null)
            {
                // One leg: the route, then the manoeuvre's first stretch.
                var points = head.Points.Concat(approach[0].Points.Skip(1)).ToList();
                var axle = head.Axle.Concat(approach[0].Axle!.Skip(1)).ToList();
                head = new BotLeg(points, false, 0f, head.Arcs, axle);
                start = 1;
            }

            legs.Add(head);
            offset = head.Length;
        }

        for (var i = start; i < approach.Count; i++)
        {
            var a = approach[i];
            var leg = new BotLeg(a.Points, a.Reverse, offset, a.Arcs, a.Axle);
            legs.Add(leg);
            offset += leg.Length;
        }

        return new BotRoute(legs);
    }

    /// <summary>
    /// Where along the whole route a point lies: the nearest spot of the route, counting from its
    /// start (for placing rule volumes and stop lines on the way).
    /// </summary>
    public float Locate(Vector3 point)
    {
        var p = Ground(point);
        var best = 0f;
        var bestDistance = float.MaxValue;
        foreach (var leg in Legs)
        {
            var s = leg.Project(p, 0f, leg.Length);
            var d = Vector2.DistanceSquared(leg.PointAt(s), p);
            if (d < bestDistance - 1e-4f)
            {
                bestDistance = d;
                best = leg.StartOffset + s;
            }
        }

        return best;
    }

    /// <summary>The route's direction at a distance along the whole route.</summary>
    public Vector2 DirectionAt(float s)
    {
        foreach (var leg in Legs)
        {
            if (s <= leg.StartOffset + leg.Length || leg == Legs[^1])
            {
                return leg.DirectionAt(s - leg.StartOffset);
            }
        }

        return Vector2.UnitY;
    }

    public static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private static Vector2 Direction(List<Vector2> line, int i)
    {
        var d = i > 0 ? line[i] - line[i - 1] : line[1] - line[0];
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    private static void Add(List<Vector2> points, List<bool> backing, Vector2 p, bool reverse)
    {
        if (points.Count == 0 || Vector2.Distance(points[^1], p) > 0.05f)
        {
            points.Add(p);
            backing.Add(points.Count > 1 && reverse);
        }
    }
}

using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bot;

/// <summary>
/// A level's reference route cut into legs the car drives in one direction. Level data carries no
/// per-point direction, so a cusp marks the change: where the route turns back on itself by more
/// than <see cref="CuspAngle"/> degrees (drive past the bay, then back into it), the next leg is
/// driven the other way. The finish pose ends the last leg.
/// </summary>
public sealed class BotRoute
{
    /// <summary>A turn sharper than this between two segments is a change of direction, not a corner.</summary>
    public const float CuspAngle = 100f;

    /// <summary>A route end this close to the finish pose is moved onto it.</summary>
    public const float PoseSnap = 1.6f;

    private BotRoute(IReadOnlyList<BotLeg> legs)
    {
        Legs = legs;
    }

    public IReadOnlyList<BotLeg> Legs { get; }

    public float Length => Legs[^1].StartOffset + Legs[^1].Length;

    public static BotRoute From(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var points = new List<Vector2>();
        foreach (var p in level.Route)
        {
            Add(points, Ground(p));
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
            Add(points, pose);
        }
        if (points.Count < 2)
        {
            // A route of one point: head for the finish along the spawn heading.
            var start = Ground(level.Spawn.Position);
            points.Clear();
            points.Add(start);
            points.Add(start + Ground(level.Spawn.Forward));
        }

        var cusp = MathF.Cos(CuspAngle * MathF.PI / 180f);
        var legs = new List<BotLeg>();
        var current = new List<Vector2> { points[0] };
        var reverse = false;
        var offset = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            current.Add(points[i]);
            if (i + 1 < points.Count)
            {
                var a = Vector2.Normalize(points[i] - points[i - 1]);
                var b = Vector2.Normalize(points[i + 1] - points[i]);
                if (Vector2.Dot(a, b) < cusp)
                {
                    var leg = new BotLeg(current, reverse, offset);
                    legs.Add(leg);
                    offset += leg.Length;
                    current = new List<Vector2> { points[i] };
                    reverse = !reverse;
                }
            }
        }

        legs.Add(new BotLeg(current, reverse, offset));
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

    private static void Add(List<Vector2> points, Vector2 p)
    {
        if (points.Count == 0 || Vector2.Distance(points[^1], p) > 0.05f)
        {
            points.Add(p);
        }
    }
}

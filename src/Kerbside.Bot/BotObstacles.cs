using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Bot;

/// <summary>The solid things of a level a car at a given height would run into, as ground rectangles.</summary>
public static class BotObstacles
{
    /// <summary>
    /// Every piece and obstacle of <paramref name="level"/> with a footprint that stands in the way
    /// of a car whose wheels are at <paramref name="height"/> (not one it drives on or under).
    /// </summary>
    public static List<BotBox> For(LevelData level, float height) => For(level).Where(b => b.Spans(height)).ToList();

    /// <summary>Every piece and obstacle of <paramref name="level"/> with a footprint, at whatever height.</summary>
    public static List<BotBox> For(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var boxes = new List<BotBox>();
        foreach (var (list, name) in new[] { (level.Pieces, "pieces"), (level.Obstacles, "obstacles") })
        {
            for (var i = 0; i < list.Count; i++)
            {
                var piece = list[i];
                if (PieceKinds.Find(piece.Kind)?.Footprint(piece) is not { } fp)
                {
                    continue;
                }

                var axis = Vector3.Transform(Vector3.UnitX, LevelMath.YawRotation(fp.Yaw));
                var at = fp.Center;
                boxes.Add(new BotBox(
                    new Vector2(at.X, at.Z),
                    Vector2.Normalize(new Vector2(axis.X, axis.Z)),
                    fp.HalfX,
                    fp.HalfZ,
                    FormattableString.Invariant($"{name}[{i}] ({piece.Kind} at {at.X:0.##}, {at.Z:0.##})"),
                    fp.Bottom,
                    fp.Top));
            }
        }

        return boxes;
    }

    /// <summary>The height of the level's route at the route point nearest (on the ground) to <paramref name="p"/>.</summary>
    public static float RouteHeight(LevelData level, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(level);
        var route = level.Route;
        if (route.Count == 0)
        {
            return level.Spawn.Position.Y;
        }

        var best = route[0].Y;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < route.Count; i++)
        {
            var a = route[i];
            var b = i + 1 < route.Count ? route[i + 1] : a;
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var k = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - new Vector2(a.X, a.Z), ab) / ab.LengthSquared(), 0f, 1f);
            var q = Vector3.Lerp(a, b, k);
            var d = Vector2.DistanceSquared(new Vector2(q.X, q.Z), p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q.Y;
            }
        }

        return best;
    }
}

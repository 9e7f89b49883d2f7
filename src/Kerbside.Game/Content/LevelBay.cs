using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// The painted bay a parking level is won in, and how a car stands in it. A car is parked when
/// its whole footprint lies within the bay's lines (the lines themselves count as in; an open
/// bay's entry has no line, so a long car may stand out of it by <see cref="EntrySlack"/>), it
/// points the way the finish pose does within <see cref="HeadingTolerance"/>, and it has nearly
/// stopped (<see cref="StopSpeed"/>).
/// </summary>
public readonly record struct LevelBay(Vector3 Center, float Yaw, float Width, float Depth, bool OpenEntry, float TargetYaw)
{
    public const float HeadingTolerance = 10f;

    /// <summary>Nearly stopped: below this (m/s, about 2 km/h).</summary>
    public const float StopSpeed = 0.55f;

    /// <summary>How far a car may stand out of an open bay's unpainted entry, metres.</summary>
    public const float EntrySlack = 0.4f;

    /// <summary>Within this (metres) of the bay, the outline tells the player they are close.</summary>
    public const float NearDistance = 1.5f;

    /// <summary>
    /// The bay of <paramref name="level"/>'s finish: the painted bay ("bay" or one of a "bayRow")
    /// under the finish pose, or a bay drawn round the pose when none is painted there.
    /// </summary>
    public static LevelBay Of(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var pose = level.Finish.Pose;
        foreach (var p in level.Pieces)
        {
            if (p.Kind is not ("bay" or "bayRow") || p.Position is not { } first || p.Size is not { } size)
            {
                continue;
            }

            var count = p.Kind == "bayRow" ? Math.Max(p.Count ?? 1, 1) : 1;
            var right = LevelMath.Heading(p.Yaw + 90f);
            for (var i = 0; i < count; i++)
            {
                var centre = first + (right * (size.X * i));
                if (MathF.Abs(centre.Y - pose.Position.Y) < 0.5f && LevelMath.DistanceToRect(pose.Position, centre, p.Yaw, (size.X * 0.5f) - 0.05f, (size.Z * 0.5f) - 0.05f) <= 0f)
                {
                    return new LevelBay(centre, p.Yaw, size.X, size.Z, p.Style is not ("box" or "parallel"), pose.Yaw);
                }
            }
        }

        return new LevelBay(pose.Position, pose.Yaw, 2.8f, 5.6f, true, pose.Yaw);
    }

    /// <summary>How far (metres) the worst corner of a car's footprint stands outside the bay; 0 or less when all are in.</summary>
    public float Overhang(Vector3 position, Vector3 forward, float halfWidth, float halfLength)
    {
        var f = LevelMath.Heading(Yaw);
        var r = LevelMath.Heading(Yaw + 90f);
        var carF = Vector3.Normalize(forward with { Y = 0f });
        var carR = new Vector3(carF.Z, 0f, -carF.X);
        var line = Pieces.LineWidth * 0.5f;
        var halfW = (Width * 0.5f) + line;
        var back = (Depth * 0.5f) + line;
        var entry = (Depth * 0.5f) + (OpenEntry ? EntrySlack : line);
        var worst = float.MinValue;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1; sz += 2)
            {
                var corner = position + (carR * (sx * halfWidth)) + (carF * (sz * halfLength)) - Center;
                var across = MathF.Abs(Vector3.Dot(corner, r)) - halfW;
                var along = Vector3.Dot(corner, f);
                var depth = along >= 0f ? along - back : -along - entry;
                worst = MathF.Max(worst, MathF.Max(across, depth));
            }
        }

        return worst;
    }

    /// <summary>Degrees between a car's heading and the way the finish pose points (0 to 180).</summary>
    public float HeadingError(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        var d = MathF.Abs(((yaw - TargetYaw) % 360f) + 360f) % 360f;
        return d > 180f ? 360f - d : d;
    }

    /// <summary>Whole footprint inside and pointing the right way (the speed aside).</summary>
    public bool Fits(Vector3 position, Vector3 forward, float halfWidth, float halfLength) =>
        Overhang(position, forward, halfWidth, halfLength) <= 0f && HeadingError(forward) <= HeadingTolerance;

    /// <summary>
    /// Where a car of <paramref name="halfLength"/> stops in the bay along the finish heading: the
    /// bay's middle, moved towards the entry as far as a car longer than the bay must stand out.
    /// </summary>
    public Vector3 StopPoint(float halfLength)
    {
        var f = LevelMath.Heading(Yaw);
        var room = (Depth * 0.5f) + (Pieces.LineWidth * 0.5f) - 0.08f;
        var shift = MathF.Max(halfLength - room, 0f);
        return Center - (f * shift);
    }
}

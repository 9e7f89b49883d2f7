using System.Numerics;
namespace Kerbside.Game.Content;

/// <summary>
/// Checks a level file for what the game relies on: a known mode and index, a start inside the
/// level, the mode's own finish, coins only where they are paid, tags the player-car rules know,
/// complete pieces, and a reference route that starts at the spawn, ends at the finish, passes
/// every checkpoint, rule volume and parking point, keeps clear of fail zones, leaves room for a car
/// beside every solid thing it passes and backs up only where it turns back; and a countdown that a
/// careful driver beats.
/// </summary>
public static class LevelValidator
{
    /// <summary>Half a car's width plus a little: how far the route keeps from solid things.</summary>
    public const float RouteClearance = 1.0f;

    /// <summary>
    /// Clearance in the last metres before the finish pose, where a parking manoeuvre (a parallel
    /// park above all) swings the car's middle past the corners of the cars either side.
    /// </summary>
    public const float ApproachClearance = 0.5f;

    public const float ApproachReach = 6f;

    /// <summary>Half a car's length plus a little: how close the route's end must come to the finish trigger.</summary>
    public const float FinishReach = 2.6f;

    /// <summary>How far the route's end may be from the finish pose.</summary>
    public const float PoseReach = 1.5f;

    /// <summary>How near the route passes a parking point's middle for the car to collect it.</summary>
    public const float ParkingPointReach = 1.5f;

    /// <summary>A careful driver's pace along the route, km/h; a countdown must leave time for it.</summary>
    public const float CarefulKmh = 10f;

    /// <summary>Allowed for the intro and pulling away.</summary>
    public const float StartSeconds = 3f;

    /// <summary>Allowed for each stop to change between forward and reverse gear.</summary>
    public const float TurnBackSeconds = 4f;

    /// <summary>A change of direction between two stretches sharper than this is a turn back, not a corner.</summary>
    public const float TurnBackAngle = 100f;

    private const float SampleStep = 0.25f;

    /// <summary>All problems of <paramref name="level"/>; empty when it is sound.</summary>
    public static List<string> Problems(LevelData level, string expectedMode, int expectedIndex)
    {
        var p = new List<string>();
        if (level.Mode != expectedMode)
        {
            p.Add($"mode is \"{level.Mode}\", expected \"{expectedMode}\"");
        }

        if (level.Index != expectedIndex)
        {
            p.Add($"index is {level.Index}, expected {expectedIndex}");
        }

        if (string.IsNullOrWhiteSpace(level.Name))
        {
            p.Add("name is empty");
        }

        var area = level.Area;
        if (area.Min.X >= area.Max.X || area.Min.Y >= area.Max.Y || area.Min.Z >= area.Max.Z)
        {
            p.Add("area min must be below max on every axis");
        }

        if (!area.Contains(level.Spawn.Position))
        {
            p.Add($"spawn {Fmt(level.Spawn.Position)} is outside the level area");
        }

        CheckFinish(level, p);
        CheckReward(level, p);
        for (var i = 0; i < level.Checkpoints.Count; i++)
        {
            var c = level.Checkpoints[i];
            if (c.Tag.Length > 0 && c.Tag != LevelTags.Checkpoint)
            {
                p.Add($"checkpoints[{i}] has tag \"{c.Tag}\"; checkpoints are tagged \"{LevelTags.Checkpoint}\"");
            }

            CheckBox($"checkpoints[{i}]", c, area, p);
        }

        for (var i = 0; i < level.Volumes.Count; i++)
        {
            var v = level.Volumes[i];
            if (!LevelTags.IsVolume(v.Tag))
            {
                p.Add($"volumes[{i}] has unknown tag \"{v.Tag}\"");
            }

            CheckBox($"volumes[{i}] ({v.Tag})", v, area, p);
        }

        for (var i = 0; i < level.Pieces.Count; i++)
        {
            CheckPiece($"pieces[{i}]", level.Pieces[i], obstacle: false, area, p);
        }

        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            CheckPiece($"obstacles[{i}]", level.Obstacles[i], obstacle: true, area, p);
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < level.ParkingPoints.Count; i++)
        {
            var pp = level.ParkingPoints[i];
            if (string.IsNullOrWhiteSpace(pp.Id) || !ids.Add(pp.Id))
            {
                p.Add($"parkingPoints[{i}] needs an id of its own");
            }

            if (!area.Contains(pp.Position))
            {
                p.Add($"parkingPoints[{i}] is outside the level area");
            }
        }

        if (p.Count == 0)
        {
            // The route checks read the pieces, so they run only on a level that is otherwise whole.
            CheckRoute(level, p);
        }

        return p;
    }

    /// <summary>
    /// The seconds a careful driver needs for the level: the route at <see cref="CarefulKmh"/>, plus
    /// the start and a stop for each change between forward and reverse.
    /// </summary>
    public static float CarefulDriveSeconds(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var length = 0f;
        for (var i = 1; i < level.Route.Count; i++)
        {
            length += Vector3.Distance(level.Route[i - 1], level.Route[i]);
        }

        return StartSeconds + (length / (CarefulKmh / 3.6f)) + (TurnBackSeconds * level.Route.DirectionChanges());
    }

    /// <summary>Every point of the route at <see cref="SampleStep"/> spacing, ends included.</summary>
    public static IEnumerable<Vector3> SampleRoute(IReadOnlyList<Vector3> route)
    {
        if (route.Count == 0)
        {
            yield break;
        }

        yield return route[0];
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / SampleStep));
            for (var k = 1; k <= n; k++)
            {
                yield return Vector3.Lerp(a, b, (float)k / n);
            }
        }
    }

    private static void CheckFinish(LevelData level, List<string> p)
    {
        var f = level.Finish;
        if (!LevelTags.IsFinishOf(level.Mode, f.Tag))
        {
            p.Add($"finish tag \"{f.Tag}\" is not a finish of {level.Mode}");
        }

        if (f.Size.X <= 0 || f.Size.Y <= 0 || f.Size.Z <= 0)
        {
            p.Add("finish size must be positive");
        }

        if (!level.Area.Contains(f.Position) || !level.Area.Contains(f.Pose.Position))
        {
            p.Add("finish is outside the level area");
        }

        if (DistanceToBox(f.Pose.Position, f.AsVolume()) > FinishReach)
        {
            p.Add($"finish pose {Fmt(f.Pose.Position)} is too far from its trigger for the car to be in it");
        }

        if (level.FinishCutScene < 0 || level.Countdown < 0)
        {
            p.Add("finish cut scene and countdown cannot be negative");
        }
    }

    private static void CheckReward(LevelData level, List<string> p)
    {
        if (level.Index <= 4 && level.Coins <= 0)
        {
            p.Add($"level {level.Index} pays coins, so its coin reward must be above 0");
        }

        if (level.Index >= 5 && level.Coins != 0)
        {
            p.Add($"level {level.Index} pays no coins, so its coin reward must be 0");
        }
    }

    private static void CheckBox(string where, LevelVolume v, LevelArea area, List<string> p)
    {
        if (v.Size.X <= 0 || v.Size.Y <= 0 || v.Size.Z <= 0)
        {
            p.Add($"{where} size must be positive");
        }

        if (!area.Contains(v.Position))
        {
            p.Add($"{where} is outside the level area");
        }
    }

    private static void CheckPiece(string where, LevelPiece piece, bool obstacle, LevelArea area, List<string> p)
    {
        var kind = PieceKinds.Find(piece.Kind);
        if (kind == null)
        {
            p.Add($"{where} has unknown kind \"{piece.Kind}\"");
            return;
        }

        where = $"{where} ({piece.Kind})";
        if (kind.IsObstacle != obstacle)
        {
            p.Add(obstacle ? $"{where} is a layout piece; list it under pieces" : $"{where} is an obstacle; list it under obstacles");
        }

        foreach (var field in kind.Required)
        {
            var present = field switch
            {
                "position" => piece.Position.HasValue,
                "size" => piece.Size.HasValue,
                "from" => piece.From.HasValue,
                "to" => piece.To.HasValue,
                "width" => piece.Width.HasValue,
                "count" => piece.Count.HasValue,
                "style" => piece.Style != null,
                "zone" => piece.Zone != null,
                _ => true,
            };
            if (!present)
            {
                p.Add($"{where} needs '{field}'");
            }
        }

        if (piece.Tag != null && !LevelTags.IsObstacle(piece.Tag))
        {
            p.Add($"{where} has unknown tag \"{piece.Tag}\"");
        }

        if (piece.Color != null && !LevelColors.TryParse(piece.Color, out _))
        {
            p.Add($"{where} has unknown colour \"{piece.Color}\"");
        }

        if (piece.Size is { } s && (s.X <= 0 || s.Z <= 0 || (s.Y < 0)))
        {
            p.Add($"{where} size must be positive");
        }

        if (piece.Count is <= 0)
        {
            p.Add($"{where} count must be at least 1");
        }

        foreach (var point in new[] { piece.Position, piece.From, piece.To })
        {
            if (point is { } at && !area.Contains(at))
            {
                p.Add($"{where} at {Fmt(at)} is outside the level area");
            }
        }

        if (piece.Zone is { } zone)
        {
            CheckBox($"{where} zone", zone, area, p);
        }

        if (piece.State is { } state && state is not (LevelTags.RedLight or LevelTags.YellowLight or LevelTags.GreenLight))
        {
            p.Add($"{where} state \"{state}\" is not a light colour");
        }
    }

    private static void CheckRoute(LevelData level, List<string> p)
    {
        var route = level.Route;
        if (route.Count < 2)
        {
            p.Add("route needs at least two waypoints");
            return;
        }

        if (Vector3.Distance(route[0], level.Spawn.Position) > 2f)
        {
            p.Add($"route starts at {Fmt(route[0])}, not at the spawn {Fmt(level.Spawn.Position)}");
        }

        var end = route[^1];
        if (DistanceToBox(end, level.Finish.AsVolume()) > FinishReach)
        {
            p.Add($"route ends at {Fmt(end)}, out of reach of the finish");
        }

        if (Vector3.Distance(end, level.Finish.Pose.Position) > PoseReach)
        {
            p.Add($"route ends at {Fmt(end)}, not at the finish pose {Fmt(level.Finish.Pose.Position)}");
        }

        for (var i = 0; i < route.Count; i++)
        {
            if (!level.Area.Contains(route[i]))
            {
                p.Add($"route point {i} {Fmt(route[i])} is outside the level area");
            }
        }

        var samples = SampleRoute(route).ToList();
        var blockers = new List<(string What, PieceFootprint Footprint)>();
        foreach (var (list, name) in new[] { (level.Pieces, "pieces"), (level.Obstacles, "obstacles") })
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (PieceKinds.Find(list[i].Kind)?.Footprint(list[i]) is { } fp)
                {
                    blockers.Add(($"{name}[{i}] ({list[i].Kind})", fp));
                }
            }
        }

        var pose = level.Finish.Pose.Position;
        foreach (var (what, fp) in blockers)
        {
            foreach (var s in samples)
            {
                var clearance = Vector3.Distance(s, pose) <= ApproachReach ? ApproachClearance : RouteClearance;
                if (fp.Spans(s.Y) && fp.DistanceTo(s) < clearance)
                {
                    p.Add($"route passes {what} at {Fmt(s)} with less than {clearance} m to spare");
                    break;
                }
            }
        }

        foreach (var v in level.Volumes.Where(v => v.Tag == LevelTags.Failed))
        {
            if (samples.Any(s => v.Contains(s + new Vector3(0, 0.5f, 0))))
            {
                p.Add($"route runs through the fail volume at {Fmt(v.Position)}");
            }
        }

        var mustPass = level.Checkpoints.Select(c => ("checkpoint", c))
            .Concat(level.Volumes.Where(v => LevelTags.IsRule(v.Tag) || LevelTags.IsPrompt(v.Tag)).Select(v => (v.Tag, v)));
        foreach (var (what, v) in mustPass)
        {
            if (!samples.Any(s => v.Contains(s + new Vector3(0, 0.5f, 0))))
            {
                p.Add($"route misses the {what} volume at {Fmt(v.Position)}");
            }
        }

        foreach (var light in level.Pieces.Where(x => x.Kind == "trafficLight" && x.Zone != null))
        {
            if (!samples.Any(s => light.Zone!.Contains(s + new Vector3(0, 0.5f, 0))))
            {
                p.Add($"route misses the stop line of the traffic light at {Fmt(light.Position ?? default)}");
            }
        }

        for (var i = 0; i < level.ParkingPoints.Count; i++)
        {
            var at = level.ParkingPoints[i].Position;
            if (!samples.Any(s => Vector3.Distance(s, at) <= ParkingPointReach))
            {
                p.Add($"route misses parkingPoints[{i}] at {Fmt(at)}");
            }
        }

        CheckDirections(route, level.Spawn, p);
        if (level.Countdown > 0 && level.Countdown < CarefulDriveSeconds(level))
        {
            p.Add(FormattableString.Invariant($"countdown of {level.Countdown:0.#} s is too short: a careful drive of the route takes {CarefulDriveSeconds(level):0} s"));
        }
    }

    /// <summary>
    /// The car backs up only where the route says so: a turn back needs a change between forward
    /// and reverse there, and a change needs the route to turn back.
    /// </summary>
    private static void CheckDirections(LevelRoute route, LevelPose spawn, List<string> p)
    {
        if (route.IsReverse(0))
        {
            p.Add("route point 0 is marked reverse, but the car starts there");
        }

        // The car starts facing the spawn heading: it drives off ahead of itself or backs away.
        var first = Ground(route[1] - route[0]);
        var ahead = Vector2.Dot(first, Ground(spawn.Forward));
        if (first.LengthSquared() > 1e-6f && (route.IsReverse(1) ? ahead > 0f : ahead < 0f))
        {
            p.Add(route.IsReverse(1)
                ? "route point 1 is marked reverse, but it lies ahead of the car at the spawn"
                : "route point 1 lies behind the car at the spawn; mark it reverse or turn the spawn round");
        }

        var sharp = MathF.Cos(TurnBackAngle * MathF.PI / 180f);
        for (var i = 1; i + 1 < route.Count; i++)
        {
            var a = Ground(route[i] - route[i - 1]);
            var b = Ground(route[i + 1] - route[i]);
            if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var turn = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
            var changes = route.IsReverse(i) != route.IsReverse(i + 1);
            if (turn < sharp && !changes)
            {
                p.Add($"route turns back at point {i} {Fmt(route[i])} without changing between forward and reverse");
            }
            else if (changes && turn > 0f)
            {
                p.Add($"route changes between forward and reverse at point {i} {Fmt(route[i])} without turning back");
            }
        }
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToBox(Vector3 point, LevelVolume v)
    {
        var local = Vector3.Transform(point - v.Center, Quaternion.Inverse(v.Rotation));
        var h = v.Size * 0.5f;
        var d = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        return d.Length();
    }

    private static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}

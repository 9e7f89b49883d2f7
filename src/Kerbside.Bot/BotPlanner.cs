using System.Numerics;

namespace Kerbside.Bot;

/// <summary>
/// Plans a parking manoeuvre where a level's route cannot be driven as drawn: a search over short
/// arcs and straights, forwards and backwards, on the rear axle (so every arc is one the car can
/// steer), that keeps the car's rectangle clear of the level's solid things and ends exactly in
/// the finish pose. From each pose near the goal it tries to finish in one go (an arc onto the
/// bay's line, then straight in); the cost favours short, forward, few-shunt manoeuvres.
/// </summary>
public static class BotPlanner
{
    private const float Step = 0.5f;
    private const float Cell = 0.3f;
    private const int HeadingBins = 72;
    private const float ReversePenalty = 1.25f;
    private const float SwitchCost = 3f;
    private const float SteerCost = 0.15f;
    private const float HeuristicWeight = 1.4f;
    private const float ShotRange = 14f;
    private const float ShotSpacing = 0.2f;

    private static readonly float[] Steering = { -1f, -0.5f, 0f, 0.5f, 1f };
    private static readonly int[] Directions = { 1, -1 };

    /// <summary>Cells of the distance-to-goal map the search is guided by.</summary>
    private const float MapCell = 0.25f;

    /// <summary>The manoeuvre as legs (each driven one way, with its rear-axle line), or null if none was found.</summary>
    public static List<BotLeg>? Plan(BotPlanRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return new Search(request).Run();
    }

    /// <summary>
    /// One search: the request's fixed numbers worked out once (the goal on the rear axle, the
    /// things near enough to matter, the distance map), then a weighted A* over rear-axle poses.
    /// </summary>
    private sealed class Search
    {
        private readonly BotPlanRequest _q;
        private readonly float _rearAxle;
        private readonly Vector2 _goalRear;
        private readonly int _finalDir;
        private readonly float _curvature;
        private readonly BotBox[] _obstacles;
        private readonly BotDistanceMap _map;
        private readonly List<Node> _nodes = new();
        private readonly PriorityQueue<int, float> _open = new();
        private readonly Dictionary<long, float> _best = new();
        private readonly List<(Vector2 Rear, Vector2 Heading)> _shot = new();

        public Search(BotPlanRequest q)
        {
            _q = q;
            _rearAxle = q.RearAxle;
            _goalRear = q.Goal - (q.GoalHeading * _rearAxle);
            _finalDir = q.GoalReverse ? -1 : 1;
            _curvature = 1f / MathF.Max(q.TurnRadius, 0.5f);
            _obstacles = NearObstacles(q);
            _map = DistanceMap(q, _obstacles, _goalRear);
        }

        public List<BotLeg>? Run()
        {
            if (BlockedAt(_goalRear, _q.GoalHeading))
            {
                // The finish pose itself is too tight for the margin asked for.
                return null;
            }

            _nodes.Add(new Node(_q.Start - (_q.StartHeading * _rearAxle), Vector2.Normalize(_q.StartHeading), 1, 0f, 0f, 0f, -1));
            _open.Enqueue(0, Heuristic(_nodes[0]));
            while (_open.TryDequeue(out var index, out _))
            {
                var node = _nodes[index];
                if (_best.TryGetValue(Key(node), out var known) && known < node.G - 1e-4f)
                {
                    // A cheaper way here was found after this one was queued.
                    continue;
                }

                if (Vector2.Distance(node.Rear, _goalRear) < ShotRange && TryShot(node))
                {
                    return Legs(index);
                }

                if (_nodes.Count > _q.MaxNodes)
                {
                    return null;
                }

                Expand(node, index);
            }

            return null;
        }

        /// <summary>Queues every short arc and straight from <paramref name="node"/>, forwards and backwards, that stays clear.</summary>
        private void Expand(in Node node, int index)
        {
            foreach (var dir in Directions)
            {
                foreach (var steer in Steering)
                {
                    var k = steer * _curvature;
                    var (rear, heading) = Move(node.Rear, node.Heading, dir, k, Step);
                    var travel = node.Travel + Step;
                    if (!StepClear(node, dir, k, rear, heading, travel))
                    {
                        continue;
                    }

                    var g = node.G + (Step * (dir < 0 ? ReversePenalty : 1f)) + (dir != node.Dir ? SwitchCost : 0f) + (SteerCost * MathF.Abs(k - node.Curvature) * _q.TurnRadius);
                    var next = new Node(rear, heading, dir, k, g, travel, index);
                    var key = Key(next);
                    if (_best.TryGetValue(key, out var seen) && seen <= g)
                    {
                        continue;
                    }

                    _best[key] = g;
                    _nodes.Add(next);
                    _open.Enqueue(_nodes.Count - 1, g + (HeuristicWeight * Heuristic(next)));
                }
            }
        }

        /// <summary>
        /// Whether one step ending at <paramref name="rear"/> keeps clear; over the first metres
        /// (the request's leeway) the car may still touch what it starts against.
        /// </summary>
        private bool StepClear(in Node from, int dir, float k, Vector2 rear, Vector2 heading, float travel)
        {
            var margin = travel <= _q.Leeway ? MathF.Min(_q.Margin, 0f) : _q.Margin;
            if (Blocked(rear, heading, margin, out var slack))
            {
                return false;
            }

            // Something close by could slip between the two ends of the step: look halfway too.
            if (slack < Step)
            {
                var (mid, midHeading) = Move(from.Rear, from.Heading, dir, k, Step * 0.5f);
                if (Blocked(mid, midHeading, margin, out _))
                {
                    return false;
                }
            }

            return true;
        }

        private float Heuristic(in Node n)
        {
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(n.Heading, _q.GoalHeading), -1f, 1f));
            return MathF.Max(_map.At(n.Rear), Vector2.Distance(n.Rear, _goalRear)) + (0.5f * turn * _q.TurnRadius);
        }

        /// <summary>The cell, heading bin and direction a pose falls in: poses sharing one are the same for the search.</summary>
        private long Key(in Node n)
        {
            var ix = (long)MathF.Floor((n.Rear.X - _q.Min.X) / Cell);
            var iz = (long)MathF.Floor((n.Rear.Y - _q.Min.Y) / Cell);
            var yaw = MathF.Atan2(n.Heading.X, n.Heading.Y);
            var bin = (long)MathF.Floor((yaw + MathF.PI) / (MathF.Tau / HeadingBins)) % HeadingBins;
            return (((((ix + 1000) * 4096) + iz + 1000) * HeadingBins) + bin) * 2 + (n.Dir > 0 ? 1 : 0);
        }

        // Whether the car at this pose is off the area or overlaps something; slack is how much
        // further the nearest thing is than the circles round the two could touch.
        private bool Blocked(Vector2 rear, Vector2 heading, float margin, out float slack)
        {
            slack = float.MaxValue;
            var middle = rear + (heading * _rearAxle);
            if (middle.X < _q.Min.X || middle.Y < _q.Min.Y || middle.X > _q.Max.X || middle.Y > _q.Max.Y)
            {
                return true;
            }

            var car = BotBox.Car(middle, heading, _q.HalfWidth + margin, _q.HalfLength + margin);
            foreach (var box in _obstacles)
            {
                var gap = Vector2.Distance(box.Center, middle) - box.Radius - car.Radius;
                slack = MathF.Min(slack, gap);
                if (gap <= 0f && car.Overlaps(box))
                {
                    return true;
                }
            }

            return false;
        }

        private bool BlockedAt(Vector2 rear, Vector2 heading) => Blocked(rear, heading, _q.Margin, out _);

        // One arc onto the goal's line (or none, when already on it), then straight to the goal,
        // all in the final direction of travel; the poses go into _shot.
        private bool TryShot(in Node n)
        {
            _shot.Clear();
            var u = _q.GoalHeading * _finalDir;
            var right = new Vector2(u.Y, -u.X);
            var t = n.Heading * _finalDir;
            var a = Vector2.Dot(n.Rear - _goalRear, u);
            var l = Vector2.Dot(n.Rear - _goalRear, right);
            var psi = MathF.Atan2(Vector2.Dot(t, right), Vector2.Dot(t, u));
            if (a > 0f || MathF.Abs(psi) > MathF.PI * 0.5f)
            {
                return false;
            }

            var p = n.Rear;
            if (MathF.Abs(psi) < 0.5f * MathF.PI / 180f)
            {
                if (MathF.Abs(l) > 0.03f)
                {
                    return false;
                }
            }
            else if (!TryShotArc(ref p, t, a, l, psi))
            {
                return false;
            }

            return TryShotStraight(p, u);
        }

        /// <summary>The arc from <paramref name="p"/> that turns heading <paramref name="t"/> onto the goal's line; <paramref name="p"/> ends where it meets it.</summary>
        private bool TryShotArc(ref Vector2 p, Vector2 t, float a, float l, float psi)
        {
            var radius = -l / (MathF.Sign(psi) * (1f - MathF.Cos(psi)));
            if (radius < _q.TurnRadius || a + (radius * MathF.Sin(MathF.Abs(psi))) > 0f)
            {
                return false;
            }

            var length = radius * MathF.Abs(psi);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / ShotSpacing));
            var ds = length / steps;
            var alpha = -MathF.Sign(psi) * ds / radius;
            for (var i = 0; i < steps; i++)
            {
                // Midpoint rule on the arc: exact for a circle.
                p += Yaw(t, alpha * 0.5f) * ds;
                t = Yaw(t, alpha);
                if (BlockedAt(p, t * _finalDir))
                {
                    return false;
                }

                _shot.Add((p, t * _finalDir));
            }

            return true;
        }

        /// <summary>Straight along the goal's line (direction of travel <paramref name="u"/>) from <paramref name="from"/> to the goal.</summary>
        private bool TryShotStraight(Vector2 from, Vector2 u)
        {
            var remaining = Vector2.Dot(_goalRear - from, u);
            var straight = Math.Max(1, (int)MathF.Ceiling(remaining / ShotSpacing));
            for (var i = 1; i <= straight; i++)
            {
                var s = Vector2.Lerp(from, _goalRear, (float)i / straight);
                if (BlockedAt(s, _q.GoalHeading))
                {
                    return false;
                }

                _shot.Add((s, _q.GoalHeading));
            }

            return true;
        }

        /// <summary>The poses from the start to node <paramref name="last"/>, then the shot, cut into legs where the direction changes.</summary>
        private List<BotLeg> Legs(int last)
        {
            var chain = Chain(last);
            var legs = new List<BotLeg>();
            var mids = new List<Vector2> { chain[0].Rear + (chain[0].Heading * _rearAxle) };
            var rears = new List<Vector2> { chain[0].Rear };
            var dir = chain.Count > 1 ? chain[1].Dir : _finalDir;
            for (var i = 1; i < chain.Count; i++)
            {
                if (chain[i].Dir != dir && mids.Count >= 2)
                {
                    legs.Add(new BotLeg(mids, dir < 0, 0f, null, rears));
                    mids = new List<Vector2> { mids[^1] };
                    rears = new List<Vector2> { rears[^1] };
                    dir = chain[i].Dir;
                }

                var m = chain[i].Rear + (chain[i].Heading * _rearAxle);
                if (Vector2.Distance(m, mids[^1]) > 1e-3f)
                {
                    mids.Add(m);
                    rears.Add(chain[i].Rear);
                }
            }

            if (mids.Count >= 2)
            {
                legs.Add(new BotLeg(mids, dir < 0, 0f, null, rears));
            }

            return legs;
        }

        /// <summary>Every pose from the start to node <paramref name="last"/> with its direction of travel, then the shot's.</summary>
        private List<(Vector2 Rear, Vector2 Heading, int Dir)> Chain(int last)
        {
            var chain = new List<(Vector2 Rear, Vector2 Heading, int Dir)>();
            for (var i = last; i >= 0; i = _nodes[i].Parent)
            {
                chain.Add((_nodes[i].Rear, _nodes[i].Heading, _nodes[i].Dir));
            }

            chain.Reverse();
            foreach (var (rear, heading) in _shot)
            {
                chain.Add((rear, heading, _finalDir));
            }

            return chain;
        }
    }

    /// <summary>Near things are all the search meets: keep only those inside its area.</summary>
    private static BotBox[] NearObstacles(BotPlanRequest q)
    {
        var reach = q.HalfLength + q.Margin + 1f;
        return q.Obstacles.Where(o =>
            o.Center.X + o.Radius >= q.Min.X - reach && o.Center.X - o.Radius <= q.Max.X + reach &&
            o.Center.Y + o.Radius >= q.Min.Y - reach && o.Center.Y - o.Radius <= q.Max.Y + reach).ToArray();
    }

    /// <summary>
    /// How far the rear axle has to go to the goal round the obstacles, ignoring how the car turns:
    /// a grid walked outwards from the goal, with every cell the axle cannot be on (closer to
    /// something than half the car's width) left out. It steers the search round a parked car
    /// instead of into it.
    /// </summary>
    private static BotDistanceMap DistanceMap(BotPlanRequest q, BotBox[] obstacles, Vector2 goal)
    {
        var map = new BotDistanceMap(q.Min - new Vector2(2f), q.Max + new Vector2(2f), MapCell);
        var clear = q.HalfWidth * 0.9f;
        map.Block(p =>
        {
            foreach (var o in obstacles)
            {
                var d = p - o.Center;
                var x = MathF.Abs(Vector2.Dot(d, o.Axis)) - o.HalfX;
                var z = MathF.Abs(Vector2.Dot(d, o.Across)) - o.HalfZ;
                var outside = new Vector2(MathF.Max(x, 0f), MathF.Max(z, 0f)).Length();
                if (outside < clear)
                {
                    return true;
                }
            }

            return false;
        });
        map.Fill(goal);
        return map;
    }

    /// <summary>Drives the rear axle <paramref name="length"/> metres on an arc of curvature <paramref name="k"/> (right positive going forwards).</summary>
    private static (Vector2 Rear, Vector2 Heading) Move(Vector2 rear, Vector2 heading, int dir, float k, float length)
    {
        var alpha = dir * length * k;
        var p = rear + (Yaw(heading, alpha * 0.5f) * (dir * length));
        return (p, Vector2.Normalize(Yaw(heading, alpha)));
    }

    /// <summary>Turns a ground direction by a change of heading (positive: towards the right).</summary>
    private static Vector2 Yaw(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) + (v.Y * sin), (v.Y * cos) - (v.X * sin));
    }

    private readonly record struct Node(Vector2 Rear, Vector2 Heading, int Dir, float Curvature, float G, float Travel, int Parent);
}

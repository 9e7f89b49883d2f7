using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Content;

namespace Kerbside.Bot;

/// <summary>
/// The driving-school manners the bot keeps, read from the level's rule volumes and traffic
/// lights: the indicator on before a "Right" or "Left" volume and off after it, a full stop
/// before a "Stop" volume, under the limit through a speed zone (from its "SPEED" prompt to its
/// "Speed" volume), the horn in a "Horn" volume, and red lights waited out. Everything is placed
/// along the route once; the lights are read off the level as a driver would see them.
/// </summary>
public sealed class BotRules
{
    /// <summary>Speed through a speed zone, under the graded limit with room to spare.</summary>
    public const float ZoneSpeed = 25f / 3.6f;

    /// <summary>Speed over a stop line after the stop.</summary>
    public const float PullAwaySpeed = 9f / 3.6f;

    /// <summary>How long the car stands at a stop sign.</summary>
    public const float StopSeconds = 1f;

    /// <summary>A light that stays red this long is taken as broken and driven past.</summary>
    public const float LongestRed = 30f;

    /// <summary>The indicator goes on this far before the volume it is graded at.</summary>
    public const float SignalDistance = 40f;

    /// <summary>A zone without its prompt starts this far before its volume.</summary>
    public const float ZoneLeadIn = 30f;

    /// <summary>Gap left between the car's nose and a stop line.</summary>
    public const float StopGap = 0.5f;

    private readonly List<(float On, float Off, int Indicator)> _signals = new();
    private readonly List<(float From, float To)> _horns = new();
    private readonly List<BotLimit> _zones = new();
    private readonly List<BotStop> _stops = new();

    public BotRules(LevelData level, BotRoute route, float halfLength, SceneObject? levelRoot)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(route);
        var prompts = level.Volumes.Where(v => v.Tag == "SPEED").Select(v => Place(route, v).Middle).ToList();
        foreach (var v in level.Volumes)
        {
            var (middle, near, far) = Place(route, v);
            switch (v.Tag)
            {
                case "Right":
                    _signals.Add((middle - SignalDistance, far + halfLength, CarTrafficRules.IndicatorRight));
                    break;
                case "Left":
                    _signals.Add((middle - SignalDistance, far + halfLength, CarTrafficRules.IndicatorLeft));
                    break;
                case "Horn":
                    _horns.Add((near - halfLength - 1f, far + 1f));
                    break;
                case "Speed":
                    var start = prompts.Where(p => p < middle).DefaultIfEmpty(middle - ZoneLeadIn).Max();
                    _zones.Add(new BotLimit(start - halfLength, far + 2f, ZoneSpeed));
                    break;
                case "Stop":
                    _stops.Add(new BotStop(near - halfLength - StopGap, near - halfLength + 0.2f, far + halfLength));
                    break;
            }
        }

        if (levelRoot != null)
        {
            AddLights(level, route, halfLength, levelRoot);
        }

        _stops.Sort((a, b) => a.StopAt.CompareTo(b.StopAt));
    }

    public IReadOnlyList<BotStop> Stops => _stops;

    public IReadOnlyList<BotLimit> Zones => _zones;

    /// <summary>The indicator state wanted with the car's middle at <paramref name="s"/> (0 off, 1 right, 2 left).</summary>
    public int Indicator(float s)
    {
        foreach (var (on, off, indicator) in _signals)
        {
            if (s >= on && s <= off)
            {
                return indicator;
            }
        }

        return 0;
    }

    public bool Horn(float s)
    {
        foreach (var (from, to) in _horns)
        {
            if (s >= from && s <= to)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves the stops on for a car at <paramref name="s"/> going <paramref name="speed"/> m/s and
    /// adds what they ask of it now: a stop at the line (speed 0 from there) or a slow pull-away.
    /// </summary>
    public void Update(float s, float speed, float dt, float deceleration, List<BotLimit> limits)
    {
        foreach (var stop in _stops)
        {
            if (stop.Done)
            {
                continue;
            }

            if (s > stop.Release)
            {
                stop.Done = true;
                continue;
            }

            if (!stop.Cleared)
            {
                var mustStop = true;
                if (stop.IsLight)
                {
                    var showing = stop.LightSays(out var red, out var yellow);
                    var room = stop.StopAt - s;

                    // On yellow, stop only if that can be done without a hard stamp on the brake.
                    mustStop = showing && (red || (yellow && room > speed * speed / (2f * deceleration * 1.5f)));
                    if (!showing || s > stop.Line)
                    {
                        // Spent (the car used it), or the nose is already over the line: go.
                        stop.Cleared = true;
                        continue;
                    }
                }

                if (!mustStop)
                {
                    continue;
                }

                var rest = stop.StopAt - s;
                if (rest < 0.7f && MathF.Abs(speed) < 0.15f)
                {
                    stop.Waited += dt;
                }

                var wanted = stop.IsLight ? LongestRed : StopSeconds;
                if (stop.Waited >= wanted)
                {
                    stop.Cleared = true;
                }
                else
                {
                    limits.Add(new BotLimit(stop.StopAt, float.MaxValue, 0f));
                    continue;
                }
            }

            if (!stop.IsLight)
            {
                limits.Add(new BotLimit(stop.StopAt - 1f, stop.Release, PullAwaySpeed));
            }
        }
    }

    /// <summary>The middle of a volume along the route and where the route enters and leaves it.</summary>
    private static (float Middle, float Near, float Far) Place(BotRoute route, LevelVolume v)
    {
        var middle = route.Locate(v.Center);
        var d = route.DirectionAt(middle);
        var dir = new Vector3(d.X, 0f, d.Y);
        var r = v.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, r);
        var az = Vector3.Transform(Vector3.UnitZ, r);
        var half = (MathF.Abs(Vector3.Dot(dir, ax)) * v.Size.X * 0.5f) + (MathF.Abs(Vector3.Dot(dir, az)) * v.Size.Z * 0.5f);
        return (middle, middle - half, middle + half);
    }

    private void AddLights(LevelData level, BotRoute route, float halfLength, SceneObject root)
    {
        var volumes = new List<SceneObject>();
        Collect(root.Transform, volumes);
        foreach (var piece in level.Pieces.Where(p => p.Kind == "trafficLight" && p.Zone != null))
        {
            var zone = piece.Zone!;
            var at = root.Transform.TransformPoint(zone.Position);
            var near = volumes.Where(o => Vector3.Distance(o.Transform.Position, at) < 0.5f).ToList();
            SceneObject? Find(string tag) => near.FirstOrDefault(o => o.Tag == tag);
            var (_, entry, far) = Place(route, zone);
            _stops.Add(new BotStop(
                entry - halfLength - StopGap,
                entry - halfLength + 0.2f,
                far + halfLength,
                Find(LevelTags.RedLight),
                Find(LevelTags.YellowLight),
                Find(LevelTags.GreenLight)));
        }
    }

    private static void Collect(Transform t, List<SceneObject> found)
    {
        if (t.Object.Tag is LevelTags.RedLight or LevelTags.YellowLight or LevelTags.GreenLight)
        {
            found.Add(t.Object);
        }

        foreach (var c in t.Children)
        {
            Collect(c, found);
        }
    }
}

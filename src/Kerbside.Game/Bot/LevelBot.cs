using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Bot;

/// <summary>
/// Drives the player's car along a level's reference route the way a player would: only through
/// the car's input frame (accelerator, brake, steering, handbrake, indicators, horn), asked once
/// per physics step, so the same level and seed give the same drive and a recorded run replays.
/// <list type="bullet">
/// <item>Steering is pure pursuit from the rear axle: aim at the route point one look-ahead
/// further on (longer the faster the car goes) and turn onto the arc through it. Backing up uses
/// the same rule, the rear axle leading.</item>
/// <item>Speed follows a plan along the route: the mode's cruise, slower in corners (from their
/// radius), slow over the last metres to a bay, stopped at the end of every leg, with braking
/// started early enough for each of them.</item>
/// <item>Legs the route drives backwards go in reverse through the automatic box: brake held at
/// a standstill until reverse is in, then the brake pedal drives; near a standstill the
/// handbrake does the braking, so the box never changes direction by accident.</item>
/// <item>In the driving school, <see cref="BotRules"/> adds the indicators, stops, speed zones,
/// horn and traffic lights.</item>
/// </list>
/// </summary>
public sealed class LevelBot : Behaviour, IVehicleDriver
{
    /// <summary>Below this speed (m/s) braking is left to the handbrake (see the class notes).</summary>
    private const float HandbrakeBelow = 1.6f;

    private static readonly VehicleInputFrame Hold = new(0f, 0f, 0f, 1f);

    private readonly List<BotLimit> _limits = new();
    private readonly List<BotLimit> _corners = new();
    private readonly List<BotLeg> _axlePaths = new();
    private float _sMiddle;
    private float _sRear;
    private float _stuck;
    private float _backOff;
    private float _backOffFrom;
    private float _legEntry;
    private int _corrections;
    private int _contactsSeen;
    private BotContactLog? _contacts;
    private float _plannedFrom = float.MaxValue;
    private readonly List<string> _notes = new();

    public VehicleController? Car { get; private set; }

    public LevelData? Level { get; private set; }

    public BotRoute? Route { get; private set; }

    public BotRules? Rules { get; private set; }

    public BotProfile Profile { get; private set; } = new();

    /// <summary>The leg being driven.</summary>
    public int Leg { get; private set; }

    /// <summary>How far along the whole route the car's middle is, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>What the bot found out about the level before driving it (a route it could not drive as drawn).</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>Back-offs so far on the current leg.</summary>
    public int Corrections => _corrections;

    /// <summary>The speed the plan asks for at this step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>
    /// Puts a bot in charge of <paramref name="car"/> for <paramref name="level"/>, whose built
    /// objects sit under <paramref name="levelRoot"/> (for the traffic lights; may be null).
    /// </summary>
    public static LevelBot Take(VehicleController car, LevelData level, SceneObject? levelRoot, BotProfile? profile = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(level);
        var bot = car.Runtime.CreateObject("LevelBot").AddComponent<LevelBot>();
        bot.Setup(car, level, levelRoot, profile ?? BotProfile.For(level.Mode));
        return bot;
    }

    private void Setup(VehicleController car, LevelData level, SceneObject? levelRoot, BotProfile profile)
    {
        Car = car;
        Level = level;
        Profile = profile;
        var h = car.Handling;
        Route = BotRoute.From(level, TightestTurn(h) * Profile.TurnMargin, -h.RearAxle);
        if (Profile.Plan)
        {
            Route = PlanAroundContacts(car, level, Route);
        }

        Rules = new BotRules(level, Route, HalfLength(car), levelRoot);
        BuildCorners();
        _axlePaths.Clear();
        foreach (var leg in Route.Legs)
        {
            _axlePaths.Add(new BotLeg(leg.Axle ?? leg.Points, leg.Reverse, leg.StartOffset));
        }

        Leg = 0;
        var p = BotRoute.Ground(car.Transform.Position);
        var first = Route.Legs[0];
        _sMiddle = first.Project(p, -5f, MathF.Min(first.Length, 8f));
        _sRear = _axlePaths[0].Project(Rear(car), -5f, MathF.Min(first.Length, 8f));
        _legEntry = _sMiddle;
        _contacts = car.GetComponent<BotContactLog>() ?? car.Object.AddComponent<BotContactLog>();
        car.externalInput = true;
        car.driver = this;
    }

    /// <summary>
    /// Drives the route on paper first; where the car would touch something the route is kept up
    /// to a little before that, and a planned manoeuvre takes the car from there into the finish.
    /// </summary>
    private BotRoute PlanAroundContacts(VehicleController car, LevelData level, BotRoute route)
    {
        var (halfWidth, halfLength) = (HalfWidth(car), HalfLength(car));
        if (BotSweep.FirstContact(route, level, halfWidth, halfLength, Profile.SweepMargin) is not { } contact)
        {
            return route;
        }

        var first = route.Legs[0];
        var cut = Math.Clamp(contact.At - Profile.PlanLead, 0f, first.Length);
        var head = first.Cut(0f, MathF.Max(cut, 0.01f));
        var start = cut > 0.05f ? head.Points[^1] : BotRoute.Ground(car.Transform.Position);
        var startHeading = cut > 0.05f ? head.HeadingAt(head.Points.Count - 1) : Heading(car);
        var goal = BotRoute.Ground(level.Finish.Pose.Position);

        // Search the stretch from the cut to the finish, with room round it.
        var min = Vector2.Min(start, goal);
        var max = Vector2.Max(start, goal);
        foreach (var leg in route.Legs)
        {
            for (var i = 0; i < leg.Points.Count; i++)
            {
                if (leg.StartOffset + leg.DistanceOf(i) >= cut)
                {
                    min = Vector2.Min(min, leg.Points[i]);
                    max = Vector2.Max(max, leg.Points[i]);
                }
            }
        }

        var room = new Vector2(Profile.PlanRoom);
        min = Vector2.Max(min - room, new Vector2(level.Area.Min.X, level.Area.Min.Z));
        max = Vector2.Min(max + room, new Vector2(level.Area.Max.X, level.Area.Max.Z));
        var height = level.Finish.Pose.Position.Y;
        var near = BotObstacles.For(level, height).Where(o => o.Center.X + o.Radius >= min.X - 3f && o.Center.X - o.Radius <= max.X + 3f && o.Center.Y + o.Radius >= min.Y - 3f && o.Center.Y - o.Radius <= max.Y + 3f).ToList();
        var legs = BotPlanner.Plan(new BotPlanRequest
        {
            Start = start,
            StartHeading = startHeading,
            Goal = goal,
            GoalHeading = BotRoute.Ground(level.Finish.Pose.Forward),
            GoalReverse = route.Legs[^1].Reverse,
            Obstacles = near,
            HalfWidth = halfWidth,
            HalfLength = halfLength,
            RearAxle = -car.Handling.RearAxle,
            TurnRadius = TightestTurn(car.Handling) * Profile.TurnMargin,
            Min = min,
            Max = max,
        });
        var where = FormattableString.Invariant($"({contact.Middle.X:0.0}, {contact.Middle.Y:0.0})");
        if (legs == null)
        {
            Note($"Bot: the route of {level} touches {contact.What} with the car's middle at {where}; no manoeuvre found, driving the route as drawn.");
            return route;
        }

        Note($"Bot: the route of {level} touches {contact.What} with the car's middle at {where}; driving a planned manoeuvre of {legs.Count} leg(s) from {cut:0.0} m on.");
        _plannedFrom = cut;
        return route.WithApproach(cut, legs);
    }

    private void Note(string text)
    {
        _notes.Add(text);
        Log.Message(text);
    }

    protected internal override void OnDestroyed()
    {
        if (Car.Exists() && Car!.driver == this)
        {
            Car.driver = null;
            Car.externalInput = false;
        }
    }

    public VehicleInputFrame GetInput(VehicleController vehicle, long step)
    {
        if (vehicle != Car || Route == null)
        {
            return Hold;
        }

        var manager = CarSceneManager.ins;
        if (manager.Exists() && (manager!.Finishing || manager.LevelEnded))
        {
            return Hold;
        }

        var dt = Clock.FixedDeltaTime;
        var h = vehicle.Handling;
        var leg = Route.Legs[Leg];
        var middle = BotRoute.Ground(vehicle.Transform.Position);
        var (back, ahead) = _backOff > 0f ? (6f, 1.5f) : (1.5f, 6f);
        _sMiddle = leg.Project(middle, _sMiddle - back, _sMiddle + ahead);
        _sRear = _axlePaths[Leg].Project(Rear(vehicle), _sRear - back, _sRear + ahead);
        var along = Along(vehicle, leg);

        // A leg ends where the route turns back: once there (or stopped just short), drive the next one.
        var remaining = leg.Length - _sMiddle;
        if (_backOff <= 0f && Leg < Route.Legs.Count - 1 && (remaining < 0.25f || (remaining < 1f && MathF.Abs(along) < 0.3f)))
        {
            Leg++;
            leg = Route.Legs[Leg];
            _sMiddle = leg.Project(middle, -3f, MathF.Min(leg.Length, 4f));
            _sRear = _axlePaths[Leg].Project(Rear(vehicle), -3f, MathF.Min(leg.Length, 4f));
            along = Along(vehicle, leg);
            _legEntry = _sMiddle;
            _corrections = 0;
            _stuck = 0f;
        }

        Progress = leg.StartOffset + _sMiddle;
        var flags = Flags(vehicle);

        if (_backOff > 0f)
        {
            // Backing off along the line the car came: pure pursuit converges on it either way,
            // so the next try starts on the line instead of beside it.
            TargetSpeed = Profile.Creep * 2f;
            var done = _backOffFrom - _sMiddle >= _backOff || _sMiddle <= -2f;
            _stuck = MathF.Abs(along) < 0.1f && !vehicle.changingGear ? _stuck + dt : 0f;
            if (!done && _stuck < 2f)
            {
                return Pedals(vehicle, !leg.Reverse, TargetSpeed, -along, Steer(vehicle, h, _axlePaths[Leg], backward: true), flags);
            }

            _backOff = 0f;
            _stuck = 0f;
        }

        TargetSpeed = PlanSpeed(leg, along, dt);
        if (NeedsCorrection(vehicle, leg, middle, remaining, dt))
        {
            _corrections++;
            _backOff = Profile.BackOff;
            _backOffFrom = _sMiddle;
            _stuck = 0f;
            return Pedals(vehicle, !leg.Reverse, 0f, -along, 0f, flags);
        }

        return Pedals(vehicle, leg.Reverse, TargetSpeed, along, Steer(vehicle, h, _axlePaths[Leg], backward: false), flags);
    }

    /// <summary>
    /// Whether to back off and try again: wedged (wanting to move and not moving), or, in the
    /// last metres before a stop, off the line by more than the bay leaves to spare, at an angle
    /// to it, or touching something.
    /// </summary>
    private bool NeedsCorrection(VehicleController vehicle, BotLeg leg, Vector2 middle, float remaining, float dt)
    {
        var along = Along(vehicle, leg);
        _stuck = TargetSpeed > 0.5f && MathF.Abs(along) < 0.1f && !vehicle.changingGear ? _stuck + dt : 0f;
        if (_stuck > 3f)
        {
            return true;
        }

        var contacts = _contacts?.Contacts.Count ?? 0;
        var touched = contacts > _contactsSeen;
        _contactsSeen = contacts;
        var last = Leg == Route!.Legs.Count - 1;
        var endsInStop = !last || Profile.StopAtEnd;
        if (!Profile.Corrections || !endsInStop || remaining > Profile.PrecisionZone || _corrections >= Profile.MaxCorrections)
        {
            return false;
        }

        if (touched)
        {
            return true;
        }

        if (_sMiddle - _legEntry < 1.5f || remaining < 0.3f)
        {
            return false;
        }

        var off = Vector2.Distance(leg.PointAt(_sMiddle), middle);
        var travel = Heading(vehicle) * (leg.Reverse ? -1f : 1f);
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(travel, leg.DirectionAt(_sMiddle)), -1f, 1f)) * MathUtil.Rad2Deg;
        return off > Profile.CorrectionOffset || angle > Profile.CorrectionAngle;
    }

    /// <summary>
    /// Pure pursuit: the steering that puts the rear axle on an arc through the look-ahead point
    /// of the line the rear axle should trace.
    /// </summary>
    private float Steer(VehicleController vehicle, VehicleHandling h, BotLeg axlePath, bool backward)
    {
        var speed = vehicle.speed / 3.6f;
        var lookAhead = Math.Clamp(Profile.LookAhead + (Profile.LookAheadTime * speed), Profile.LookAhead, Profile.LookAheadMax);
        var rear = Rear(vehicle);
        var target = axlePath.PointAt(_sRear + (backward ? -lookAhead : lookAhead));
        var forward = Heading(vehicle);
        var right = new Vector2(forward.Y, -forward.X);
        var to = target - rear;
        var d2 = MathF.Max(to.LengthSquared(), 0.25f);
        var wheelbase = MathF.Max(h.FrontAxle - h.RearAxle, 0.5f);
        var angle = MathF.Atan(wheelbase * 2f * Vector2.Dot(to, right) / d2) * MathUtil.Rad2Deg;
        var kmh = vehicle.speed;
        var lockAngle = h.MaxSteerAngle + ((h.HighSpeedSteerAngle - h.MaxSteerAngle) * MathUtil.Clamp01((kmh - 20f) / 100f));
        return Math.Clamp(angle / MathF.Max(lockAngle, 1f), -1f, 1f);
    }

    /// <summary>The slowest of everything the route asks for from here on, each braked for in time.</summary>
    private float PlanSpeed(BotLeg leg, float along, float dt)
    {
        var route = Route!;
        var s = Progress;
        var end = leg.StartOffset + leg.Length;
        var last = Leg == route.Legs.Count - 1;
        _limits.Clear();
        _limits.AddRange(_corners);
        if (!last || Profile.StopAtEnd)
        {
            _limits.Add(new BotLimit(end, float.MaxValue, 0f));
        }

        if (last && Profile.FinalStretch > 0f)
        {
            _limits.Add(new BotLimit(end - Profile.FinalStretch, float.MaxValue, Profile.FinalSpeed));
        }

        if (leg.Reverse)
        {
            _limits.Add(new BotLimit(leg.StartOffset - 1f, end + 1f, Profile.ReverseSpeed));
        }

        if (_plannedFrom < float.MaxValue)
        {
            _limits.Add(new BotLimit(_plannedFrom, float.MaxValue, Profile.ManoeuvreSpeed));
        }

        if (Rules != null)
        {
            Rules.Update(s, along, dt, Profile.PlanDeceleration, _limits);
            _limits.AddRange(Rules.Zones);
        }

        var target = Profile.Cruise;
        foreach (var limit in _limits)
        {
            if (s > limit.To)
            {
                continue;
            }

            float v;
            if (s >= limit.From)
            {
                v = limit.Speed;
            }
            else
            {
                var room = limit.From - s;
                v = MathF.Sqrt((limit.Speed * limit.Speed) + (2f * Profile.PlanDeceleration * room));
                if (limit.Speed <= 0f && room > 0.12f)
                {
                    // Close the last bit at a crawl rather than stopping short.
                    v = MathF.Max(v * 0.8f, MathF.Min(Profile.Creep, v));
                }
            }

            target = MathF.Min(target, v);
        }

        return target;
    }

    /// <summary>
    /// Pedals for a wanted speed in the leg's direction (the automatic box: in reverse the brake
    /// pedal drives and the accelerator brakes), with the gear brought round first when it points
    /// the wrong way.
    /// </summary>
    private static VehicleInputFrame Pedals(VehicleController vehicle, bool reverse, float target, float along, float steer, VehicleInputFlags flags)
    {
        if (vehicle.changingGear)
        {
            return new VehicleInputFrame(0f, 0f, steer, 1f, flags);
        }

        var inReverse = vehicle.targetGear < 0;
        if (reverse != inReverse)
        {
            // Brake held at a standstill selects reverse; the accelerator at a standstill selects first
            // (and brakes a car still rolling back).
            return reverse
                ? new VehicleInputFrame(0f, 1f, steer, 0f, flags)
                : new VehicleInputFrame(MathF.Abs(vehicle.signedSpeed) < 2.5f ? 0.4f : 1f, 0f, steer, 0f, flags);
        }

        float drive = 0f, brake = 0f, handbrake = 0f;
        var error = target - along;
        if (target <= 0.01f && MathF.Abs(along) < 0.3f)
        {
            handbrake = 1f;
        }
        else if (error > 0f)
        {
            drive = Math.Clamp(0.1f + (0.35f * error), 0f, 1f);
        }
        else if (error < -0.25f)
        {
            if (along < HandbrakeBelow)
            {
                handbrake = Math.Clamp(-error * 1.2f, 0.3f, 1f);
            }
            else
            {
                brake = Math.Clamp(0.1f - (0.3f * error), 0f, 1f);
            }
        }

        return inReverse
            ? new VehicleInputFrame(brake, drive, steer, handbrake, flags)
            : new VehicleInputFrame(drive, brake, steer, handbrake, flags);
    }

    private VehicleInputFlags Flags(VehicleController vehicle)
    {
        var flags = VehicleInputFlags.None;
        if (Rules == null)
        {
            return flags;
        }

        var wanted = Rules.Indicator(Progress);
        var on = vehicle.indicatorsOn;
        if (on != wanted)
        {
            flags |= wanted switch
            {
                CarTrafficRules.IndicatorRight => VehicleInputFlags.ToggleRightIndicator,
                CarTrafficRules.IndicatorLeft => VehicleInputFlags.ToggleLeftIndicator,
                _ => on switch
                {
                    CarTrafficRules.IndicatorRight => VehicleInputFlags.ToggleRightIndicator,
                    CarTrafficRules.IndicatorLeft => VehicleInputFlags.ToggleLeftIndicator,
                    _ => VehicleInputFlags.ToggleHazards,
                },
            };
        }

        if (Rules.Horn(Progress))
        {
            flags |= VehicleInputFlags.Horn;
        }

        return flags;
    }

    /// <summary>Corner speeds at the route's bends, from each bend's radius.</summary>
    private void BuildCorners()
    {
        _corners.Clear();
        foreach (var leg in Route!.Legs)
        {
            foreach (var arc in leg.Arcs)
            {
                var v = Math.Clamp(MathF.Sqrt(Profile.CornerAcceleration * arc.Radius), Profile.CornerMinimum, Profile.Cruise);
                _corners.Add(new BotLimit(leg.StartOffset + arc.From - 0.5f, leg.StartOffset + arc.To, v));
            }
        }
    }

    /// <summary>Radius of the tightest circle the car's middle can drive: full lock at parking speed.</summary>
    private static float TightestTurn(VehicleHandling h)
    {
        var wheelbase = MathF.Max(h.FrontAxle - h.RearAxle, 0.5f);
        var rear = wheelbase / MathF.Tan(MathF.Max(h.MaxSteerAngle, 5f) * MathUtil.Deg2Rad);
        return MathF.Sqrt((rear * rear) + (h.RearAxle * h.RearAxle));
    }

    private static float Along(VehicleController vehicle, BotLeg leg) => vehicle.signedSpeed / 3.6f * (leg.Reverse ? -1f : 1f);

    private static Vector2 Heading(VehicleController vehicle)
    {
        var f = vehicle.Transform.Forward;
        var g = new Vector2(f.X, f.Z);
        return g.LengthSquared() < 1e-6f ? Vector2.UnitY : Vector2.Normalize(g);
    }

    private static Vector2 Rear(VehicleController vehicle) =>
        BotRoute.Ground(vehicle.Transform.Position) + (Heading(vehicle) * vehicle.Handling.RearAxle);

    private static float HalfLength(VehicleController car) => (car.Template?.Style.Length ?? 4.5f) * 0.5f;

    private static float HalfWidth(VehicleController car) => (car.Template?.Style.Width ?? 1.9f) * 0.5f;
}

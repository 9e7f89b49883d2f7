using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Bot;

/// <summary>
/// Drives the player's car along a level's reference route the way a player would: only through
/// the car's input frame (accelerator, brake, steering, handbrake, indicators, horn), asked once
/// per physics step, so the same level and seed give the same drive and a recorded run replays.
/// <list type="bullet">
/// <item>The route's corners are rounded to what the car can turn, and the line its rear axle
/// traces along them is worked out (<see cref="BotRoute"/>).</item>
/// <item>Steering is pure pursuit from the rear axle: aim at the axle line one look-ahead further
/// on (longer the faster the car goes) and turn onto the arc through that point. Backing up uses
/// the same rule, the rear axle leading.</item>
/// <item>Speed follows a plan along the route: the mode's cruise, slower in corners (from their
/// radius), slow over the last metres to a bay, stopped at the end of every leg, with braking
/// started early enough for each.</item>
/// <item>Legs driven backwards go in reverse through the automatic box: brake held at a
/// standstill until reverse is in, then the brake pedal drives; near a standstill the handbrake
/// does the braking, so the box never changes direction by accident.</item>
/// <item>In the parking modes the route is first driven on paper; where the car would touch
/// something, a planned manoeuvre (<see cref="BotPlanner"/>) replaces the rest of it. Its tight
/// arcs swap from one lock to the other within a car's length, where any look-ahead cuts them,
/// so it is tracked by the bend of its rear-axle line plus a pull back onto the line instead. A
/// bay approach that goes wrong anyway (off the line, touching, wedged, or stopped at the end
/// with no finish) is planned again from where the car stands, or backed off and tried again.</item>
/// <item>On a stunt route each ramp is taken at the speed its jump needs (<see cref="BuildJumps"/>)
/// with the wheel straight, and bumps are ridden slowly.</item>
/// <item>In the driving school, <see cref="BotRules"/> adds the indicators, stops, speed zones,
/// horn and traffic lights.</item>
/// </list>
/// </summary>
public sealed class LevelBot : Behaviour, IVehicleDriver
{
    /// <summary>Below this speed (m/s) braking is left to the handbrake (see the class notes).</summary>
    private const float HandbrakeBelow = 1.6f;

    private static readonly VehicleInputFrame Hold = new(0f, 0f, 0f, 1f);

    /// <summary>Clearances a manoeuvre is planned with, roomiest first.</summary>
    private static readonly float[] PlanMargins = { 0.12f, 0.06f, 0.03f };

    private readonly List<BotLimit> _limits = new();
    private readonly List<BotLimit> _corners = new();
    private readonly List<BotLimit> _jumps = new();
    private readonly List<BotLimit> _ramps = new();
    private readonly List<BotLeg> _axlePaths = new();
    private readonly List<string> _notes = new();
    private float _sMiddle;
    private float _sRear;
    private float _legEntry;
    private float _stuck;
    private float _arrived;
    private float _backOff;
    private float _backOffFrom;
    private bool _replan;
    private bool _replanAfterBackOff;
    private int _replans;
    private int _corrections;
    private int _contactsSeen;
    private float _plannedFrom = float.MaxValue;
    private bool _finalReverse;
    private BotContactLog? _contacts;

    public VehicleController? Car { get; private set; }

    public LevelData? Level { get; private set; }

    public BotRoute? Route { get; private set; }

    public BotRules? Rules { get; private set; }

    public BotProfile Profile { get; private set; } = new();

    /// <summary>The leg being driven.</summary>
    public int Leg { get; private set; }

    /// <summary>How far along the whole route the car's middle is, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>The speed the plan asks for at this step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>What the bot found out about the level while driving it (a route it could not drive as drawn, a new plan).</summary>
    public IReadOnlyList<string> Notes => _notes;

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
        _contacts = car.GetComponent<BotContactLog>() ?? car.Object.AddComponent<BotContactLog>();
        var route = BotRoute.From(level, TightestTurn(car.Handling) * Profile.TurnMargin, -car.Handling.RearAxle);
        _finalReverse = route.Legs[^1].Reverse;
        if (Profile.Plan)
        {
            route = PlanAroundContacts(car, level, route);
        }

        Rules = new BotRules(level, route, HalfLength(car), levelRoot);
        Use(route, car);
        BuildJumps(level);
        car.HandTo(this);
    }

    /// <summary>Starts driving <paramref name="route"/> from its first leg, wherever the car is on it.</summary>
    private void Use(BotRoute route, VehicleController car)
    {
        Route = route;
        _axlePaths.Clear();
        foreach (var leg in route.Legs)
        {
            _axlePaths.Add(new BotLeg(leg.Axle ?? leg.Points, leg.Reverse, leg.StartOffset));
        }

        BuildCorners();
        Leg = 0;
        var first = route.Legs[0];
        _sMiddle = first.Project(BotRoute.Ground(car.Transform.Position), -5f, MathF.Min(first.Length, 8f));
        _sRear = _axlePaths[0].Project(Rear(car), -5f, MathF.Min(first.Length, 8f));
        _legEntry = _sMiddle;
        _corrections = 0;
        _stuck = 0f;
        _arrived = 0f;
    }

    protected override void OnDestroyed()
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
        var closeEnough = MathF.Min(1f, leg.Length * 0.3f);
        if (_backOff <= 0f && !_replan && Leg < Route.Legs.Count - 1 && (remaining < 0.2f || (remaining < closeEnough && MathF.Abs(along) < 0.3f)))
        {
            // At a stop within a planned manoeuvre the next leg assumes the car stands as planned;
            // standing well off that, plan again from here instead.
            if (Profile.Plan && Progress >= _plannedFrom && _replans < Profile.MaxReplans && OffPlan(vehicle, middle, Route.Legs[Leg + 1]))
            {
                _replan = true;
            }
            else
            {
                Leg++;
                leg = Route.Legs[Leg];
                _sMiddle = leg.Project(middle, -3f, MathF.Min(leg.Length, 4f));
                _sRear = _axlePaths[Leg].Project(Rear(vehicle), -3f, MathF.Min(leg.Length, 4f));
                along = Along(vehicle, leg);
                remaining = leg.Length - _sMiddle;
                _legEntry = _sMiddle;
                _corrections = 0;
                _stuck = 0f;
            }
        }

        Progress = leg.StartOffset + _sMiddle;
        var flags = Flags(vehicle);

        if (_replan)
        {
            // Come to a stop, then plan from where the car stands.
            TargetSpeed = 0f;
            if (MathF.Abs(vehicle.signedSpeed) > 0.7f)
            {
                return new VehicleInputFrame(0f, 0f, 0f, 1f, flags);
            }

            _replan = false;
            if (Replan(vehicle))
            {
                leg = Route.Legs[0];
                along = Along(vehicle, leg);
                remaining = leg.Length - _sMiddle;
                Progress = _sMiddle;
            }
            else
            {
                StartBackOff();
            }
        }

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
            if (_replanAfterBackOff)
            {
                _replanAfterBackOff = false;
                _replan = true;
                return new VehicleInputFrame(0f, 0f, 0f, 1f, flags);
            }
        }

        TargetSpeed = PlanSpeed(leg, along, dt);
        var trouble = NeedsCorrection(vehicle, leg, middle, remaining, dt);
        if (trouble != Trouble.None)
        {
            var plan = Profile.Plan && _replans < Profile.MaxReplans;
            if (trouble == Trouble.Wedged || !plan)
            {
                // Get clear first; a fresh plan starts from clear ground.
                StartBackOff();
                _replanAfterBackOff = plan;
            }
            else
            {
                _replan = true;
            }

            return new VehicleInputFrame(0f, 0f, 0f, 1f, flags);
        }

        var steer = Steer(vehicle, h, _axlePaths[Leg], backward: false);
        if (Profile.JumpMargin > 0f && (vehicle.groundedWheels < 4 || OnRamp()))
        {
            // Up a ramp and through the air the wheel stays straight: a steer there rolls the car
            // as it leaves the lip, and it lands on its side.
            steer = 0f;
        }

        return Pedals(vehicle, leg.Reverse, TargetSpeed, along, steer, flags);
    }

    private bool OnRamp()
    {
        foreach (var ramp in _ramps)
        {
            if (Progress >= ramp.From && Progress <= ramp.To)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the car stands too far off, or too skew to, where <paramref name="next"/> starts.</summary>
    private bool OffPlan(VehicleController vehicle, Vector2 middle, BotLeg next)
    {
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Heading(vehicle), next.HeadingAt(0)), -1f, 1f)) * MathUtil.Rad2Deg;
        return Vector2.Distance(middle, next.Points[0]) > Profile.CorrectionOffset || angle > Profile.CuspAngle;
    }

    private void StartBackOff()
    {
        _corrections++;
        _backOff = Profile.BackOff;
        _backOffFrom = _sMiddle;
        _stuck = 0f;
    }

    /// <summary>
    /// Whether the approach has gone wrong: wedged (wanting to move and not moving), stopped at the
    /// end of the route with no finish, or, in the last metres before a stop, off the line by more
    /// than a bay leaves to spare, at an angle to it, or touching something.
    /// </summary>
    private Trouble NeedsCorrection(VehicleController vehicle, BotLeg leg, Vector2 middle, float remaining, float dt)
    {
        var along = Along(vehicle, leg);
        _stuck = TargetSpeed > 0.5f && MathF.Abs(along) < 0.1f && !vehicle.changingGear ? _stuck + dt : 0f;
        var contacts = _contacts?.Contacts.Count ?? 0;
        var touched = contacts > _contactsSeen;
        _contactsSeen = contacts;
        if (_stuck > 3f)
        {
            return Trouble.Wedged;
        }

        var last = Leg == Route!.Legs.Count - 1;
        var endsInStop = !last || Profile.StopAtEnd;
        if (!Profile.Corrections || !endsInStop)
        {
            return Trouble.None;
        }

        // At the end of the route and still no finish: the car is not where the bay wants it.
        _arrived = last && remaining < 0.4f && MathF.Abs(along) < 0.2f ? _arrived + dt : 0f;
        if (_arrived > 1f)
        {
            _arrived = 0f;
            return Trouble.Missed;
        }

        if (remaining > Profile.PrecisionZone || _corrections >= Profile.MaxCorrections)
        {
            return Trouble.None;
        }

        if (touched)
        {
            return Trouble.Wedged;
        }

        if (_sMiddle - _legEntry < 1.5f || remaining < 0.3f)
        {
            return Trouble.None;
        }

        var off = Vector2.Distance(leg.PointAt(_sMiddle), middle);
        var travel = Heading(vehicle) * (leg.Reverse ? -1f : 1f);
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(travel, leg.DirectionAt(_sMiddle)), -1f, 1f)) * MathUtil.Rad2Deg;
        return off > Profile.CorrectionOffset || angle > Profile.CorrectionAngle ? Trouble.Off : Trouble.None;
    }

    /// <summary>
    /// Drives the route on paper first; where the car would touch something the route is kept up
    /// to a little before that, and a planned manoeuvre takes the car from there into the finish.
    /// </summary>
    private BotRoute PlanAroundContacts(VehicleController car, LevelData level, BotRoute route)
    {
        if (BotSweep.FirstContact(route, level, HalfWidth(car), HalfLength(car), Profile.SweepMargin) is not { } contact)
        {
            return route;
        }

        var first = route.Legs[0];
        var cut = Math.Clamp(contact.At - Profile.PlanLead, 0f, first.Length);
        var head = first.Cut(0f, MathF.Max(cut, 0.01f));
        var start = cut > 0.05f ? head.Points[^1] : BotRoute.Ground(car.Transform.Position);
        var startHeading = cut > 0.05f ? head.HeadingAt(head.Points.Count - 1) : Heading(car);
        var stretch = route.Legs.SelectMany(l => l.Points.Where((_, i) => l.StartOffset + l.DistanceOf(i) >= cut));
        var legs = Plan(car, level, start, startHeading, stretch, leeway: 0f);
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

    /// <summary>Plans from where the car stands into the finish; false if no manoeuvre was found.</summary>
    private bool Replan(VehicleController car)
    {
        _replans++;
        var level = Level!;
        var at = BotRoute.Ground(car.Transform.Position);
        var legs = Plan(car, level, at, Heading(car), Route!.Legs[Leg].Points, leeway: Profile.Leeway);
        var where = FormattableString.Invariant($"({at.X:0.0}, {at.Y:0.0})");
        if (legs == null)
        {
            Note($"Bot: no new manoeuvre from {where} in {level}; backing off to try again.");
            return false;
        }

        Note($"Bot: planned again from {where} in {level}: {legs.Count} leg(s).");
        _plannedFrom = 0f;
        Use(BotRoute.Of(legs), car);
        return true;
    }

    /// <summary>
    /// A manoeuvre from a pose into the finish pose, searched over the ground between them and
    /// <paramref name="stretch"/> (the part of the route it replaces), with room round it.
    /// </summary>
    private List<BotLeg>? Plan(VehicleController car, LevelData level, Vector2 start, Vector2 startHeading, IEnumerable<Vector2> stretch, float leeway)
    {
        var goal = BotRoute.Ground(level.Finish.Pose.Position);
        var min = Vector2.Min(start, goal);
        var max = Vector2.Max(start, goal);
        foreach (var p in stretch)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var room = new Vector2(Profile.PlanRoom);
        min = Vector2.Max(min - room, new Vector2(level.Area.Min.X, level.Area.Min.Z));
        max = Vector2.Min(max + room, new Vector2(level.Area.Max.X, level.Area.Max.Z));
        var request = new BotPlanRequest
        {
            Start = start,
            StartHeading = startHeading,
            Goal = goal,
            GoalHeading = BotRoute.Ground(level.Finish.Pose.Forward),
            GoalReverse = _finalReverse,
            Obstacles = BotObstacles.For(level, level.Finish.Pose.Position.Y),
            HalfWidth = HalfWidth(car),
            HalfLength = HalfLength(car),
            RearAxle = -car.Handling.RearAxle,
            TurnRadius = TightestTurn(car.Handling) * Profile.TurnMargin,
            Min = min,
            Max = max,
            Leeway = leeway,
        };

        // A bay may leave less room round the car than the margin the search likes: then closer.
        foreach (var margin in PlanMargins)
        {
            if (BotPlanner.Plan(request with { Margin = margin }) is { } legs)
            {
                return legs;
            }
        }

        return null;
    }

    private void Note(string text)
    {
        _notes.Add(text);
        Log.Message(text);
    }

    /// <summary>
    /// Pure pursuit: the steering that puts the rear axle on an arc through the look-ahead point
    /// of the line the rear axle should trace. A planned manoeuvre looks less far ahead: its arcs
    /// are tight and change from one lock to the other.
    /// </summary>
    private float Steer(VehicleController vehicle, VehicleHandling h, BotLeg axlePath, bool backward)
    {
        var speed = vehicle.speed / 3.6f;
        var planned = Progress >= _plannedFrom;
        if (planned && Profile.ManoeuvreTracking)
        {
            return SteerOnLine(vehicle, h, axlePath, backward);
        }

        var near = planned ? Profile.ManoeuvreLookAhead : Profile.LookAhead;
        var lookAhead = Math.Clamp(near + ((planned ? 0.3f : Profile.LookAheadTime) * speed), near, Profile.LookAheadMax);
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

    /// <summary>
    /// Steering for a planned manoeuvre: the bend of the line under the rear axle, plus turning
    /// back towards the line in proportion to how far off and how skew to it the axle is. Its
    /// arcs change from one lock to the other within a car's length, where looking ahead would
    /// cut them.
    /// </summary>
    private float SteerOnLine(VehicleController vehicle, VehicleHandling h, BotLeg axlePath, bool backward)
    {
        var travelSign = (axlePath.Reverse ? -1f : 1f) * (backward ? -1f : 1f);
        var rear = Rear(vehicle);
        var s = _sRear;
        var tangent = axlePath.DirectionAt(s) * (backward ? -1f : 1f);
        var curvature = axlePath.CurvatureAt(s) * (backward ? -1f : 1f);
        var travel = Heading(vehicle) * travelSign;
        var right = new Vector2(tangent.Y, -tangent.X);
        var off = Vector2.Dot(rear - axlePath.PointAt(s), right);
        var skew = MathF.Atan2(Vector2.Dot(travel, right), Vector2.Dot(travel, tangent));
        var sinc = MathF.Abs(skew) < 1e-3f ? 1f : MathF.Sin(skew) / skew;
        var wanted = (curvature * MathF.Cos(skew) / MathF.Max(1f - (curvature * off), 0.2f)) - (Profile.LineGain * off * sinc) - (Profile.SkewGain * skew);
        var wheelbase = MathF.Max(h.FrontAxle - h.RearAxle, 0.5f);
        var angle = MathF.Atan(wheelbase * wanted * travelSign) * MathUtil.Rad2Deg;
        var lockAngle = h.MaxSteerAngle + ((h.HighSpeedSteerAngle - h.MaxSteerAngle) * MathUtil.Clamp01((vehicle.speed - 20f) / 100f));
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
        _limits.AddRange(_jumps);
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
            // The clutch is open: hold a slow car still (a handbrake at speed would slide the rear).
            return new VehicleInputFrame(0f, 0f, steer, MathF.Abs(along) < HandbrakeBelow ? 1f : 0f, flags);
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

    /// <summary>
    /// Speeds for the jumps and bumps of a stunt route. Where a rising stretch (a ramp) ends and
    /// the route goes on level or down, the car flies to the next waypoint (the landing): the
    /// ramp is taken at the speed that carries it that far plus its own length, from the ramp's
    /// angle and the drop, with a margin, and with what the climb costs added at its foot. Too
    /// slow falls short; much faster overshoots the landing and comes down nose first. A bump
    /// (a short steep hump) throws a fast car into the air and onto whatever comes next, so it is
    /// ridden slowly: a car that lands crooked on a ramp's foot rolls off its lip.
    /// </summary>
    private void BuildJumps(LevelData level)
    {
        if (Profile.JumpMargin <= 0f)
        {
            return;
        }

        const float g = 9.81f;
        var route = level.Route;
        for (var i = 1; i + 1 < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            var c = route[i + 1];
            var rise = LevelMath.GroundDistance(a, b);
            var on = LevelMath.GroundDistance(b, c);
            if (rise < 0.5f || on < 0.5f)
            {
                continue;
            }

            var up = MathF.Atan2(b.Y - a.Y, rise);
            var after = MathF.Atan2(c.Y - b.Y, on);
            if (up < 3f * MathUtil.Deg2Rad || after > up - (3f * MathUtil.Deg2Rad))
            {
                continue;
            }

            // v² = g d² / (2 cos²θ (d tanθ − Δy)) for a flight of d metres that drops Δy.
            var d = on + (HalfLength(Car!) * 2f);
            var drop = c.Y - b.Y;
            var cos = MathF.Cos(up);
            var den = 2f * cos * cos * ((d * MathF.Tan(up)) - drop);
            if (den <= 0f)
            {
                continue;
            }

            var top = MathF.Sqrt(g * d * d / den) * Profile.JumpMargin;
            var foot = MathF.Sqrt((top * top) + (2f * g * MathF.Max(b.Y - a.Y, 0f)));
            var at = Route!.Locate(b);
            _jumps.Add(new BotLimit(at - rise - 2f, at, Math.Clamp(foot, Profile.CornerMinimum, Profile.Cruise)));
            _ramps.Add(new BotLimit(at - rise, at + on, 0f));
        }

        if (Profile.BumpSpeed <= 0f)
        {
            return;
        }

        foreach (var bump in level.Pieces.Where(p => p.Kind == "bump" && p.Position != null))
        {
            var at = Route!.Locate(bump.Position!.Value);
            var half = ((bump.Size?.Z ?? 3f) * 0.5f) + HalfLength(Car!);
            _jumps.Add(new BotLimit(at - half, at + half, Math.Clamp(Profile.BumpSpeed, Profile.CornerMinimum, Profile.Cruise)));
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

    /// <summary>What went wrong with an approach.</summary>
    private enum Trouble
    {
        None,

        /// <summary>Touching something, or pushing and not moving.</summary>
        Wedged,

        /// <summary>Off the line or at an angle to it near the stop.</summary>
        Off,

        /// <summary>Stopped at the end with no finish.</summary>
        Missed,
    }
}

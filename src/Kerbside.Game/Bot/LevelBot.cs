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
    private float _sMiddle;
    private float _sRear;
    private float _stuck;
    private float _unstick;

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

    /// <summary>
    /// Puts a bot in charge of <paramref name="car"/> for <paramref name="level"/>, whose built
    /// objects sit under <paramref name="levelRoot"/> (for the traffic lights; may be null).
    /// </summary>
    public static LevelBot Take(VehicleController car, LevelData level, SceneObject? levelRoot)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(level);
        var bot = car.Runtime.CreateObject("LevelBot").AddComponent<LevelBot>();
        bot.Setup(car, level, levelRoot);
        return bot;
    }

    private void Setup(VehicleController car, LevelData level, SceneObject? levelRoot)
    {
        Car = car;
        Level = level;
        Profile = BotProfile.For(level.Mode);
        Route = BotRoute.From(level);
        Rules = new BotRules(level, Route, HalfLength(car), levelRoot);
        BuildCorners();
        Leg = 0;
        var p = BotRoute.Ground(car.Transform.Position);
        var first = Route.Legs[0];
        _sMiddle = first.Project(p, -5f, MathF.Min(first.Length, 8f));
        _sRear = first.Project(Rear(car), -5f, MathF.Min(first.Length, 8f));
        car.externalInput = true;
        car.driver = this;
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
        _sMiddle = leg.Project(middle, _sMiddle - 1.5f, _sMiddle + 6f);
        _sRear = leg.Project(Rear(vehicle), _sRear - 1.5f, _sRear + 6f);
        var along = Along(vehicle, leg);

        // A leg ends where the route turns back: once there (or stopped just short), drive the next one.
        var remaining = leg.Length - _sMiddle;
        if (Leg < Route.Legs.Count - 1 && (remaining < 0.25f || (remaining < 1f && MathF.Abs(along) < 0.3f)))
        {
            Leg++;
            leg = Route.Legs[Leg];
            _sMiddle = leg.Project(middle, -3f, MathF.Min(leg.Length, 4f));
            _sRear = leg.Project(Rear(vehicle), -3f, MathF.Min(leg.Length, 4f));
            along = Along(vehicle, leg);
            _stuck = 0f;
        }

        Progress = leg.StartOffset + _sMiddle;

        var steer = Steer(vehicle, h, leg);
        TargetSpeed = PlanSpeed(leg, along, dt);

        // Wedged on something (a kerb, a bollard): back off a little the other way, then try again.
        if (_unstick > 0f)
        {
            _unstick -= dt;
            return Pedals(vehicle, !leg.Reverse, Profile.Creep * 1.5f, -along, -steer, Flags(vehicle));
        }

        if (TargetSpeed > 0.5f && MathF.Abs(along) < 0.1f && !vehicle.changingGear)
        {
            _stuck += dt;
            if (_stuck > 3f)
            {
                _stuck = 0f;
                _unstick = 1.5f;
            }
        }
        else
        {
            _stuck = 0f;
        }

        return Pedals(vehicle, leg.Reverse, TargetSpeed, along, steer, Flags(vehicle));
    }

    /// <summary>Pure pursuit: the steering that puts the rear axle on an arc through the look-ahead point.</summary>
    private float Steer(VehicleController vehicle, Kerbside.Platform.Vehicles.VehicleHandling h, BotLeg leg)
    {
        var speed = vehicle.speed / 3.6f;
        var lookAhead = Math.Clamp(Profile.LookAhead + (Profile.LookAheadTime * speed), Profile.LookAhead, Profile.LookAheadMax);
        var rear = Rear(vehicle);
        var target = leg.PointAt(_sRear + lookAhead);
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

    /// <summary>Corner speeds at the route's bends, from the radius each bend asks the car to turn on.</summary>
    private void BuildCorners()
    {
        _corners.Clear();
        foreach (var leg in Route!.Legs)
        {
            var points = leg.Points;
            for (var i = 1; i < points.Count - 1; i++)
            {
                var a = points[i] - points[i - 1];
                var b = points[i + 1] - points[i];
                var la = a.Length();
                var lb = b.Length();
                if (la < 1e-4f || lb < 1e-4f)
                {
                    continue;
                }

                var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a / la, b / lb), -1f, 1f));
                if (turn < 3f * MathUtil.Deg2Rad)
                {
                    continue;
                }

                var radius = MathF.Min(MathF.Min(la, lb), 6f) * 0.5f / MathF.Tan(turn * 0.5f);
                var v = Math.Clamp(MathF.Sqrt(Profile.CornerAcceleration * radius), Profile.CornerMinimum, Profile.Cruise);
                var at = leg.StartOffset + leg.DistanceOf(i);
                _corners.Add(new BotLimit(at - MathF.Min(la, 3f), at + MathF.Min(lb, 1.5f), v));
            }
        }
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
}

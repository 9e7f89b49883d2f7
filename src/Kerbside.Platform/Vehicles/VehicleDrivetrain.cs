using Kerbside.Engine.Mathematics;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Engine, gearbox and final drive as pure numbers: engine speed from the wheels, when the box
/// shifts, and the drive force the engine puts through the driven wheels. The controller keeps
/// the state (engine speed, gear, the timed change); this only does the sums.
/// </summary>
internal readonly struct VehicleDrivetrain
{
    /// <summary>Share of the engine's torque that reaches the road.</summary>
    public const float Efficiency = 0.85f;

    /// <summary>Below its cap, drive fades out over this many km/h instead of cutting at once.</summary>
    public const float CapFade = 4f;

    private readonly VehicleHandling _h;

    public VehicleDrivetrain(VehicleHandling handling)
    {
        _h = handling ?? throw new ArgumentNullException(nameof(handling));
        FinalDrive = handling.FinalDrive;
    }

    public float FinalDrive { get; }

    public int GearCount => _h.GearRatios.Length;

    /// <summary>The ratio of a gear (-1 reverse); with no gears listed, a direct drive.</summary>
    public float GearRatio(int gear)
    {
        var ratios = _h.GearRatios;
        if (gear < 0)
        {
            return _h.ReverseRatio;
        }

        return ratios.IsDefaultOrEmpty ? 1f : ratios[Math.Min(gear, ratios.Length - 1)];
    }

    /// <summary>Turns per minute of a wheel rolling at <paramref name="wheelSpeed"/> m/s (either way).</summary>
    public float WheelRpm(float wheelSpeed) => MathF.Abs(wheelSpeed) / (MathF.Tau * _h.WheelRadius) * 60f;

    /// <summary>
    /// How much harder than its design the engine pushes when the speed cap is raised above the
    /// design top speed (the nitro); 1 otherwise and in reverse.
    /// </summary>
    public float Boost(int gear, float forwardCap) => gear >= 0 ? MathF.Max(1f, forwardCap / MathF.Max(_h.TopSpeed, 1f)) : 1f;

    /// <summary>Engine speed the wheels turn it at with the clutch in; the boosted top gear runs longer so the car can pass its design speed.</summary>
    public float ClutchedRpm(float wheelRpm, int gear, float boost)
    {
        var ratio = GearRatio(gear);
        var engineRatio = gear >= 0 && gear == GearCount - 1 ? ratio / boost : ratio;
        return wheelRpm * engineRatio * FinalDrive;
    }

    /// <summary>
    /// The engine speed the engine is heading for: none when stopped, revving with the pedal when
    /// declutched (<paramref name="clutchedRpm"/> below zero), else what the wheels turn it at,
    /// with first and reverse slipping the clutch to pull away.
    /// </summary>
    public float EngineTarget(bool running, float clutchedRpm, float fuel, int gear)
    {
        float target;
        if (!running)
        {
            target = 0f;
        }
        else if (clutchedRpm < 0f)
        {
            target = _h.IdleRpm + (fuel * (_h.MaxRpm - _h.IdleRpm) * 0.7f);
        }
        else
        {
            var floor = gear <= 0 ? _h.IdleRpm + (fuel * (_h.MaxRpm - _h.IdleRpm) * 0.3f) : _h.IdleRpm;
            target = MathF.Max(clutchedRpm, floor);
        }

        return MathF.Min(target, _h.MaxRpm * 1.02f);
    }

    /// <summary>The forward gear to be in: one up near the redline under power, one down when the engine would lug; otherwise <paramref name="gear"/>.</summary>
    public int ShiftFor(int gear, float wheelRpm, float fuel)
    {
        var rpmHere = wheelRpm * GearRatio(gear) * FinalDrive;
        if (gear < GearCount - 1 && rpmHere > _h.MaxRpm * 0.9f && fuel > 0.1f)
        {
            return gear + 1;
        }

        if (gear > 0 && rpmHere < _h.MaxRpm * 0.42f && wheelRpm * GearRatio(gear - 1) * FinalDrive < _h.MaxRpm * 0.8f)
        {
            return gear - 1;
        }

        return gear;
    }

    /// <summary>
    /// Total drive force at the road, newtons along the car (negative in reverse): the torque
    /// curve through the gear and final drive, fading out as the car nears its cap
    /// (<paramref name="forwardCap"/> or <paramref name="reverseCap"/>, km/h). Nothing with the
    /// clutch out, the pedal up or the engine at its redline.
    /// </summary>
    public float DriveForce(bool clutchIn, float engineRpm, float fuel, int gear, float boost, float forwardSpeed, float forwardCap, float reverseCap)
    {
        if (!(clutchIn && fuel > 0f && engineRpm < _h.MaxRpm))
        {
            return 0f;
        }

        var torque = _h.PeakTorque * VehicleHandling.TorqueCurve(engineRpm / _h.MaxRpm) * fuel;
        var drive = torque * GearRatio(gear) * FinalDrive * Efficiency * boost / _h.WheelRadius;
        var direction = gear < 0 ? -1f : 1f;
        var cap = direction > 0 ? forwardCap : reverseCap;
        var along = forwardSpeed * 3.6f * direction;
        drive *= MathUtil.Clamp01((cap - along) / CapFade);
        drive *= direction;
        return drive;
    }

    /// <summary>Whether a wheel on the given axle is driven.</summary>
    public static bool Drives(DriveType drive, bool front) => drive switch
    {
        DriveType.FrontWheels => front,
        DriveType.RearWheels => !front,
        _ => true,
    };

    /// <summary>One wheel's part of the drive: shared evenly by the driven wheels on the ground, none to the others.</summary>
    public static float WheelShare(float total, bool driven, int drivenGrounded) => driven && drivenGrounded > 0 ? total / drivenGrounded : 0f;
}

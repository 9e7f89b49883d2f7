using System.Collections.Immutable;
using System.Numerics;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The numbers that make one car drive like itself. Lengths are metres in the car's own frame
/// (origin on the ground under the middle of the car, +Z forward, +X right), forces newtons,
/// torque newton-metres, speeds km/h, angles degrees. Immutable: a car copies what it needs.
/// </summary>
public sealed record VehicleHandling
{
    public float Mass { get; init; } = 1400f;

    /// <summary>Centre of mass in the car frame; kept low (near the axle line) so it leans little and never trips over.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.42f, 0.05f);

    public float FrontAxle { get; init; } = 1.35f;

    public float RearAxle { get; init; } = -1.3f;

    /// <summary>Half the distance between the left and right wheel centres.</summary>
    public float HalfTrack { get; init; } = 0.8f;

    public float WheelRadius { get; init; } = 0.34f;

    public float WheelWidth { get; init; } = 0.24f;

    /// <summary>Full travel of each spring, from fully extended to the bump stop.</summary>
    public float SuspensionTravel { get; init; } = 0.28f;

    /// <summary>Share of the travel the car's own weight compresses at rest (sets the spring rate).</summary>
    public float RestCompression { get; init; } = 0.45f;

    /// <summary>Damping against the spring's bounce, 1 being critical.</summary>
    public float DampingRatio { get; init; } = 0.6f;

    /// <summary>Anti-roll bar rate per axle, newtons per metre of left-right compression difference.</summary>
    public float AntiRoll { get; init; } = 12000f;

    /// <summary>Tyre friction coefficient: the most a tyre can push is load × grip.</summary>
    public float Grip { get; init; } = 1.05f;

    /// <summary>Rear grip left while the handbrake slides the car (above parking speeds only).</summary>
    public float HandbrakeGrip { get; init; } = 0.55f;

    public float PeakTorque { get; init; } = 320f;

    public float IdleRpm { get; init; } = 850f;

    public float MaxRpm { get; init; } = 6800f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public ImmutableArray<float> GearRatios { get; init; } = [3.3f, 2.1f, 1.5f, 1.15f, 0.92f];

    public float ReverseRatio { get; init; } = 3.1f;

    /// <summary>Design top speed: the default cap, and what the gearing is spread over.</summary>
    public float TopSpeed { get; init; } = 180f;

    public DriveType Drive { get; init; } = DriveType.RearWheels;

    /// <summary>All four brakes together at full pedal.</summary>
    public float BrakeForce { get; init; } = 16000f;

    /// <summary>Share of the braking done by the front axle.</summary>
    public float FrontBrakeBias { get; init; } = 0.6f;

    /// <summary>Both rear wheels together at full handbrake.</summary>
    public float HandbrakeForce { get; init; } = 7000f;

    /// <summary>Steering lock at parking speeds.</summary>
    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>Steering lock left at high speed, where a full lock would only spin the car.</summary>
    public float HighSpeedSteerAngle { get; init; } = 9f;

    /// <summary>Air drag, newtons per (m/s)².</summary>
    public float Drag { get; init; } = 0.42f;

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>Engine braking with the accelerator released, as a share of the load on a driven wheel.</summary>
    public float EngineBraking { get; init; } = 0.05f;

    /// <summary>Length of a gear change, during which the clutch is open and nothing drives.</summary>
    public float ShiftTime { get; init; } = 0.25f;

    /// <summary>Body rotation lost per second (roll, pitch and yaw in the air).</summary>
    public float AngularDrag { get; init; } = 0.5f;

    /// <summary>Share of the car's weight on one axle at rest, from where the centre of mass sits between them.</summary>
    public float AxleShare(bool front)
    {
        var wheelbase = MathF.Max(FrontAxle - RearAxle, 0.1f);
        var share = Math.Clamp((CenterOfMass.Z - RearAxle) / wheelbase, 0.1f, 0.9f);
        return front ? share : 1f - share;
    }

    /// <summary>
    /// Spring rate of one wheel of an axle: compresses it by <see cref="RestCompression"/> of its
    /// travel under its share of the weight, so the car sits level at rest.
    /// </summary>
    public float SpringRate(float gravity, bool front) => Mass * gravity * AxleShare(front) * 0.5f / MathF.Max(RestCompression * SuspensionTravel, 1e-3f);

    /// <summary>Damper rate of one wheel of an axle for <see cref="DampingRatio"/> on its share of the car.</summary>
    public float DamperRate(float gravity, bool front) => 2f * DampingRatio * MathF.Sqrt(SpringRate(gravity, front) * Mass * AxleShare(front) * 0.5f);

    /// <summary>Height of the spring mounts above the ground (the top of each suspension ray).</summary>
    public float MountHeight => WheelRadius + (SuspensionTravel * (1f - RestCompression));

    /// <summary>Final drive that puts the top gear's redline a little past the design top speed.</summary>
    public float FinalDrive
    {
        get
        {
            var top = GearRatios.IsDefaultOrEmpty ? 1f : GearRatios[^1];
            var wheelTurnsPerSecond = TopSpeed * 1.08f / 3.6f / (MathF.Tau * WheelRadius);
            return MaxRpm / 60f / MathF.Max(wheelTurnsPerSecond, 1e-3f) / MathF.Max(top, 1e-3f);
        }
    }

    /// <summary>
    /// Share of peak torque at a share of the redline: a broad band that peaks around 60 %, enough
    /// at idle to pull away, falling off towards the limiter.
    /// </summary>
    public static float TorqueCurve(float rpmShare)
    {
        var x = Math.Clamp(rpmShare, 0f, 1f);
        return x switch
        {
            < 0.15f => 0.55f + (x / 0.15f * 0.2f),
            < 0.6f => 0.75f + ((x - 0.15f) / 0.45f * 0.25f),
            < 0.85f => 1f - ((x - 0.6f) / 0.25f * 0.08f),
            _ => 0.92f - ((x - 0.85f) / 0.15f * 0.17f),
        };
    }
}

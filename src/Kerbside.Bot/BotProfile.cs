using Kerbside.Game.Flow;

namespace Kerbside.Bot;

/// <summary>
/// How the bot drives a mode: speeds in m/s, accelerations in m/s², look-ahead in metres. A car
/// park is crawled through (15 km/h, 10 km/h over the last ten metres to the bay), the driving
/// school keeps to town speeds (36 km/h, 25 in a speed zone), a stunt run needs pace for its jumps.
/// </summary>
public sealed record BotProfile
{
    /// <summary>Top speed on open stretches.</summary>
    public float Cruise { get; init; } = 4.2f;

    /// <summary>Sideways acceleration allowed in a corner; with the corner's radius it sets the corner speed.</summary>
    public float CornerAcceleration { get; init; } = 2.5f;

    /// <summary>Slowest a corner is taken at (a tight corner still has to be driven through).</summary>
    public float CornerMinimum { get; init; } = 1.6f;

    /// <summary>Deceleration the plan assumes before a slower stretch or a stop.</summary>
    public float PlanDeceleration { get; init; } = 2.0f;

    /// <summary>Speed over the last <see cref="FinalStretch"/> metres of the route.</summary>
    public float FinalSpeed { get; init; } = 2.8f;

    public float FinalStretch { get; init; } = 10f;

    /// <summary>A jump is taken at the speed its flight needs times this (0: no jump speeds).</summary>
    public float JumpMargin { get; init; }

    /// <summary>Speed over a bump (0: not slowed for).</summary>
    public float BumpSpeed { get; init; }

    /// <summary>Whether the route's end is a stop (a bay) or a line driven over (a stunt flag).</summary>
    public bool StopAtEnd { get; init; } = true;

    /// <summary>Top speed backing up.</summary>
    public float ReverseSpeed { get; init; } = 1.9f;

    /// <summary>Speed kept up while closing the last few centimetres of a stop.</summary>
    public float Creep { get; init; } = 0.6f;

    /// <summary>Look-ahead of the steering: this much at a standstill …</summary>
    public float LookAhead { get; init; } = 2.6f;

    /// <summary>… plus this many seconds of travel …</summary>
    public float LookAheadTime { get; init; } = 0.45f;

    /// <summary>… up to this much.</summary>
    public float LookAheadMax { get; init; } = 14f;

    /// <summary>Corners are rounded to the car's tightest turn times this (room for the steering to settle).</summary>
    public float TurnMargin { get; init; } = 1.12f;

    /// <summary>Whether to back off and try again when a stop is being approached badly.</summary>
    public bool Corrections { get; init; } = true;

    /// <summary>How far before a stop the approach is watched.</summary>
    public float PrecisionZone { get; init; } = 8f;

    /// <summary>Off the line by more than this (metres) in the watched stretch: plan again, or back off.</summary>
    public float CorrectionOffset { get; init; } = 0.4f;

    /// <summary>At more than this angle to the line (degrees) in the watched stretch: plan again, or back off.</summary>
    public float CorrectionAngle { get; init; } = 25f;

    /// <summary>At a stop inside a planned manoeuvre, more than this skew (degrees) to the next leg: plan again.</summary>
    public float CuspAngle { get; init; } = 8f;

    /// <summary>How far a correction backs off along the line.</summary>
    public float BackOff { get; init; } = 2.5f;

    /// <summary>Tries per leg before the bot goes on regardless.</summary>
    public int MaxCorrections { get; init; } = 4;

    /// <summary>Whether to plan its own manoeuvre where the route, driven exactly, would touch something.</summary>
    public bool Plan { get; init; } = true;

    /// <summary>Clearance (metres, each side) the route must leave to be driven as drawn.</summary>
    public float SweepMargin { get; init; } = 0.05f;

    /// <summary>A planned manoeuvre starts this far along the route before the first touch.</summary>
    public float PlanLead { get; init; } = 10f;

    /// <summary>Room round the route's last stretch the manoeuvre may use, metres.</summary>
    public float PlanRoom { get; init; } = 5f;

    /// <summary>Top speed through a planned manoeuvre.</summary>
    public float ManoeuvreSpeed { get; init; } = 2f;

    /// <summary>Look-ahead of the steering through a planned manoeuvre, at a standstill.</summary>
    public float ManoeuvreLookAhead { get; init; } = 1.4f;

    /// <summary>Track planned manoeuvres by the line's bend and the axle's offset (true) or by pure pursuit.</summary>
    public bool ManoeuvreTracking { get; init; } = true;

    /// <summary>How hard the manoeuvre tracking turns back for each metre off the line (1/m²).</summary>
    public float LineGain { get; init; } = 0.6f;

    /// <summary>How hard it turns back for each radian skew to the line (1/m).</summary>
    public float SkewGain { get; init; } = 1.5f;

    /// <summary>Fresh plans from where the car stands, when an approach goes wrong, before backing off instead.</summary>
    public int MaxReplans { get; init; } = 3;

    /// <summary>A fresh plan may graze what the car is touching over its first metres.</summary>
    public float Leeway { get; init; } = 1f;

    public static BotProfile For(string mode) => mode switch
    {
        GameModes.Stunt => new BotProfile
        {
            Cruise = 24f,
            CornerAcceleration = 4.5f,
            CornerMinimum = 3f,
            PlanDeceleration = 4f,
            FinalSpeed = 12f,
            FinalStretch = 0f,
            StopAtEnd = false,
            JumpMargin = 1.2f,
            BumpSpeed = 11f,
            Corrections = false,
            Plan = false,
            LookAhead = 4f,
            LookAheadTime = 0.35f,
        },
        GameModes.Drive => new BotProfile
        {
            Cruise = 10f,
            CornerAcceleration = 2.6f,
            CornerMinimum = 2.2f,
            PlanDeceleration = 2.5f,
            FinalSpeed = 4f,
            FinalStretch = 12f,
            Corrections = false,
            Plan = false,
            LookAhead = 3.5f,
            LookAheadTime = 0.5f,
        },
        _ => new BotProfile(),
    };
}

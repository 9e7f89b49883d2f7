using Kerbside.Game.Flow;

namespace Kerbside.Game.Bot;

/// <summary>
/// How the bot drives a mode: speeds in m/s, accelerations in m/s², look-ahead in metres. A car
/// park is crawled through, the driving school keeps to town speeds, a stunt run needs pace for
/// its jumps.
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
            LookAhead = 3.5f,
            LookAheadTime = 0.5f,
        },
        GameModes.EasyParkingMode => new BotProfile { Cruise = 4.2f },
        _ => new BotProfile(),
    };
}

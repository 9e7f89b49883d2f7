using System.Numerics;

namespace Kerbside.Bot;

/// <summary>What a manoeuvre is planned for: from where, to which pose, past what, for which car.</summary>
public sealed record BotPlanRequest
{
    /// <summary>The car's middle and heading where the manoeuvre starts (it arrives going forwards).</summary>
    public required Vector2 Start { get; init; }

    public required Vector2 StartHeading { get; init; }

    /// <summary>The car's middle and heading where it must end.</summary>
    public required Vector2 Goal { get; init; }

    public required Vector2 GoalHeading { get; init; }

    /// <summary>The car ends going backwards (backed into the bay).</summary>
    public bool GoalReverse { get; init; }

    public required IReadOnlyList<BotBox> Obstacles { get; init; }

    /// <summary>The car's half width and half length, metres.</summary>
    public required float HalfWidth { get; init; }

    public required float HalfLength { get; init; }

    /// <summary>Clearance kept from everything, each side.</summary>
    public float Margin { get; init; } = 0.12f;

    /// <summary>From the car's middle back to its rear axle, metres.</summary>
    public required float RearAxle { get; init; }

    /// <summary>Tightest circle the rear axle is planned on, metres.</summary>
    public required float TurnRadius { get; init; }

    /// <summary>The car's middle stays inside this rectangle.</summary>
    public required Vector2 Min { get; init; }

    public required Vector2 Max { get; init; }

    /// <summary>Over this many metres from the start the car may still touch what it touches there (it has to get away first).</summary>
    public float Leeway { get; init; }

    /// <summary>Search budget: poses tried before giving up.</summary>
    public int MaxNodes { get; init; } = 60_000;
}

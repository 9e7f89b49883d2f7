using Kerbside.Platform.Vehicles;

namespace Kerbside.Bot;

/// <summary>What a run of one level came to.</summary>
public sealed record BotOutcome
{
    public required string Mode { get; init; }

    public required int Level { get; init; }

    public required BotResult Result { get; init; }

    /// <summary>Seconds of game clock from the scene's start to the end of the run.</summary>
    public required float Seconds { get; init; }

    /// <summary>Seconds until the car reached the finish (the rest is the finish's closing sequence); null if it never did.</summary>
    public float? FinishSeconds { get; init; }

    /// <summary>The entry of <see cref="Trace"/> at which the finish took the car over; null if it never did.</summary>
    public int? FinishFrame { get; init; }

    /// <summary>Penalised impacts the level counted.</summary>
    public required int Hits { get; init; }

    /// <summary>Every tagged solid thing the car touched, in order: when, its tag and name, and where the car was.</summary>
    public required IReadOnlyList<string> Contacts { get; init; }

    /// <summary>What the bot found out while driving (a route it could not drive as drawn, a manoeuvre planned again).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>The game's log over the run, one formatted line per entry.</summary>
    public required IReadOnlyList<string> Log { get; init; }

    /// <summary>The last lines of the game's log.</summary>
    public IReadOnlyList<string> LogTail => Log.Skip(Math.Max(0, Log.Count - BotRun.LogLines)).ToArray();

    /// <summary>The inputs of every physics step the car was driven, from the first.</summary>
    public required IReadOnlyList<VehicleInputFrame> Inputs { get; init; }

    /// <summary>The car after each frame, from the frame it was taken over.</summary>
    public required IReadOnlyList<BotPose> Trace { get; init; }

    public BotPose FinalPose => Trace.Count > 0 ? Trace[^1] : default;

    public override string ToString()
    {
        var finish = FinishSeconds is { } f ? FormattableString.Invariant($"{f:0.0} s") : "never";
        return FormattableString.Invariant($"{Mode} level {Level}: {Result} after {Seconds:0.0} s (finish reached: {finish}), hits {Hits}, contacts {Contacts.Count}");
    }
}

using System.Text.Json.Serialization;

namespace Kerbside.Game.Replays;

/// <summary>
/// Something that happened in a recorded attempt, at a frame of it: a hit (and what was hit), a
/// checkpoint, a graded traffic rule (given or deducted, with the speed and indicator that decided
/// it), a respawn, or the level's end and why; in the town also a drive's start and the UI actions
/// a script did.
/// </summary>
public sealed record ReplayEvent
{
    public const string Hit = "hit";
    public const string Checkpoint = "checkpoint";
    public const string Rule = "rule";
    public const string Respawn = "respawn";
    public const string End = "end";

    /// <summary>A town drive begins: the player got into <see cref="What"/>.</summary>
    public const string Drive = "drive";

    /// <summary>A UI action a script did by path ("click Canvas/…"), done again before the frame <see cref="Frame"/>.</summary>
    public const string Ui = "ui";

    [JsonPropertyName("frame")]
    public int Frame { get; init; }

    /// <summary>Seconds of game time since the level's scene loaded.</summary>
    [JsonPropertyName("t")]
    public double Time { get; init; }

    [JsonPropertyName("kind")]
    public string Kind { get; init; } = "";

    /// <summary>What was hit, the rule's name, or the end's outcome.</summary>
    [JsonPropertyName("what")]
    public string What { get; init; } = "";

    /// <summary>Rules: points given (true) or deducted (false).</summary>
    [JsonPropertyName("given")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? Given { get; init; }

    /// <summary>Rules: the car's speed in km/h when graded.</summary>
    [JsonPropertyName("speed")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public float? Speed { get; init; }

    /// <summary>Rules: the indicator state when graded (0 off, 1 right, 2 left, 3 hazards).</summary>
    [JsonPropertyName("indicator")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Indicator { get; init; }

    /// <summary>The end: why the level ended.</summary>
    [JsonPropertyName("why")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Why { get; init; }

    /// <summary>One line for lists and marks: "12.4 s Stop: given (3 km/h)".</summary>
    public string Describe()
    {
        var at = Time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
        return Kind switch
        {
            Rule => $"{at}  {What}: {(Given == true ? "given" : "deducted")} ({Decider()})",
            Hit => $"{at}  hit {What}",
            Drive => $"{at}  got into {What}",
            End => $"{at}  {What}{(Why is { Length: > 0 } ? $": {Why}" : "")}",
            _ => $"{at}  {Kind}{(What.Length > 0 ? $" {What}" : "")}",
        };
    }

    private string Decider()
    {
        var speed = (Speed ?? 0f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " km/h";
        var indicator = Indicator switch { 1 => "right indicator", 2 => "left indicator", 3 => "hazards", _ => "no indicator" };
        return What is "Right" or "Left" ? indicator : speed;
    }
}

using System.Text.Json.Serialization;

namespace Kerbside.Game.Replays;

/// <summary>One stored preference as a town recording found it: its key, type ("int", "float", "string") and value.</summary>
public sealed record ReplayPref
{
    [JsonPropertyName("k")]
    public string Key { get; init; } = "";

    [JsonPropertyName("t")]
    public string Type { get; init; } = "";

    /// <summary>The value as invariant text (floats round-trip exactly).</summary>
    [JsonPropertyName("v")]
    public string Value { get; init; } = "";
}

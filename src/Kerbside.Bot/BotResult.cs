namespace Kerbside.Bot;

/// <summary>How a bot run of a level ended.</summary>
public enum BotResult
{
    /// <summary>The level controller reported success and the mode's progress rose past the level.</summary>
    Completed,

    /// <summary>The level controller reported failure (too many hits, a fail volume).</summary>
    Failed,

    /// <summary>Neither within the time allowed.</summary>
    TimedOut,
}

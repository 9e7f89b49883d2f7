namespace Kerbside.Platform.Services;

/// <summary>What the full-screen ad now on screen looks like to the player (and to tests).</summary>
public readonly record struct FullScreenAdView(AdFormat Format, string AdUnitId, float SecondsLeft, bool Completed, bool Closable);

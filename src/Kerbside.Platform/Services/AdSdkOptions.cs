using Kerbside.Engine.Core;

namespace Kerbside.Platform.Services;

/// <summary>How the simulated ad network behaves. Times are real (unscaled) seconds.</summary>
public sealed class AdSdkOptions
{
    /// <summary>The deployment's SDK key; kept by the network, never written to a log.</summary>
    public string SdkKey { get; init; } = "";

    /// <summary>Chance that a load finds an ad, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Draws latencies, fills and revenues; a source of its own keeps ad traffic from shifting the game's draws.</summary>
    public GameRandom? Random { get; init; }

    public float InitSeconds { get; init; } = 0.25f;

    public float MinLoadSeconds { get; init; } = 0.5f;

    public float MaxLoadSeconds { get; init; } = 1.5f;

    public float InterstitialSeconds { get; init; } = 5f;

    public float RewardedSeconds { get; init; } = 10f;

    public float AppOpenSeconds { get; init; } = 3f;

    /// <summary>Banners and the medium rectangle refresh (a new paid impression) this often while shown; failed ones retry this often.</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    /// <summary>Full-screen ads close themselves when their countdown ends; null = on in the headless host.</summary>
    public bool? AutoCloseFullScreen { get; init; }
}

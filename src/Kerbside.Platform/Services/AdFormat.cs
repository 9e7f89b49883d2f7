namespace Kerbside.Platform.Services;

/// <summary>The ad formats the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    AppOpen,
    Banner,
    Mrec,
}

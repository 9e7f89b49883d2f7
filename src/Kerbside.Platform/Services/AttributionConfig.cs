/*
 * Carries the options passed to AttributionSdk.Init, which keeps the object as Config and copies
 * the boolean flags and the waiting interval into the init record.
 */
namespace Kerbside.Platform.Services;

/// <summary>The initialisation settings of the attribution SDK.</summary>
public sealed class AttributionConfig
{
    public IReadOnlyDictionary<string, object>? MiniGameParameters { get; init; }

    public bool DebugMode { get; init; }

    /// <summary>
    /// Gates only the message Init logs; warnings about dropped records appear either way.
    /// </summary>
    public bool LogEnabled { get; init; }

    public bool GdprArea { get; init; }

    public bool Coppa { get; init; }

    public bool KidsApp { get; init; }

    public bool Report2G { get; init; }

    public bool DelayDeepLink { get; init; }

    /// <summary>Seconds to wait for the tracking authorisation prompt.</summary>
    public int AttWaitingInterval { get; init; }

    public string? AdvertisingId { get; init; }

    public Action<int, IReadOnlyDictionary<string, object>>? AttributionCallback { get; init; }

    public Action<int>? InitCompletedCallback { get; init; }
}

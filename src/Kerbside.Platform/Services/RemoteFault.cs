namespace Kerbside.Platform.Services;

/// <summary>A failure tests can make the next fetches meet.</summary>
public enum RemoteFault
{
    None,

    /// <summary>The fetch ends faulted (a network or server error).</summary>
    Fault,

    /// <summary>The fetch ends cancelled.</summary>
    Cancel,

    /// <summary>The fetch completes, but the server throttled it: nothing new is fetched.</summary>
    Throttle,
}

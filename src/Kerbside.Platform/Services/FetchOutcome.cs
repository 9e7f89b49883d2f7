namespace Kerbside.Platform.Services;

/// <summary>How a fetch of the remote configuration ended.</summary>
public enum FetchOutcome
{
    Succeeded,
    Faulted,
    Cancelled,
}

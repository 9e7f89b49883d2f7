/*
 * Separates throttling from other failures, so CompleteFetch can honour an unexpired throttle.
 */
namespace Kerbside.Platform.Services;

public enum FetchFailureReason
{
    None,
    Throttled,
    Error,
}

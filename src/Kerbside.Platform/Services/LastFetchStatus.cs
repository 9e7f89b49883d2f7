/*
 * Tells how the latest fetch stands; Pending can also mean none has run.
 */
namespace Kerbside.Platform.Services;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

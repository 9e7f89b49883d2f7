namespace Kerbside.Platform.Services;

/// <summary>What the service knows about its last fetch. Times are UTC.</summary>
public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

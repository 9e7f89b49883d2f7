/*
 * Prepares remote configuration in two separate paths. The start-up path waits a second, checks
 * the dependencies and, only if they are available, registers the default and turns on fatal crash
 * reporting; it fetches nothing. The fetch path begins at FetchRemoteConfig and runs through
 * FetchDataAsync to FetchComplete, which either activates the values or goes through
 * FetchForRecheck back to FetchDataAsync. Activation ends by handing the forced-ad interval to
 * TimerClass.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Remote;

/// <summary>
/// Brings the remote configuration up at the start of a run: the dependency check, the one built-in
/// default, uncaught exceptions reported as fatal; and offers a fetch-and-activate that reports the
/// forced-ad interval to the cooldown.
/// </summary>
public sealed class RemoteConfigInitializer : Behaviour
{
    private static readonly GameStatic<RemoteConfigInitializer> _instance = new();

    /// <summary>
    /// Starts as unavailable so that the error logged for a missing service already names a
    /// failure; the dependency check then overwrites it.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Set by a successful fetch and tested only in FetchRemoteConfig. A direct call to
    /// FetchDataAsync ignores it and fetches again.
    /// </summary>
    public bool fetchCompleted;

    /// <summary>The first created instance.</summary>
    public static RemoteConfigInitializer? instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    private RemoteConfigService? Service => Runtime.GetService<RemoteConfigService>();

    protected override void OnCreated()
    {
        // The first live instance wins. Because the getter hides a destroyed one, a later instance
        // can take its place.
        if (instance == null)
        {
            instance = this;
        }
    }

    protected override void OnStarted() => CallAfter(1f, CallRemoteConfigInit);

    public void CallRemoteConfigInit()
    {
        var service = Service;
        if (service == null)
        {
            Log.Error($"Could not resolve all remote config dependencies: {dependencyStatus}");
            return;
        }

        service.CheckDependencies(status =>
        {
            dependencyStatus = status;
            if (status != DependencyStatus.Available)
            {
                Log.Error($"Could not resolve all remote config dependencies: {status}");
                return;
            }

            // Read for the getter's effect alone; the value is discarded.
            _ = service.DefaultInstance;
            InitializeRemoteConfig();
            // Reached only when the dependencies are available. A missing crash reporter is not an
            // error and just leaves this step out.
            var crashes = Runtime.GetService<CrashReporter>();
            if (crashes != null)
            {
                crashes.ReportUncaughtExceptionsAsFatal = true;
            }
        });
    }

    public void InitializeRemoteConfig()
    {
        // The key is the one Activate reads back, so both places must keep using the same
        // constant.
        var defaults = new Dictionary<string, object>
        {
            [TimerAd_ForcedAd.IntervalKey] = 500,
        };
        Service?.SetDefaults(defaults, () => Log.Message("Remote Config default values set."));
    }

    public void FetchRemoteConfig()
    {
        if (fetchCompleted)
        {
            Log.Message("Remote config fetch already succeeded in this run; skipped.");
            return;
        }

        FetchDataAsync();
    }

    public void FetchDataAsync()
    {
        Log.Message("Fetching data...");
        var service = Service;
        if (service == null)
        {
            Log.Error("Remote config service is not available.");
            return;
        }

        service.Fetch(TimeSpan.Zero, FetchComplete);
    }

    private void FetchComplete(FetchOutcome outcome)
    {
        // The answer may arrive after this object is gone. Returning here also ends the retry
        // loop, since no new fetch is started.
        if (IsDestroyed)
        {
            return;
        }

        if (outcome == FetchOutcome.Succeeded)
        {
            Log.Message("Fetch completed successfully!");
            // Set before Activate, so it records that the fetch succeeded, even if Activate then
            // returns early on the reported status.
            fetchCompleted = true;
            Activate();
            return;
        }

        Log.Error("Fetch failed. Attempting retry...");
        FetchForRecheck(outcome);
    }

    /// <summary>The retry after a failed fetch: at once, as often as it takes.</summary>
    public void FetchForRecheck(FetchOutcome fetchTask)
    {
        // The outcome chooses only the log line; both branches lead to the same new fetch.
        if (fetchTask == FetchOutcome.Cancelled)
        {
            Log.Warning("Fetch was canceled. Retrying...");
        }
        else
        {
            Log.Error("Fetch encountered an error. Retrying...");
        }

        FetchDataAsync();
    }

    private void Activate()
    {
        var service = Service!;
        var info = service.Info;
        // Pending and Failure stop here without activating; any other status goes on to the
        // activation below.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Message("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                Log.Error("Fetch failed: " + (info.LastFetchFailureReason == FetchFailureReason.Throttled
                    ? string.Format(CultureInfo.InvariantCulture, "Throttled until {0}", info.ThrottledEndTime)
                    : "Unknown error."));
                return;
        }

        service.Activate(_ =>
        {
            Log.Message(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
            var timer = TimerClass.Instance;
            // Without a timer the new values are still activated; only the hand-over of the
            // interval is skipped.
            if (timer == null)
            {
                Log.Error("TimerClass.Instance is null. Cannot update timers.");
                return;
            }

            // The cast drops the fraction: a remote value of 90.7 gives 90, and the default of 500
            // stays 500.
            timer.GamePlayAdInterval = (int)service.GetValue(TimerAd_ForcedAd.IntervalKey).DoubleValue;
            Log.Message(string.Format(CultureInfo.InvariantCulture, "Force Ad value is: {0}", timer.GamePlayAdInterval));
        });
    }
}

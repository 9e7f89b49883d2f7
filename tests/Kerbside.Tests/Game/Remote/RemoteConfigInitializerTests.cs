/*
 * Tests how RemoteConfigInitializer sets up the remote configuration and fetches it. Left alone,
 * the component waits a second, checks the dependencies and registers defaults; the fetch tests
 * call FetchRemoteConfig directly instead. The rig's RemoteConfigService plays the server, with
 * settable faults and counters for fetches and activations, and an activated value is passed on to
 * the cooldown timer if there is one.
 */
using Kerbside.Engine.Logging;
using Kerbside.Game.Ads;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;
using Kerbside.Tests.Engine.Prefs;
using static Kerbside.Tests.Game.Remote.RemoteFlagManagerTests;

namespace Kerbside.Tests.Game.Remote;

public sealed class RemoteConfigInitializerTests
{
    private static RemoteConfigInitializer Spawn(RemoteRig rig) =>
        rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("RemoteConfigInitializer").AddComponent<RemoteConfigInitializer>());

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableUpdateRequired)]
    public void One_second_after_start_the_defaults_are_registered_once_the_dependencies_are_there(DependencyStatus status)
    {
        // With no document to serve, a value read below can only come from the registered
        // defaults.
        using var rig = new RemoteRig(null);
        var crashes = new CrashReporter(rig.Ads.Rt, null);
        rig.Ads.Rt.SetService(crashes);
        rig.Remote.DependencyCheckResult = status;
        var boot = Spawn(rig);

        // 0.9 s is just short of the one-second wait, so nothing may be registered yet. The next
        // 0.3 s brings the total to 1.2 s, past the wait.
        rig.Ads.Advance(0.9f);
        Assert.Equal("", rig.Remote.GetValue(TimerAd_ForcedAd.IntervalKey).StringValue);
        rig.Ads.Advance(0.3f);

        var available = status == DependencyStatus.Available;
        Assert.Equal(status, boot.dependencyStatus);
        Assert.Equal(available ? "500" : "", rig.Remote.GetValue(TimerAd_ForcedAd.IntervalKey).StringValue);
        // The cooldown key has no default here even when the dependencies are available; only the
        // forced interval gets one.
        Assert.Equal("", rig.Remote.GetValue(TimerClass.CooldownKey).StringValue);
        Assert.Equal(available, rig.Remote.IsInitialized);
        Assert.Equal(available, crashes.ReportUncaughtExceptionsAsFatal);
        Assert.Equal(available, rig.Ads.Rt.Log.Contains("Remote Config default values set."));
        Assert.Equal(!available, rig.Ads.Rt.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.Contains("UnavailableUpdateRequired")));
    }

    [Fact]
    public void Fetch_and_activate_reports_the_forced_interval_to_the_cooldown_once_per_run()
    {
        using var folder = new TempFolder();
        var doc = folder.Combine("remote.json");
        File.WriteAllText(doc, """{ "inter_force_ad_BrivoltaneAndroid": "45.9" }""");
        using var rig = new RemoteRig(doc);
        var timer = rig.Ads.SpawnTimer();
        var boot = Spawn(rig);

        boot.FetchRemoteConfig();
        // Half a second covers the rig's 0.1 s fetch but ends before the one-second start-up, so
        // the result comes from the direct call.
        rig.Ads.Advance(0.5f);

        Assert.True(boot.fetchCompleted);
        // The fraction is cut off, not rounded: "45.9" becomes 45, not 46.
        Assert.Equal(45, timer.GamePlayAdInterval);
        Assert.True(rig.Ads.Rt.Log.Contains("Fetch completed successfully!"));
        Assert.True(rig.Ads.Rt.Log.Contains("Force Ad value is: 45"));
        Assert.True(rig.Ads.Rt.Log.Contains("Remote data loaded and ready (last fetch time 01/01/2024 00:00:00)."));

        boot.FetchRemoteConfig();
        rig.Ads.Advance(0.5f);
        // A completed fetch makes the second call do nothing, so the count stays at 1.
        Assert.Equal(1, rig.Remote.FetchCount);
    }

    [Fact]
    public void A_failed_fetch_is_retried_at_once_until_one_succeeds()
    {
        using var rig = new RemoteRig(null);
        rig.Ads.SpawnTimer();
        // One queued fault is used up per fetch, so three attempts fail and the fourth succeeds.
        // At 0.1 s each they fit into the second below only if no pause comes between them.
        rig.Remote.QueuedFaults.Enqueue(RemoteFault.Fault);
        rig.Remote.QueuedFaults.Enqueue(RemoteFault.Cancel);
        rig.Remote.QueuedFaults.Enqueue(RemoteFault.Fault);
        var boot = Spawn(rig);

        boot.FetchRemoteConfig();
        rig.Ads.Advance(1f);

        Assert.Equal(4, rig.Remote.FetchCount);
        Assert.True(boot.fetchCompleted);
        var log = rig.Ads.Rt.Log;
        // Each failure logs the general retry line, hence 3, and also a line for its kind: 2 for
        // the faults and 1 for the cancellation.
        Assert.Equal(3, log.Count("Fetch failed. Attempting retry...", LogLevel.Error));
        Assert.Equal(2, log.Count("Fetch encountered an error. Retrying...", LogLevel.Error));
        Assert.Equal(1, log.Count("Fetch was canceled. Retrying...", LogLevel.Warning));
        Assert.Equal(1, rig.Remote.ActivationCount);
    }

    [Fact]
    public void A_throttled_fetch_is_logged_with_its_end_and_activates_nothing()
    {
        using var rig = new RemoteRig(null);
        // FetchFault applies to every fetch until it is changed, unlike the queued faults. The
        // throttle ends an hour after the rig's fixed start time, which is why the logged text can
        // be predicted.
        rig.Remote.FetchFault = RemoteFault.Throttle;
        var boot = Spawn(rig);
        boot.FetchRemoteConfig();
        rig.Ads.Advance(0.5f);

        Assert.Contains(rig.Ads.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Fetch failed: Throttled until 01/01/2024 01:00:00", StringComparison.Ordinal));
        Assert.Equal(0, rig.Remote.ActivationCount);
    }

    [Fact]
    public void Without_a_cooldown_the_activation_logs_that_it_cannot_update_it()
    {
        // No timer is spawned, so the activation finds no TimerClass instance and must log an
        // error.
        using var rig = new RemoteRig(null);
        var boot = Spawn(rig);
        boot.FetchRemoteConfig();
        rig.Ads.Advance(0.5f);
        Assert.True(rig.Ads.Rt.Log.Contains("TimerClass.Instance is null. Cannot update timers.", LogLevel.Error));
    }
}

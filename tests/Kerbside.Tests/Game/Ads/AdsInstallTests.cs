/*
 * Runs the ad services as installed in a whole game: settings read from a file, remote values
 * carried from one run to the next, and objects kept across scene loads. NewGame builds a runtime
 * whose data and prefs live in the test's temporary folder, registers splash, menu and play
 * scenes, and then installs the services. A test loads a scene, advances the clock through
 * HeadlessHost and inspects the singletons, the log and the files left in the folder.
 */
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Scenes;
using Kerbside.Game;
using Kerbside.Game.Ads;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Game.Ads;

public sealed class AdsInstallTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share a folder, but
    /// the games started within one test do.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The scene numbers matter, as the tests load by index: 0 is the splash, 1 the menu and 2 the
    /// play scene. A null remoteDocument leaves the game without a remote source, and fill is
    /// passed on as the ad fill rate, 1 by default.
    /// </summary>
    private Runtime NewGame(Action<Runtime> splash, Action<Runtime> play, string? remoteDocument, double fill = 1)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true, PrefsBacking = new FilePrefsBacking(_folder.Combine("prefs.json")) });
        rt.MakeCurrent();
        rt.Device.NetworkProbe = new FixedNetworkProbe(true);
        rt.Scenes.Registry.Register(new SceneDefinition(0, "Splash", splash));
        rt.Scenes.Registry.Register(new SceneDefinition(1, "MainMenu", r => AdsInstall.BuildMenuObjects(r)));
        rt.Scenes.Registry.Register(new SceneDefinition(2, "Parking", play));
        AdsInstall.InstallServices(rt, new GameStartOptions { DataDir = _folder.Path, RemoteConfigPath = remoteDocument, AdFill = fill });
        return rt;
    }

    [Fact]
    public void Installing_creates_the_settings_file_and_hands_its_values_to_the_ad_service_without_logging_the_key()
    {
        // Written before the game is built so that the installed services find it. The JSON leaves
        // out the forced interstitial id, which must then fall back to the default in AdSettings.
        File.WriteAllText(_folder.Combine(AdSettings.FileName), """{ "SdkKey": "deploy-secret", "RewardedVideo_id": "rewarded-live", "First_BannerPos": "BottomCenter", "AttributionAppKey": "attr-secret" }""");
        using var rt = NewGame(AdsInstall.BuildSplashObjects, _ => { }, null);
        rt.Scenes.LoadImmediately(0);
        HeadlessHost.Advance(rt, 2f);

        var ads = AdsManager.Instance!;
        Assert.Equal("rewarded-live", ads.RewardedVideo_id);
        Assert.Equal(AdPosition.BottomCenter, ads.First_BannerPos);
        Assert.Equal(AdSettings.InterstitialPlaceholder, ads.ForcedInterstitial_id);
        Assert.True(rt.GetService<AdSdk>()!.HasSdkKey);
        Assert.True(rt.GetService<AttributionSdk>()!.IsInitialized);
        Assert.NotNull(RemoteFlagManager.Instance);
        Assert.NotNull(TimerClass.Instance);
        // The services did receive both keys, as the checks above show, yet no log entry may
        // contain either one.
        Assert.DoesNotContain(rt.Log.Entries, e => e.Text.Contains("deploy-secret") || e.Text.Contains("attr-secret"));

        // Kept across the load of the menu; the splash's other objects are gone.
        rt.Scenes.Load(1);
        HeadlessHost.Advance(rt, 0.1f);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Null(RemoteConfigInitializer.instance);
    }

    [Fact]
    public void A_value_fetched_in_one_run_reaches_the_forced_countdown_of_a_run_started_at_a_level()
    {
        var doc = _folder.Combine("remote.json");
        File.WriteAllText(doc, """{ "inter_force_ad_BrivoltaneAndroid": "30", "inter_cool_down_time_BrivoltaneAndroid": "10" }""");

        // First run: the splash for 15 s fetches and activates.
        using (var first = NewGame(AdsInstall.BuildSplashObjects, _ => { }, doc))
        {
            first.Scenes.LoadImmediately(0);
            HeadlessHost.Advance(first, 15f);
            Assert.True(File.Exists(_folder.Combine(RemoteConfigService.StateFileName)));
            first.Quit();
        }

        // Second run, started at a level: what scene 0 keeps is created first.
        TimerAd_ForcedAd? forced = null;
        // With no remote document here, the 30 seconds can only come from what the first run
        // saved. The play scene builder fills in forced when scene 2 loads.
        using var second = NewGame(_ => { }, r => forced = AdsInstall.BuildPlayObjects(r), remoteDocument: null);
        AdsInstall.EnsureKeptServices(second);
        second.Scenes.LoadImmediately(2);
        Assert.Equal(30f, forced!.AdAfterTime);

        HeadlessHost.Advance(second, 65f);
        // A 30 second countdown fits twice into 65 seconds. Each forced interstitial pays 500
        // coins, so the balance has to equal 500 times the number of log lines.
        Assert.True(second.Log.Count("Inter Called From Forced Inter") >= 2);
        Assert.Equal(500 * second.Log.Count("Inter Called From Forced Inter"), second.Prefs.GetInt("coins"));
        second.Quit();

        // The file holds one JSON object per line. GetProperty throws if a name is absent, so a
        // line without an event name fails the test too.
        var impressions = File.ReadAllLines(_folder.Combine(AnalyticsService.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "ad_impression")
            .ToList();
        Assert.NotEmpty(impressions);
        Assert.All(impressions, e => Assert.Equal(6, e.GetProperty("params").EnumerateObject().Count()));
        var records = File.ReadAllLines(_folder.Combine(AttributionSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("type").GetString() == "ad_impression");
        Assert.Contains(records, r => r.GetProperty("ad_type").GetInt32() == 3);
    }

    [Fact]
    public void Ensuring_the_kept_services_twice_creates_them_once()
    {
        using var rt = NewGame(_ => { }, _ => { }, null);
        AdsInstall.EnsureKeptServices(rt);
        var ads = AdsManager.Instance;
        // The second call must find the existing objects. Loading the play scene and running half
        // a second gives any duplicate time to show up before the counts are taken.
        AdsInstall.EnsureKeptServices(rt);
        rt.Scenes.LoadImmediately(2);
        HeadlessHost.Advance(rt, 0.5f);

        Assert.NotNull(ads);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Single(rt.FindObjectsOfType<AdsManager>());
        Assert.Single(rt.FindObjectsOfType<RemoteFlagManager>());
    }

    public void Dispose() => _folder.Dispose();
}

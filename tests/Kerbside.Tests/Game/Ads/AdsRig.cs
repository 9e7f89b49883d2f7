using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

/// <summary>
/// A headless game with the ad stand-ins installed and a few named scenes, so the ad service can
/// be driven frame by frame. Loads and initialisation are fast and fixed; the fill rate and the
/// network can be changed at any time.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string Inter = AdSettings.InterstitialPlaceholder;

    private readonly FixedNetworkProbe _network = new(true);

    public AdsRig(double fill = 1, string scene = "Parking", bool adsUnlocked = false, bool autoClose = true, AdSdkOptions? sdk = null)
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true, Seed = 3 });
        Rt.MakeCurrent();
        Rt.Device.NetworkProbe = _network;
        var names = new[] { "Splash", "MainMenu", "Parking" };
        for (var i = 0; i < names.Length; i++)
        {
            Rt.Scenes.Registry.Register(new SceneDefinition(i, names[i], _ => { }));
        }

        Rt.Scenes.LoadImmediately(Array.IndexOf(names, scene));
        if (adsUnlocked)
        {
            Rt.Prefs.SetInt("ADSUNLOCK", 1);
        }

        Sdk = new AdSdk(Rt, sdk ?? Fast(fill, autoClose));
        Rt.SetService(Sdk);
        Remote = new RemoteConfigService(Rt, new RemoteConfigOptions { FetchSeconds = 0.1f, CallSeconds = 0f, StartTimeUtc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc) });
        Rt.SetService(Remote);
        Analytics = new AnalyticsService(Rt, null);
        Rt.SetService(Analytics);
        Attribution = new AttributionSdk(Rt, null);
        Attribution.Init("test-app-key", new AttributionConfig());
        Rt.SetService(Attribution);
    }

    public Runtime Rt { get; }

    public AdSdk Sdk { get; }

    public RemoteConfigService Remote { get; }

    public AnalyticsService Analytics { get; }

    public AttributionSdk Attribution { get; }

    public bool Online
    {
        get => _network.Available;
        set => _network.Available = value;
    }

    public AdsManager? Ads { get; private set; }

    public TimerClass? Timer { get; private set; }

    public int Coins => Rt.Prefs.GetInt("coins");

    public static AdSdkOptions Fast(double fill, bool autoClose = true) => new()
    {
        FillRate = fill,
        InitSeconds = 0f,
        MinLoadSeconds = 0.2f,
        MaxLoadSeconds = 0.2f,
        InterstitialSeconds = 2f,
        RewardedSeconds = 4f,
        AppOpenSeconds = 1f,
        AutoCloseFullScreen = autoClose,
        Random = new GameRandom(11),
    };

    /// <summary>The ad service with its three panels, kept across loads, as the splash builds it.</summary>
    public AdsManager SpawnAds(bool distinctInterstitials = false)
    {
        Ads = Rt.Spawn(() =>
        {
            var o = Rt.CreateObject("AdsManager");
            var ads = o.AddComponent<AdsManager>();
            ads.adloadingImage = Panel("adloadingImage", o);
            ads.adloadingResume = Panel("adloadingResume", o);
            ads.noRewardedAvailable = Panel("noRewardedAvailable", o);
            ads.First_BannerPos = AdPosition.TopLeft;
            ads.Sec_BannerPos = AdPosition.TopRight;
            if (distinctInterstitials)
            {
                ads.Interstitial_id = "inter-simple";
                ads.Interstitial_ActingAppOpen_id = "inter-resume";
                ads.ForcedInterstitial_id = "inter-forced";
            }

            return ads;
        });
        return Ads;
    }

    /// <summary>A cooldown ticked by hand (no thread), already run out unless told otherwise.</summary>
    public TimerClass SpawnTimer(int adsTimer = 5, bool runOut = true)
    {
        Timer = Rt.Spawn(() =>
        {
            var t = Rt.CreateObject("TimerClass").AddComponent<TimerClass>();
            t.ThreadEnabled = false;
            t.AdsTimer = adsTimer;
            return t;
        });
        if (runOut)
        {
            RunOutCooldown();
        }

        return Timer;
    }

    public void RunOutCooldown()
    {
        while (!Timer!.canShowAd)
        {
            Timer.Tick();
        }
    }

    /// <summary>Starts the service and lets the network initialise and fill every unit.</summary>
    public AdsManager StartAds(bool distinctInterstitials = false, bool timer = true)
    {
        SpawnAds(distinctInterstitials);
        if (timer)
        {
            SpawnTimer();
        }

        Advance(0.5f);
        return Ads!;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(HeadlessHost.FrameTime);
        }
    }

    public void Advance(float seconds) => HeadlessHost.Advance(Rt, seconds);

    public bool Active(SceneObject? o) => o.Exists() && o!.ActiveSelf;

    /// <summary>The application goes to the background and comes back, as when the player switches apps.</summary>
    public void LeaveAndReturn()
    {
        Rt.SetFocused(false);
        Rt.SetPaused(true);
        Step();
        Rt.SetPaused(false);
        Rt.SetFocused(true);
    }

    private SceneObject Panel(string name, SceneObject parent)
    {
        var p = Rt.CreateObject(name, parent);
        p.SetActive(false);
        return p;
    }

    public void Dispose() => Rt.Dispose();
}

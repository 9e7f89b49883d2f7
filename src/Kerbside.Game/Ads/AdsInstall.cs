using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// Puts the monetisation and remote-configuration machinery into a game: the stand-in services
/// at start, the objects of the splash scene, the pacing objects of the play scenes and the menu's
/// start-up ad, each with the panels it shows.
/// </summary>
public static class AdsInstall
{
    /// <summary>Above the game's own canvases, below the ad network's full-screen ads.</summary>
    public const int OverlaySortOrder = 20000;

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.05f, 0.85f);

    /// <summary>
    /// Creates the stand-in services of a run and hands them to the runtime: ad settings and the ad
    /// network, remote configuration, analytics, attribution and crash reporting, with their files in
    /// the data folder (in memory only without one). Call once, before the first scene loads.
    /// </summary>
    public static void InstallServices(Runtime rt, GameStartOptions o)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(o);
        if (rt.GetService<AdSdk>() != null)
        {
            return;
        }

        var dir = o.DataDir;
        string? InData(string file) => dir == null ? null : Path.Combine(dir, file);

        var settings = AdSettings.LoadOrCreate(dir, rt.Log);
        rt.SetService(settings);
        rt.SetService(new CrashReporter(rt, dir));
        rt.SetService(new AdSdk(rt, new AdSdkOptions
        {
            SdkKey = settings.SdkKey,
            FillRate = Math.Clamp(o.AdFill, 0, 1),

            // One draw from the game's source seeds the network's own, so ad traffic never shifts the game's draws.
            Random = new GameRandom(rt.Random.Range(0, int.MaxValue)),
        }));
        rt.SetService(new RemoteConfigService(rt, new RemoteConfigOptions
        {
            DocumentPath = o.RemoteConfigPath,
            StatePath = InData(RemoteConfigService.StateFileName),
        }));
        rt.SetService(new AnalyticsService(rt, InData(AnalyticsService.FileName)));
        rt.SetService(new AttributionSdk(rt, InData(AttributionSdk.FileName)));
    }

    /// <summary>
    /// Scene 0: the ad service and the flag reader (both kept across loads; a later copy removes
    /// itself), the remote-config bootstrap, the attribution start and the first cooldown.
    /// </summary>
    public static void BuildSplashObjects(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        BuildAdsManager(rt);
        rt.CreateObject("RemoteFlagManager").AddComponent<RemoteFlagManager>();
        rt.CreateObject("RemoteConfigInitializer").AddComponent<RemoteConfigInitializer>();
        BuildAttribution(rt);

        // The cooldown thread starts with the run; it reads the fetched cooldown 7 s after start.
        rt.CreateObject("TimerClass").AddComponent<TimerClass>();
    }

    /// <summary>
    /// For a run that starts at a scene other than 0: creates what scene 0 would have left behind
    /// (the ad service, the flag reader, the remote-config bootstrap and the attribution start), all
    /// kept across loads, unless the ad service already exists. Call before the first scene loads.
    /// </summary>
    public static void EnsureKeptServices(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (AdsManager.Instance != null)
        {
            return;
        }

        BuildAdsManager(rt);
        if (RemoteFlagManager.Instance == null)
        {
            rt.CreateObject("RemoteFlagManager").AddComponent<RemoteFlagManager>();
        }

        var bootstrap = rt.CreateObject("RemoteConfigInitializer");
        bootstrap.AddComponent<RemoteConfigInitializer>();
        rt.KeepAcrossLoads(bootstrap);
        rt.KeepAcrossLoads(BuildAttribution(rt));
    }

    /// <summary>
    /// A play scene (career or open world): the cooldown, the forced-ad countdown with its ad-break
    /// panel, and the reward-id keeper. Returns the countdown.
    /// </summary>
    public static TimerAd_ForcedAd BuildPlayObjects(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.CreateObject("TimerClass").AddComponent<TimerClass>();
        rt.CreateObject("RewardManagerAds").AddComponent<RewardManagerAds>();

        var o = rt.CreateObject("TimerAd_ForcedAd");
        var canvasObject = rt.CreateObject("AdBreakCanvas", o);
        canvasObject.AddComponent<Canvas>().SortOrder = OverlaySortOrder;

        var adBreak = rt.CreateObject("adBreak", canvasObject);
        // Top middle, under the banner strip: clear of the car in the chase view and of the
        // controls along the bottom and the read-outs in the top corners.
        UiRect.Of(adBreak).SetAnchor(UiAnchor.TopCenter, new Vector2(0f, UiKit.BannerStrip + 20f), new Vector2(640f, 190f));
        var box = adBreak.AddComponent<UiImage>();
        box.Color = new Color(0.08f, 0.09f, 0.14f, 0.94f);
        box.CornerRadius = 24f;
        box.OutlineWidth = 4f;
        box.OutlineColor = new Color(0.95f, 0.78f, 0.2f, 1f);
        Label(rt, adBreak, "Title", "Ad break", new Vector2(-100f, -38f), new Vector2(400f, 80f), 56f, bold: true);
        Label(rt, adBreak, "Subtitle", "An ad starts in", new Vector2(-100f, 40f), new Vector2(400f, 60f), 36f, bold: false);
        var timer = Label(rt, adBreak, "TimmerText", "3", new Vector2(210f, 0f), new Vector2(180f, 170f), 120f, bold: true);
        timer.Color = new Color(0.95f, 0.78f, 0.2f, 1f);
        adBreak.SetActive(false);

        var forced = o.AddComponent<TimerAd_ForcedAd>();
        forced.adBreak = adBreak;
        forced.TimmerText = timer;
        return forced;
    }

    /// <summary>
    /// The main menu: the start-up ad (with the menu's garage and car to keep shown) and the menu's
    /// cooldown, without which the menu's interstitials would never pass their gate.
    /// </summary>
    public static IsMenuOn BuildMenuObjects(Runtime rt, SceneObject? garage = null, SceneObject? vah = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.CreateObject("TimerClass").AddComponent<TimerClass>();
        var menu = rt.CreateObject("IsMenuOn").AddComponent<IsMenuOn>();
        menu.Garage = garage;
        menu.vah = vah;
        return menu;
    }

    private static AdsManager BuildAdsManager(Runtime rt)
    {
        var settings = rt.GetService<AdSettings>() ?? new AdSettings();
        var o = rt.CreateObject("AdsManager");
        var canvasObject = rt.CreateObject("AdsOverlays", o);
        canvasObject.AddComponent<Canvas>().SortOrder = OverlaySortOrder;

        var loading = FullScreenPanel(rt, canvasObject, "adloadingImage", "Loading ad…");
        var resume = FullScreenPanel(rt, canvasObject, "adloadingResume", "Welcome back! A short ad follows…");

        var none = rt.CreateObject("noRewardedAvailable", canvasObject);
        UiRect.Of(none).SetAnchor(UiAnchor.Center, Vector2.Zero, new Vector2(900f, 260f));
        var noneImage = none.AddComponent<UiImage>();
        noneImage.Color = new Color(0.1f, 0.1f, 0.14f, 0.95f);
        noneImage.CornerRadius = 24f;
        noneImage.RaycastTarget = false;
        var noneText = Label(rt, none, "Text", "No video ad is available right now.\nPlease try again later.", Vector2.Zero, new Vector2(860f, 220f), 44f, bold: true);
        noneText.Wrap = true;
        none.SetActive(false);

        var ads = o.AddComponent<AdsManager>();
        ads.SdkKey = settings.SdkKey;
        ads.bannerAdUnitId = settings.bannerAdUnitId;
        ads.Sec_bannerAdUnitId = settings.Sec_bannerAdUnitId;
        ads.mrecAdUnitId = settings.mrecAdUnitId;
        ads.AppOpenAdUnitId = settings.AppOpenAdUnitId;
        ads.Interstitial_id = settings.Interstitial_id;
        ads.Interstitial_ActingAppOpen_id = settings.Interstitial_ActingAppOpen_id;
        ads.ForcedInterstitial_id = settings.ForcedInterstitial_id;
        ads.RewardedVideo_id = settings.RewardedVideo_id;
        ads.First_BannerPos = settings.First_BannerPos;
        ads.Sec_BannerPos = settings.Sec_BannerPos;
        ads.adloadingImage = loading;
        ads.adloadingResume = resume;
        ads.noRewardedAvailable = none;
        return ads;
    }

    private static SceneObject BuildAttribution(Runtime rt)
    {
        var settings = rt.GetService<AdSettings>() ?? new AdSettings();
        var o = rt.CreateObject("AttributionIntegration");
        o.AddComponent<AttributionIntegration>().AppKey = settings.AttributionAppKey;
        return o;
    }

    private static SceneObject FullScreenPanel(Runtime rt, SceneObject parent, string name, string text)
    {
        var o = rt.CreateObject(name, parent);
        UiRect.Of(o).Stretch();
        var image = o.AddComponent<UiImage>();
        image.Color = Backdrop;
        Label(rt, o, "Text", text, Vector2.Zero, new Vector2(1400f, 140f), 64f, bold: true);
        o.SetActive(false);
        return o;
    }

    private static UiText Label(Runtime rt, SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var o = rt.CreateObject(name, parent);
        UiRect.Of(o).SetAnchor(UiAnchor.Center, position, size);
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        return label;
    }
}

/*
 * Runs the game's ads on top of AdSdk. OnCreated settles which copy is the instance, OnStarted
 * starts the network, and OnSdkInitialized attaches the event handlers and asks for the first ads.
 * After that the Show methods open an ad that is ready, while the network's events take the
 * overlays down, load the next ad and restart the pacing timers. These paths share the stored
 * rewarded callbacks, the retry counters and appOpenAdCounter. Revenue events go through
 * ReportImpression to analytics and attribution.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Game.Flow;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// The game's one ad service: initialises the ad network, keeps the interstitials, the rewarded
/// video, the app-open ad, both banners and the medium rectangle loaded, shows them for the
/// screens, retries failed loads, shows an interstitial when the player comes back to the app and
/// reports every paid impression to analytics and attribution. Created in the first scene and kept
/// across loads; a later copy removes itself.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>
    /// The format codes end up as AdType in the attribution record; each revenue handler passes the
    /// one for its format.
    /// </summary>
    public const int AppOpenFormatCode = 0;
    public const int RewardedFormatCode = 1;
    public const int InterstitialFormatCode = 3;
    public const int BannerFormatCode = 5;
    public const int MrecFormatCode = 10;

    private static readonly GameStatic<AdsManager> _instance = new();
    private static readonly GameStaticValue<bool> _firstTimeLoading = new(true);
    private static readonly GameStaticValue<bool> _isRemoveAds = new(false);

    // Deployment settings (the installer fills them from the data folder's ad settings).
    public string SdkKey = AdSettings.SdkKeyPlaceholder;
    public string bannerAdUnitId = AdSettings.BannerPlaceholder;
    public string Sec_bannerAdUnitId = AdSettings.SecondBannerPlaceholder;
    public string mrecAdUnitId = AdSettings.MrecPlaceholder;
    public string AppOpenAdUnitId = AdSettings.AppOpenPlaceholder;
    public string Interstitial_id = AdSettings.InterstitialPlaceholder;
    public string Interstitial_ActingAppOpen_id = AdSettings.InterstitialPlaceholder;
    public string ForcedInterstitial_id = AdSettings.InterstitialPlaceholder;
    public string RewardedVideo_id = AdSettings.RewardedPlaceholder;

    /// <summary>
    /// Set once the network has reported that it is initialised; until then OnApplicationPause
    /// ignores returns to the app.
    /// </summary>
    public bool isInit;
    public SceneObject? adloadingImage;
    public SceneObject? adloadingResume;
    public SceneObject? noRewardedAvailable;
    public AdPosition First_BannerPos = AdPosition.TopLeft;
    public AdPosition Sec_BannerPos = AdPosition.TopLeft;
    public bool isAdaptive;
    public bool TestAd;
    public int retryAttempt_inter;
    public int retryAttempt_Rewarded;
    /// <summary>
    /// The two outcomes of the current rewarded request. They stay stored until a reward, a failed
    /// display or a failed load clears them, or until the next request replaces them.
    /// </summary>
    public Action? _onSuccess;
    public Action? _onFail;
    /// <summary>
    /// This class writes only 0 and 1 here: 1 means that one of its own ads was started and the
    /// next return to the app belongs to it.
    /// </summary>
    public int appOpenAdCounter;

    /// <summary>
    /// Marks a later copy. OnStarted, OnDestroyed and OnApplicationPause check it, so such a copy
    /// neither initialises the network nor reacts to a return to the app.
    /// </summary>
    private bool _duplicate;
    private AdSdk? _sdk;
    /// <summary>
    /// The _subscribed flags record which groups of handlers OnSdkInitialized attached, so that
    /// OnDestroyed detaches just those.
    /// </summary>
    private bool _subscribedRewarded;
    private bool _subscribedAppOpen;
    private bool _subscribedBanners;
    private bool _subscribedMrec;
    private bool _subscribedInterstitial;

    public static AdsManager? Instance
    {
        // A stored instance that no longer exists reads as null, so callers need no check of their
        // own and the next copy created can take its place.
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    /// <summary>The start-up ad of this run has not been handled yet (read and cleared by <see cref="IsMenuOn"/>).</summary>
    public static bool FirstTimeLoading
    {
        get => _firstTimeLoading.Value;
        set => _firstTimeLoading.Value = value;
    }

    /// <summary>Ads are switched off for this player ("ADSUNLOCK").</summary>
    public static bool IsRemoveAds
    {
        get => _isRemoveAds.Value;
        set => _isRemoveAds.Value = value;
    }

    /// <summary>
    /// Looked up on first use and then kept. A lookup that finds nothing is not kept, so the next
    /// use asks the runtime again.
    /// </summary>
    private AdSdk? Sdk => _sdk ??= Runtime.GetService<AdSdk>();

    protected override void OnCreated()
    {
        if (Instance != null)
        {
            // A later scene's copy: the first one stays in charge, untouched.
            _duplicate = true;
            Enabled = false;
            Runtime.Destroy(Object);
            return;
        }

        Instance = this;
        Runtime.KeepAcrossLoads(Object);
    }

    protected override void OnStarted()
    {
        if (_duplicate)
        {
            return;
        }

        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Warning("AdsManager: no ad network available; ads are off for this run.");
        }
        else
        {
            sdk.SetExtraParameter("pisw", "true");
            // The handler is attached before Initialize is called, because the rest of the set-up
            // hangs on this one event.
            sdk.Initialized += OnSdkInitialized;
            sdk.Initialize();
        }

        // Any stored value other than 0 switches ads off; a player without the key gets the
        // default 0 and sees ads.
        IsRemoveAds = Runtime.Prefs.GetInt(PrefKeys.ADSUNLOCK, 0) != 0;

        // Keeping the screen awake is a phone matter: a desktop window does not dim on its own.
    }

    protected override void OnDestroyed()
    {
        // Reads the field and not the Sdk property: if the network was never looked up, no handler
        // was attached and there is nothing to undo.
        if (_duplicate || _sdk == null)
        {
            return;
        }

        _sdk.Initialized -= OnSdkInitialized;
        if (_subscribedRewarded)
        {
            var e = _sdk.RewardedEvents;
            e.Loaded -= OnRewardedLoaded;
            e.LoadFailed -= OnRewardedLoadFailed;
            e.DisplayFailed -= OnRewardedDisplayFailed;
            e.RewardReceived -= OnRewardedRewardReceived;
            e.Hidden -= OnRewardedHidden;
            e.RevenuePaid -= OnRewardedRevenuePaid;
        }

        if (_subscribedAppOpen)
        {
            var e = _sdk.AppOpenEvents;
            e.DisplayFailed -= OnAppOpenDisplayFailed;
            e.Hidden -= OnAppOpenHidden;
            e.RevenuePaid -= OnAppOpenRevenuePaid;
        }

        if (_subscribedBanners)
        {
            _sdk.BannerEvents.RevenuePaid -= OnBannerRevenuePaid;
        }

        if (_subscribedMrec)
        {
            _sdk.MrecEvents.RevenuePaid -= OnMrecRevenuePaid;
        }

        if (_subscribedInterstitial)
        {
            var e = _sdk.InterstitialEvents;
            e.Loaded -= OnInterstitialLoaded;
            e.LoadFailed -= OnInterstitialLoadFailed;
            e.DisplayFailed -= OnInterstitialDisplayFailed;
            e.RevenuePaid -= OnInterstitialRevenuePaid;
            e.Hidden -= OnInterstitialHidden;
        }
    }

    /// <summary>
    /// Second half of the start-up, run by the network's Initialized event. Rewarded and
    /// interstitial handlers are attached before their first load, so that a load that fails
    /// straight away still reaches the handler that schedules the retry.
    /// </summary>
    private void OnSdkInitialized()
    {
        var sdk = Sdk!;
        if (TestAd)
        {
            sdk.ShowMediationDebugger();
        }

        isInit = true;

        // The rewarded video exists even with ads removed.
        var rewarded = sdk.RewardedEvents;
        rewarded.Loaded += OnRewardedLoaded;
        rewarded.LoadFailed += OnRewardedLoadFailed;
        rewarded.DisplayFailed += OnRewardedDisplayFailed;
        rewarded.RewardReceived += OnRewardedRewardReceived;
        rewarded.Hidden += OnRewardedHidden;
        rewarded.RevenuePaid += OnRewardedRevenuePaid;
        _subscribedRewarded = true;
        LoadRewardedAd();

        // With ads removed the set-up ends here: the remaining _subscribed flags stay false, and
        // no app-open ad, banner, rectangle or interstitial is requested.
        if (IsRemoveAds)
        {
            return;
        }

        var appOpen = sdk.AppOpenEvents;
        appOpen.DisplayFailed += OnAppOpenDisplayFailed;
        appOpen.Hidden += OnAppOpenHidden;
        appOpen.RevenuePaid += OnAppOpenRevenuePaid;
        _subscribedAppOpen = true;
        loadAppOpen();
        // Marks the start-up ad as still due once the network is up, even if the flag was cleared
        // earlier.
        FirstTimeLoading = true;

        if (isAdaptive)
        {
            sdk.BannerEvents.RevenuePaid += OnBannerRevenuePaid;
            _subscribedBanners = true;
        }
        else
        {
            sdk.DestroyBanner(bannerAdUnitId);
            sdk.CreateBanner(bannerAdUnitId, First_BannerPos);
            sdk.BannerEvents.RevenuePaid += OnBannerRevenuePaid;
            _subscribedBanners = true;
            sdk.DestroyBanner(Sec_bannerAdUnitId);
            sdk.CreateBanner(Sec_bannerAdUnitId, Sec_BannerPos);
        }

        sdk.CreateMrec(mrecAdUnitId, AdPosition.BottomLeft);
        sdk.MrecEvents.RevenuePaid += OnMrecRevenuePaid;
        _subscribedMrec = true;

        var inter = sdk.InterstitialEvents;
        inter.Loaded += OnInterstitialLoaded;
        inter.LoadFailed += OnInterstitialLoadFailed;
        inter.DisplayFailed += OnInterstitialDisplayFailed;
        inter.RevenuePaid += OnInterstitialRevenuePaid;
        inter.Hidden += OnInterstitialHidden;
        _subscribedInterstitial = true;
        LoadInterstitial();
    }

    // ------------------------------------------------------------ interstitials

    public void ShowInterstialAds()
    {
        if (IsRemoveAds || !CooldownOver())
        {
            return;
        }

        ShowOrdinaryInterstitial();
    }

    /// <summary>The start-up interstitial: the same unit, without the cooldown.</summary>
    public void ShowInterstialAdstart()
    {
        if (IsRemoveAds)
        {
            return;
        }

        ShowOrdinaryInterstitial();
    }

    /// <summary>
    /// Common end of the gated and the start-up path. If the unit is not ready nothing is shown and
    /// no load is started, since loading is driven by the network's events and their retries. The
    /// log line is written in both cases, so it proves a call and not an ad.
    /// </summary>
    private void ShowOrdinaryInterstitial()
    {
        var sdk = Sdk;
        if (sdk != null && sdk.IsInterstitialReady(Interstitial_id))
        {
            // The mark and the overlay come before the show, so both are in place when the ad
            // takes the app away. OnInterstitialHidden or OnInterstitialDisplayFailed takes the
            // overlay down again.
            MarkOwnFullScreenAd();
            adloadingImage.SetActiveIfSet(true);
            sdk.ShowInterstitial(Interstitial_id);
        }

        Log.Message("Inter Called From Simple");
    }

    /// <summary>
    /// Does not look at the TimerClass cooldown, unlike ShowInterstialAds. The 500 coins are added
    /// as soon as the show has been requested, and only if the unit was ready.
    /// </summary>
    public void ShowForced_Interstitial()
    {
        var sdk = Sdk;
        if (IsRemoveAds || sdk == null || !sdk.IsInterstitialReady(ForcedInterstitial_id))
        {
            return;
        }

        MarkOwnFullScreenAd();
        adloadingImage.SetActiveIfSet(true);
        sdk.ShowInterstitial(ForcedInterstitial_id);
        AddCoins(500);
        Log.Message("Inter Called From Forced Inter");
    }

    /// <summary>
    /// Called by OnApplicationPause when the player comes back. It obeys the same cooldown as
    /// ShowInterstialAds but has its own unit and overlay; the ad itself is shown by the sequence,
    /// after a lead-in of three seconds under the overlay.
    /// </summary>
    public void ShowActingAppOpen_Interstitial()
    {
        if (IsRemoveAds || !CooldownOver())
        {
            return;
        }

        var sdk = Sdk;
        if (sdk != null && sdk.IsInterstitialReady(Interstitial_ActingAppOpen_id))
        {
            MarkOwnFullScreenAd();
            adloadingResume.SetActiveIfSet(true);
            StartSequence(DelayedResumeInterstitial());
        }

        Log.Message("Inter Called From Resume Interstitial");
    }

    // Real time: the lead-in runs even while the game's time scale is 0.
    private IEnumerator DelayedResumeInterstitial()
    {
        yield return Wait.RealSeconds(3f);
        Sdk?.ShowInterstitial(Interstitial_ActingAppOpen_id);
        AddCoins(1000);
    }

    /// <summary>
    /// Asks only for units that are not ready, so it can follow any event. When the forced ad
    /// closes, for example, the other two units are left alone if they are still loaded.
    /// </summary>
    public void LoadInterstitial()
    {
        var sdk = Sdk;
        if (IsRemoveAds || sdk == null)
        {
            return;
        }

        foreach (var unit in new[] { Interstitial_id, Interstitial_ActingAppOpen_id, ForcedInterstitial_id })
        {
            if (!sdk.IsInterstitialReady(unit))
            {
                sdk.LoadInterstitial(unit);
            }
        }
    }

    /// <summary>
    /// A successful load of any of the three units resets the shared counter, so the next failure
    /// waits only 2 seconds again.
    /// </summary>
    private void OnInterstitialLoaded(string unit, AdInfo info) => retryAttempt_inter = 0;

    private void OnInterstitialLoadFailed(string unit, AdError error)
    {
        // One counter for the three units: a failure of any of them backs all of them off.
        retryAttempt_inter++;
        // The counter is raised first, so the first failure waits 2 seconds. If two units fail in
        // the same round the counter reaches 2 and two retries are scheduled, after 2 and 4
        // seconds; each goes through all the units and skips those that are ready by then.
        CallAfter(RetryDelay(retryAttempt_inter), LoadInterstitial);
    }

    /// <summary>
    /// Unlike OnInterstitialHidden, this leaves the pacing timers running, because no ad was on
    /// screen.
    /// </summary>
    private void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        // No ad came up: the loading overlays must not stay over the game until some later ad closes.
        adloadingImage.SetActiveIfSet(false);
        adloadingResume.SetActiveIfSet(false);
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaid(string unit, AdInfo info)
    {
        ReportImpression(info, InterstitialFormatCode);
        Log.Message("Inter Paid");
    }

    /// <summary>
    /// One handler serves the three units, so it hides both overlays: adloadingImage goes with the
    /// ordinary and the forced ad, adloadingResume with the one shown on return. Pacing restarts at
    /// the close, so the time spent in the ad does not count towards the wait for the next.
    /// </summary>
    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        adloadingImage.SetActiveIfSet(false);
        adloadingResume.SetActiveIfSet(false);
        RestartPacing();
        Log.Message("Inter Hidden");
        LoadInterstitial();
    }

    // ------------------------------------------------------------ rewarded video

    public void ShowRewardedVideo(Action? onSuccess, Action? onFail)
    {
        // IsRemoveAds is not checked, because the rewarded video stays on offer when ads are
        // removed. If a video is ready, the outcome arrives later through the network's events. If
        // not, nothing is stored, onFail runs directly and a notice is shown for three seconds.
        var sdk = Sdk;
        if (sdk != null && sdk.IsRewardedAdReady(RewardedVideo_id))
        {
            // A new request replaces whatever the previous one left stored.
            _onSuccess = onSuccess;
            _onFail = onFail;
            MarkOwnFullScreenAd();
            adloadingImage.SetActiveIfSet(true);
            sdk.ShowRewardedAd(RewardedVideo_id);
            return;
        }

        // Before returning, so the caller already sees an online grant.
        onFail?.Invoke();
        StartSequence(NoRewardedAvailable());
    }

    private IEnumerator NoRewardedAvailable()
    {
        noRewardedAvailable.SetActiveIfSet(true);
        yield return Wait.Seconds(3f);
        noRewardedAvailable.SetActiveIfSet(false);
    }

    /// <summary>
    /// Also false when there is no ad network at all.
    /// </summary>
    public bool isRewardedVideoAvailable() => Sdk?.IsRewardedAdReady(RewardedVideo_id) ?? false;

    public void LoadRewardedAd() => Sdk?.LoadRewardedAd(RewardedVideo_id);

    /// <summary>
    /// Clears both together because they are alternatives: once one outcome has been chosen, the
    /// other must not run for the same request.
    /// </summary>
    public void ClearCallbacks()
    {
        _onSuccess = null;
        _onFail = null;
    }

    private void OnRewardedLoaded(string unit, AdInfo info) => retryAttempt_Rewarded = 0;

    private void OnRewardedLoadFailed(string unit, AdError error)
    {
        // A video closed early left its request stored: its failure handler runs now.
        RunStoredFailure();
        // Counted apart from the interstitials, so trouble with one format does not lengthen the
        // waits of the other.
        retryAttempt_Rewarded++;
        CallAfter(RetryDelay(retryAttempt_Rewarded), LoadRewardedAd);
    }

    /// <summary>
    /// The request is over at once, so its failure handler runs here. This is not a failed load:
    /// the retry counter stays as it is and the next video is requested without a delay.
    /// </summary>
    private void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        adloadingImage.SetActiveIfSet(false);
        RunStoredFailure();
        LoadRewardedAd();
    }

    private void OnRewardedRewardReceived(string unit, AdReward reward, AdInfo info)
    {
        // Taken out and cleared before it runs, because the action may itself ask for another
        // video; clearing afterwards would wipe the callbacks of that new request. A second reward
        // event for the same video finds nothing left to run.
        var success = _onSuccess;
        ClearCallbacks();
        RunStored(success);
        RestartPacing();
    }

    /// <summary>
    /// The stored callbacks are left alone, so a reward event that comes after the close still
    /// finds its success action.
    /// </summary>
    private void OnRewardedHidden(string unit, AdInfo info)
    {
        adloadingImage.SetActiveIfSet(false);
        LoadRewardedAd();
        RestartPacing();
    }

    private void OnRewardedRevenuePaid(string unit, AdInfo info) => ReportImpression(info, RewardedFormatCode);

    /// <summary>
    /// Takes, clears and runs in the same order as the reward path, for the same reason. With
    /// nothing stored, as when a background load fails, it does nothing.
    /// </summary>
    private void RunStoredFailure()
    {
        var fail = _onFail;
        ClearCallbacks();
        RunStored(fail);
    }

    // A stored action may belong to a screen that was unloaded meanwhile; it must not touch it.
    private void RunStored(Action? action)
    {
        if (action == null)
        {
            return;
        }

        // A combined action is taken apart so that each handler is judged by its own owner: one
        // whose component is gone is dropped and the others still run. A handler for which no
        // owner is found, such as a static method, runs as well.
        foreach (var d in action.GetInvocationList())
        {
            if (OwnerOf(d.Target) is { } c && !c.Exists())
            {
                Log.Message($"Reward action of {c.GetType().Name} dropped: its screen is gone.");
                continue;
            }

            ((Action)d)();
        }
    }

    /// <summary>
    /// The component an action belongs to: its target for a method group, the component a lambda
    /// captured (its "this" first, then any captured component, through nested captures) for a closure.
    /// </summary>
    private static Component? OwnerOf(object? target, int depth = 0)
    {
        if (target is Component component)
        {
            return component;
        }

        // Only closure objects made by the compiler are searched; the fields of an ordinary object
        // say nothing about who owns the action. The depth limit ends the search in closures that
        // refer to each other. For a lambda that captured its screen and a local, the closure is
        // depth 0 and the screen is found in one of its fields at depth 1.
        if (target == null || depth > 3 || !target.GetType().IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
        {
            return null;
        }

        // The field with the captured "this" sorts first, so the component that created the lambda
        // wins over another one it merely uses. Without this order, a live component could be
        // taken for the owner although the screen itself is gone.
        var fields = target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .OrderBy(f => f.Name.Contains("4__this", StringComparison.Ordinal) ? 0 : 1);
        foreach (var f in fields)
        {
            if (OwnerOf(f.GetValue(target), depth + 1) is { } owner)
            {
                return owner;
            }
        }

        return null;
    }

    // ------------------------------------------------------------ app-open ad

    public void ShowAppOpenAdIfReady()
    {
        // A miss shows nothing now but asks for a load, so that a later call can find an ad ready.
        var sdk = Sdk;
        if (sdk != null && sdk.IsAppOpenAdReady(AppOpenAdUnitId))
        {
            adloadingImage.SetActiveIfSet(true);
            sdk.ShowAppOpenAd(AppOpenAdUnitId);
            Log.Message("AppOpenAdReady");
        }
        else
        {
            // Through the gated load, so that removed ads never load one.
            loadAppOpen();
            Log.Message("AppOpenAdNotReady");
        }
    }

    /// <summary>
    /// This format has no timed retry: after a failed load, the next attempt comes from a
    /// ShowAppOpenAdIfReady call that finds no ad.
    /// </summary>
    public void loadAppOpen()
    {
        if (IsRemoveAds)
        {
            return;
        }

        Sdk?.LoadAppOpenAd(AppOpenAdUnitId);
    }

    private void OnAppOpenDisplayFailed(string unit, AdError error, AdInfo info)
    {
        adloadingImage.SetActiveIfSet(false);
        loadAppOpen();
    }

    private void OnAppOpenHidden(string unit, AdInfo info)
    {
        adloadingImage.SetActiveIfSet(false);
        loadAppOpen();
    }

    private void OnAppOpenRevenuePaid(string unit, AdInfo info) => ReportImpression(info, AppOpenFormatCode);

    // ------------------------------------------------------------ banners and the medium rectangle

    public void ShowLeftBanner() => Sdk?.ShowBanner(bannerAdUnitId);

    public void HideLeftBanner() => Sdk?.HideBanner(bannerAdUnitId);

    public void ShowRightBanner() => Sdk?.ShowBanner(Sec_bannerAdUnitId);

    public void HideRightBanner() => Sdk?.HideBanner(Sec_bannerAdUnitId);

    /// <summary>
    /// The check for removed ads sits here; ShowLeftBanner and ShowRightBanner go straight to the
    /// network.
    /// </summary>
    public void ShowBanner()
    {
        if (IsRemoveAds)
        {
            return;
        }

        ShowLeftBanner();
        ShowRightBanner();
    }

    /// <summary>
    /// Hiding has no check for removed ads, so banners that are already up can still be taken down
    /// after IsRemoveAds has been switched on.
    /// </summary>
    public void HideBanner()
    {
        HideLeftBanner();
        HideRightBanner();
    }

    public void ShowMRec()
    {
        if (IsRemoveAds)
        {
            return;
        }

        Sdk?.ShowMrec(mrecAdUnitId);
    }

    public void HideMRec() => Sdk?.HideMrec(mrecAdUnitId);

    /// <summary>
    /// Nothing in this class creates the banners or the rectangle again afterwards; that happens
    /// only in OnSdkInitialized.
    /// </summary>
    public void DestroyBanners()
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            return;
        }

        sdk.DestroyBanner(bannerAdUnitId);
        sdk.DestroyBanner(Sec_bannerAdUnitId);
        sdk.DestroyMrec(mrecAdUnitId);
    }

    private void OnBannerRevenuePaid(string unit, AdInfo info) => ReportImpression(info, BannerFormatCode);

    private void OnMrecRevenuePaid(string unit, AdInfo info) => ReportImpression(info, MrecFormatCode);

    // ------------------------------------------------------------ network and return to the app

    public bool CheckInternetAvailable()
    {
        if (Runtime.Device.InternetReachable)
        {
            return true;
        }

        Log.Error("Error. Check internet connection!");
        return false;
    }

    /// <summary>
    /// Each step carries its own check, so with ads removed only the rewarded video is loaded.
    /// </summary>
    public void ReloadAdsOnInternetCheck()
    {
        Log.Message("Internet Restored");
        LoadInterstitial();
        LoadRewardedAd();
        ShowBanner();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the return to the foreground counts; focus changes are not returns.
        if (paused || _duplicate || IsRemoveAds || !isInit)
        {
            return;
        }

        // Cleared on the way in; ShowActingAppOpen_Interstitial puts it up again if an ad follows
        // this return.
        adloadingResume.SetActiveIfSet(false);
        // Example: a forced interstitial sets the counter to 1. The return that ends it sets the
        // counter back to 0 and shows nothing; the return after that finds 0 and may show an ad.
        if (appOpenAdCounter != 0)
        {
            // This return ends one of our own full-screen ads, which had sent the app away.
            appOpenAdCounter = 0;
            return;
        }

        // The splash and menu scenes are left out by name, so a new or renamed scene gets the ad
        // on return unless it is added here.
        var scene = Runtime.Scenes.ActiveName;
        if (scene != "Splash" && scene != "MainMenu" && scene != "Menu")
        {
            ShowActingAppOpen_Interstitial();
        }
    }

    // ------------------------------------------------------------ revenue reporting

    public void analyticsAd_ImpressionEvent(AdInfo? adInfo)
    {
        if (adInfo == null)
        {
            Log.Error("adInfo is null, cannot log event.");
            return;
        }

        StartSequence(SendAnalyticsImpression(adInfo));
    }

    private IEnumerator SendAnalyticsImpression(AdInfo adInfo)
    {
        // The yield puts the sending off until after the network's revenue event. It has to stand
        // before the try, because C# allows no yield return inside a try block that has a catch.
        yield return null;
        try
        {
            // A missing service is thrown so that it ends in the same catch as a failed send: a
            // lost report costs one log line and does not disturb the game.
            var analytics = Runtime.GetService<AnalyticsService>() ?? throw new InvalidOperationException("The analytics service is not available.");
            analytics.LogEvent(
                "ad_impression",
                new AnalyticsParameter("ad_platform", "AdSdk"),
                new AnalyticsParameter("ad_source", adInfo.NetworkName),
                new AnalyticsParameter("ad_unit_name", adInfo.AdUnitIdentifier),
                new AnalyticsParameter("ad_format", adInfo.AdFormat),
                new AnalyticsParameter("value", adInfo.Revenue),
                new AnalyticsParameter("currency", "USD"));
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void attributionEvent(AdInfo? adInfo, int AdType)
    {
        if (adInfo == null)
        {
            Log.Error("adInfo is null, cannot proceed with attributionEvent.");
            return;
        }

        StartSequence(SendAttributionImpression(adInfo, AdType));
    }

    private IEnumerator SendAttributionImpression(AdInfo adInfo, int adType)
    {
        yield return null;
        try
        {
            // Attribution gets revenue per thousand impressions while analytics gets the plain
            // revenue: 0.0025 for one impression becomes 2.5. The cast through float rounds the
            // figure to single precision before it is widened again.
            var ecpm = (double)(float)(adInfo.Revenue * 1000.0);
            // The "country" property carries the name of the device's language, as returned by
            // SystemLanguageName, and not a country.
            var record = new AdImpressionRecord
            {
                AdPlatform = adInfo.NetworkName,
                MediationPlatform = "adsdk",
                AdAppId = "",
                AdId = adInfo.NetworkPlacement,
                AdType = adType,
                AdEcpm = ecpm,
                CurrencyType = "USD",
                IsRendered = true,
                CustomProperties = new Dictionary<string, object>
                {
                    ["placement"] = adInfo.AdUnitIdentifier,
                    ["country"] = SystemLanguageName(Runtime.Device.SystemLanguage),
                },
                CheckId = "",
            };
            // The figure logged as Revenue is the one per thousand impressions, the same as in the
            // record.
            Log.Message($"[SendImpressionData] Platform={adInfo.NetworkName}, AdID={adInfo.NetworkPlacement}, AdType={adType}, Revenue={ecpm}, Currency=USD");
            var sdk = Runtime.GetService<AttributionSdk>() ?? throw new InvalidOperationException("The attribution SDK is not available.");
            sdk.TrackAdImpression(record);
        }
        catch (Exception e)
        {
            Log.Error("Error sending impression data: " + e.Message);
        }
    }

    /// <summary>Logs a bare custom event whose name is 1 to 40 ASCII letters, digits or underscores.</summary>
    public void CustomAnalytics(string Event)
    {
        try
        {
            // A null name throws at Event.Length and is swallowed below, so it is ignored just
            // like a badly formed one.
            if (Event.Length > 40 || !IsEventName(Event))
            {
                return;
            }

            Runtime.GetService<AnalyticsService>()?.LogEvent(Event);
        }
        catch (Exception)
        {
            // A bad custom event is not worth a log line.
        }
    }

    /// <summary>
    /// Only ASCII passes, so "level_2" is accepted while "café" and "level 2" are not. An empty
    /// name is refused explicitly, since the loop alone would let it through.
    /// </summary>
    private static bool IsEventName(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The names that SystemLanguageName can return. Every value in LanguageByCode is also in this
    /// list; keep it so when adding a language.
    /// </summary>
    private static readonly string[] LanguageNames =
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Icelandic", "Indonesian",
        "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian",
        "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian",
        "Vietnamese", "ChineseSimplified", "ChineseTraditional", "Hindi", "Hungarian", "Unknown",
    };

    /// <summary>
    /// Several codes share a name: "iw" and "he", "in" and "id", the Norwegian "no", "nb" and "nn",
    /// and "sh", "sr", "hr" and "bs". Case does not matter in the lookup.
    /// </summary>
    private static readonly Dictionary<string, string> LanguageByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["zh"] = "Chinese",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["iw"] = "Hebrew",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["no"] = "Norwegian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = "Russian",
        ["sh"] = "SerboCroatian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
        ["hi"] = "Hindi",
        ["hu"] = "Hungarian",
    };

    /// <summary>
    /// The device language as one of the names attribution expects: a name from the list as it is,
    /// a locale code ("fr", "pt-BR", "zh-Hant") by its language, anything else "Unknown".
    /// </summary>
    public static string SystemLanguageName(string? language)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            return "Unknown";
        }

        var text = language.Trim();
        // Full names are tried before codes, and the list's own spelling is returned: "french"
        // gives "French".
        foreach (var name in LanguageNames)
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        // Both separators are accepted: "pt_BR" becomes "pt-BR" and splits into "pt" and "BR".
        var parts = text.Replace('_', '-').Split('-');
        // The first part that decides wins, so in "zh-Hans-HK" the script comes before the region
        // and the result is ChineseSimplified. A bare "zh", or one with no part known here, falls
        // through to the table and gives "Chinese".
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase) && parts.Length > 1)
        {
            foreach (var p in parts[1..])
            {
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
                {
                    return "ChineseTraditional";
                }

                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p.Equals("CN", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("SG", StringComparison.OrdinalIgnoreCase))
                {
                    return "ChineseSimplified";
                }
            }
        }

        // Only the language part counts here: "pt-BR" gives "Portuguese", and a code missing from
        // the table gives "Unknown".
        return LanguageByCode.TryGetValue(parts[0], out var byCode) ? byCode : "Unknown";
    }

    // ------------------------------------------------------------ shared steps

    private void ReportImpression(AdInfo info, int formatCode)
    {
        // The two reports run as separate sequences with their own error handling, so a failure in
        // one does not hold up the other.
        analyticsAd_ImpressionEvent(info);
        attributionEvent(info, formatCode);
    }

    /// <summary>
    /// Without a TimerClass the cooldown counts as not over, so a scene that lacks one shows no
    /// gated interstitial.
    /// </summary>
    private static bool CooldownOver() => TimerClass.Instance is { } timer && timer.canShowAd;

    // Every full-screen ad of ours sends the app away; the return that ends it must not count.
    private void MarkOwnFullScreenAd()
    {
        // Works as a flag and not as a count: a second ad started before the player returns leaves
        // it at 1, and one return clears it.
        if (appOpenAdCounter == 0)
        {
            appOpenAdCounter = 1;
        }
    }

    private static void RestartPacing()
    {
        // Either timer may be absent, as in the menu, which is built with a cooldown but no
        // forced-ad countdown.
        TimerClass.Instance?.ResetTimer();
        TimerAd_ForcedAd.instance?.ResetTimer();
    }

    private void AddCoins(int amount) => Wallet.Coins(Runtime.Prefs).Add(amount);

    /// <summary>2, 4, 8 … 64 seconds for consecutive failures.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));
}

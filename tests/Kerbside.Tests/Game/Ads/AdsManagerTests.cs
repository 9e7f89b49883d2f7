/*
 * Checks AdsManager against the ad SDK supplied by AdsRig: which formats load and when, how failed
 * loads are retried, which shows wait for the cooldown, what they pay, and what happens when the
 * player returns to the app. Most tests call StartAds for a running service and then advance the
 * rig's clock; those that need a particular setup spawn the service or the cooldown timer
 * themselves. Ad results arrive as time advances, so the order of shows, steps and checks matters.
 * Two clocks are involved: load retries follow game time, while the lead-in before a return-to-app
 * ad follows real time.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

public sealed class AdsManagerTests
{
    /// <summary>
    /// The service is expected to have initialised and finished its first loads by the time
    /// StartAds returns, as nothing advances the clock here.
    /// </summary>
    [Fact]
    public void Start_sets_pisw_and_after_initialisation_loads_every_format_with_banners_at_their_anchors()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();

        Assert.Equal("true", rig.Sdk.ExtraParameters["pisw"]);
        Assert.True(ads.isInit);
        Assert.True(ads.isRewardedVideoAvailable());
        Assert.True(rig.Sdk.IsInterstitialReady(ads.Interstitial_id));
        Assert.True(rig.Sdk.IsAppOpenAdReady(ads.AppOpenAdUnitId));
        Assert.Equal(AdPosition.TopLeft, rig.Sdk.ViewPosition(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.Equal(AdPosition.BottomLeft, rig.Sdk.ViewPosition(AdFormat.Mrec, ads.mrecAdUnitId));

        // Created banners stay hidden until a screen shows them.
        Assert.False(rig.Sdk.IsViewShown(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.False(rig.Sdk.IsViewShown(AdFormat.Mrec, ads.mrecAdUnitId));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Adaptive_mode_creates_no_banner_and_destroying_removes_every_view(bool adaptive)
    {
        using var rig = new AdsRig();
        // Spawned by hand rather than through StartAds, so that isAdaptive is set before the clock
        // advances and the banners are created. The MREC view does not depend on this flag.
        var ads = rig.SpawnAds();
        ads.isAdaptive = adaptive;
        rig.SpawnTimer();
        rig.Advance(0.5f);

        Assert.Equal(!adaptive, rig.Sdk.HasView(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.Equal(!adaptive, rig.Sdk.HasView(AdFormat.Banner, ads.Sec_bannerAdUnitId));
        Assert.True(rig.Sdk.HasView(AdFormat.Mrec, ads.mrecAdUnitId));

        ads.DestroyBanners();
        Assert.False(rig.Sdk.HasView(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.False(rig.Sdk.HasView(AdFormat.Banner, ads.Sec_bannerAdUnitId));
        Assert.False(rig.Sdk.HasView(AdFormat.Mrec, ads.mrecAdUnitId));
    }

    /// <summary>
    /// Calls each banner, interstitial and app-open entry point on purpose, since none of them may
    /// create a view or request a load once ads are unlocked. The rewarded video is exempt and must
    /// grant its reward exactly once.
    /// </summary>
    [Fact]
    public void With_ADSUNLOCK_only_the_rewarded_video_is_ever_loaded_and_it_still_shows()
    {
        using var rig = new AdsRig(adsUnlocked: true);
        var ads = rig.StartAds();
        ads.ShowLeftBanner();
        ads.ShowBanner();
        ads.ShowMRec();
        ads.HideMRec();
        ads.LoadInterstitial();
        ads.loadAppOpen();
        ads.ShowAppOpenAdIfReady();
        rig.Advance(1f);

        Assert.True(AdsManager.IsRemoveAds);
        Assert.False(rig.Sdk.HasView(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.False(rig.Sdk.HasView(AdFormat.Mrec, ads.mrecAdUnitId));
        Assert.Equal(0, rig.Sdk.LoadRequests(AdFormat.Interstitial, ads.Interstitial_id));
        Assert.Equal(0, rig.Sdk.LoadRequests(AdFormat.AppOpen, ads.AppOpenAdUnitId));

        var granted = 0;
        ads.ShowRewardedVideo(() => granted++, null);
        Assert.Equal(AdFormat.Rewarded, rig.Sdk.Showing?.Format);
        rig.Advance(5f);
        Assert.Equal(1, granted);
    }

    /// <summary>
    /// With a fill rate of 0 every load fails, so the gaps between load starts show the retry
    /// delays, which double from 2 seconds and stop at 64. The first seven add up to 190 seconds
    /// plus load times, which fits into the 260 that are run.
    /// </summary>
    [Fact]
    public void Interstitial_load_failures_retry_after_2_4_8_up_to_64_seconds_and_a_success_starts_again_at_2()
    {
        using var rig = new AdsRig(fill: 0);
        var loads = new List<double>();
        rig.Sdk.LoadStarted += (format, _) =>
        {
            if (format == AdFormat.Interstitial)
            {
                loads.Add(rig.Rt.Clock.UnscaledTimeAsDouble);
            }
        };
        rig.StartAds();
        rig.Advance(260f);

        // Each wait also holds the 0.2 s load itself and the frame that delivers its failure.
        var waits = loads.Zip(loads.Skip(1), (a, b) => b - a - 0.2).Take(7).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits.Select(w => Math.Round(w)).ToArray());

        rig.Sdk.FillRate = 1;
        // One second more than the longest delay, so the pending retry is certain to run and
        // succeed.
        rig.Advance(65f);
        Assert.Equal(0, rig.Ads!.retryAttempt_inter);

        rig.Sdk.FillRate = 0;
        // Cleared so that loads[0] is the reload that follows the shown ad. That reload fails, and
        // the next one must come 2 seconds later, not 64.
        loads.Clear();
        rig.Ads.ShowInterstialAdstart();
        rig.Advance(8f);
        Assert.True(loads.Count >= 2);
        Assert.Equal(2, Math.Round(loads[1] - loads[0] - 0.2));
    }

    [Fact]
    public void The_three_interstitial_units_share_one_retry_counter()
    {
        using var rig = new AdsRig(fill: 0);
        var ads = rig.StartAds(distinctInterstitials: true);

        // The first round of all three units failed: one counter advanced three times.
        Assert.Equal(3, ads.retryAttempt_inter);

        // Any unit's success resets it for all.
        rig.Sdk.FillRate = 1;
        // Long enough for the shortest retry delay of 2 seconds to pass. A successful load then
        // takes the shared counter from 3 back to 0.
        rig.Advance(3f);
        Assert.True(rig.Sdk.IsInterstitialReady("inter-forced"));
        Assert.Equal(0, ads.retryAttempt_inter);
    }

    /// <summary>
    /// Retries are timed in scaled game time. Ten seconds at scale 0 start no load, and 3 seconds
    /// at normal speed are enough for the 2 second wait to finish.
    /// </summary>
    [Fact]
    public void A_pending_retry_waits_while_game_time_stands_still()
    {
        using var rig = new AdsRig(fill: 0);
        rig.StartAds();
        var before = rig.Sdk.LoadRequests(AdFormat.Interstitial, AdsRig.Inter);
        rig.Rt.Clock.TimeScale = 0f;
        rig.Advance(10f);
        Assert.Equal(before, rig.Sdk.LoadRequests(AdFormat.Interstitial, AdsRig.Inter));
        rig.Rt.Clock.TimeScale = 1f;
        rig.Advance(3f);
        Assert.True(rig.Sdk.LoadRequests(AdFormat.Interstitial, AdsRig.Inter) > before);
    }

    /// <summary>
    /// The ways of showing an ad that the cooldown test runs through. It has to be public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Show
    {
        Ordinary,
        StartUp,
        Forced,
        ReturnToApp,
        AppOpen,
        Rewarded,
    }

    /// <summary>
    /// A 60 second cooldown is either still running or already over when the ad is requested. Only
    /// the first two kinds are tested in both states; the others must show while it is still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(Show.Ordinary, false, false)]
    [InlineData(Show.Ordinary, true, true)]
    [InlineData(Show.ReturnToApp, false, false)]
    [InlineData(Show.ReturnToApp, true, true)]
    [InlineData(Show.StartUp, false, true)]
    [InlineData(Show.Forced, false, true)]
    [InlineData(Show.AppOpen, false, true)]
    [InlineData(Show.Rewarded, false, true)]
    public void Only_the_ordinary_and_return_to_app_interstitials_wait_for_the_cooldown(Show show, bool cooldownOver, bool shown)
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds(timer: false);
        rig.SpawnTimer(adsTimer: 60, runOut: cooldownOver);
        // Start-up writes its own log lines, so the capture is emptied to leave only what the show
        // call logs.
        rig.Rt.Log.ClearCapture();

        switch (show)
        {
            case Show.Ordinary:
                ads.ShowInterstialAds();
                break;
            case Show.StartUp:
                ads.ShowInterstialAdstart();
                break;
            case Show.Forced:
                ads.ShowForced_Interstitial();
                break;
            case Show.ReturnToApp:
                ads.ShowActingAppOpen_Interstitial();
                // This kind shows its ad 3 seconds after the call, unlike the others, which must
                // be showing as soon as the call returns. The empty log in the held-back case
                // means the cooldown is checked before the wait begins.
                rig.Advance(3.1f);
                break;
            case Show.AppOpen:
                ads.ShowAppOpenAdIfReady();
                break;
            default:
                ads.ShowRewardedVideo(null, null);
                break;
        }

        Assert.Equal(shown, rig.Sdk.Showing != null);
        if (!shown)
        {
            // Held back by the cooldown: not even the log line.
            Assert.Empty(rig.Rt.Log.Entries);
        }
    }

    [Fact]
    public void A_closed_interstitial_restarts_the_cooldown_and_the_forced_countdown_and_reloads()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds(timer: false);
        var timer = rig.SpawnTimer(adsTimer: 60);
        var forced = rig.Rt.Spawn(() => rig.Rt.CreateObject("Forced").AddComponent<TimerAd_ForcedAd>());
        rig.Advance(5f);
        Assert.True(forced.elapsedTime >= 5);

        ads.ShowInterstialAds();
        rig.Advance(2.5f);

        Assert.Null(rig.Sdk.Showing);
        Assert.True(rig.Rt.Log.Contains("Inter Hidden"));
        Assert.False(timer.canShowAd);
        Assert.Equal(0, timer.elapsedTime);
        // The countdown had reached at least 5 before the ad. It may have counted one second since
        // the ad closed, so up to 1 is accepted.
        Assert.True(forced.elapsedTime <= 1);
        // A reload takes 0.2 seconds and may still be under way at this point, so loading counts
        // as well as ready.
        Assert.True(rig.Sdk.IsInterstitialReady(ads.Interstitial_id) || rig.Sdk.IsLoading(AdFormat.Interstitial, ads.Interstitial_id));

        // A full new cooldown: nothing until 60 seconds have been counted.
        for (var i = 0; i < 59; i++)
        {
            timer.Tick();
        }

        ads.ShowInterstialAds();
        Assert.Null(rig.Sdk.Showing);
        timer.Tick();
        ads.ShowInterstialAds();
        Assert.NotNull(rig.Sdk.Showing);
    }

    /// <summary>
    /// The coins are checked without advancing the clock, so they are paid at the moment of showing
    /// and not when the ad closes. An ad that was not loaded pays nothing and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 500)]
    [InlineData(false, 0)]
    public void The_forced_interstitial_pays_500_coins_only_when_it_was_ready_and_shown(bool ready, int coins)
    {
        using var rig = new AdsRig(fill: ready ? 1 : 0);
        var ads = rig.StartAds();
        ads.ShowForced_Interstitial();

        Assert.Equal(coins, rig.Coins);
        Assert.Equal(ready, rig.Rt.Log.Contains("Inter Called From Forced Inter"));
        Assert.Equal(ready, rig.Sdk.Showing != null);
    }

    [Fact]
    public void The_return_to_app_interstitial_follows_3_real_seconds_after_its_overlay_even_with_time_stopped_and_pays_1000()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        // Stopping game time shows that the lead-in runs on real seconds: there is no ad at 2.9,
        // and one at 3.1.
        rig.Rt.Clock.TimeScale = 0f;

        rig.LeaveAndReturn();
        Assert.True(rig.Active(ads.adloadingResume));
        Assert.True(rig.Rt.Log.Contains("Inter Called From Resume Interstitial"));

        rig.Advance(2.9f);
        Assert.Null(rig.Sdk.Showing);
        Assert.Equal(0, rig.Coins);

        rig.Advance(0.2f);
        Assert.Equal(ads.Interstitial_ActingAppOpen_id, rig.Sdk.Showing?.AdUnitId);
        Assert.Equal(1000, rig.Coins);

        // The ad closes; that return is the end of our own ad and starts nothing new.
        rig.Advance(2.5f);
        Assert.Null(rig.Sdk.Showing);
        Assert.False(rig.Active(ads.adloadingResume));
        Assert.Equal(0, ads.appOpenAdCounter);
        // Closing the ad restarted the cooldown, which could hide an unwanted second ad. Running
        // it out and then waiting longer than the 3 second lead-in rules that out.
        rig.RunOutCooldown();
        rig.Advance(5f);
        Assert.Null(rig.Sdk.Showing);
        Assert.Equal(1000, rig.Coins);
    }

    [Fact]
    public void A_return_to_app_interstitial_that_cannot_be_displayed_takes_its_overlay_down()
    {
        // Automatic closing is off so that the other ad is still up when the lead-in ends, 1 + 2.2
        // = 3.2 seconds after the return.
        using var rig = new AdsRig(autoClose: false);
        var ads = rig.StartAds(distinctInterstitials: true);
        rig.LeaveAndReturn();
        Assert.True(rig.Active(ads.adloadingResume));

        // Another ad is up when the lead-in ends, so the network refuses the show.
        rig.Advance(1f);
        rig.Sdk.ShowInterstitial("inter-simple");
        rig.Advance(2.2f);

        Assert.Equal("inter-simple", rig.Sdk.Showing?.AdUnitId);
        Assert.False(rig.Active(ads.adloadingResume));
        // The payment follows the attempt to show the ad and not its display, so the 1000 coins
        // arrive even though the network refused it.
        Assert.Equal(1000, rig.Coins);
    }

    /// <summary>
    /// Showing our own ad raises appOpenAdCounter to 1, and the return it causes uses that up
    /// instead of starting a resume ad. The next return is the player's own and leads to an ad only
    /// in the Parking scene, not in the menu or splash.
    /// </summary>
    [Theory]
    [InlineData("Parking", true)]
    [InlineData("MainMenu", false)]
    [InlineData("Splash", false)]
    public void The_return_right_after_our_own_ad_is_skipped_and_the_next_return_shows_the_resume_interstitial(string scene, bool resumeShown)
    {
        using var rig = new AdsRig(scene: scene);
        var ads = rig.StartAds();
        ads.ShowInterstialAdstart();
        Assert.Equal(1, ads.appOpenAdCounter);

        // The ad sends the app away and brings it back when it closes by itself.
        rig.Step(2);
        Assert.True(rig.Rt.IsPaused);
        rig.Advance(2.5f);
        Assert.False(rig.Rt.IsPaused);
        Assert.Equal(0, ads.appOpenAdCounter);
        Assert.False(rig.Rt.Log.Contains("Inter Called From Resume Interstitial"));

        // A return of the player's own.
        rig.RunOutCooldown();
        rig.LeaveAndReturn();
        rig.Advance(3.1f);
        // When nothing is showing the left-hand id is null, so the comparison is false, as the
        // menu and splash rows expect.
        Assert.Equal(resumeShown, rig.Sdk.Showing?.AdUnitId == ads.Interstitial_ActingAppOpen_id);
        Assert.Equal(resumeShown ? 1000 : 0, rig.Coins);
    }

    [Fact]
    public void Focus_changes_alone_are_not_returns_to_the_app()
    {
        using var rig = new AdsRig();
        rig.StartAds();
        rig.Rt.SetFocused(false);
        rig.Step();
        rig.Rt.SetFocused(true);
        // Longer than the 3 second lead-in, so an ad wrongly started by the focus change would be
        // up by now.
        rig.Advance(3.5f);
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void A_second_ad_service_removes_itself_and_leaves_the_first_in_charge()
    {
        using var rig = new AdsRig();
        var first = rig.StartAds();
        // Taken before the second service exists; an unchanged count afterwards shows that the
        // duplicate requested no rewarded load before it was destroyed.
        var loads = rig.Sdk.LoadRequests(AdFormat.Rewarded, first.RewardedVideo_id);

        var second = rig.SpawnAds();
        rig.Advance(1f);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
        Assert.True(first.isRewardedVideoAvailable());
        Assert.Equal(loads, rig.Sdk.LoadRequests(AdFormat.Rewarded, first.RewardedVideo_id));
    }

    [Fact]
    public void Without_network_the_internet_check_logs_the_error()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        Assert.True(ads.CheckInternetAvailable());
        // The connection is dropped after start-up, so the check has to look at the current state
        // rather than one remembered from the earlier call.
        rig.Online = false;
        Assert.False(ads.CheckInternetAvailable());
        Assert.True(rig.Rt.Log.Contains("Error. Check internet connection!", Kerbside.Engine.Logging.LogLevel.Error));
    }
}

/*
 * Follows a rewarded-video request from a screen's click to its outcome. RewardScreen hands
 * AdsManager a success and a failure action; the service holds them while the video plays and runs
 * one or neither, depending on how the video ends. The failure action pays out as well when the
 * device is online, so a grant does not prove that a video was watched. Tests that want the reload
 * to fail lower the fill rate before closing the video, because the close starts that reload.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

public sealed class RewardedFlowTests
{
    /// <summary>A reward screen following the pattern every screen of the game follows.</summary>
    private sealed class RewardScreen : Behaviour
    {
        public SceneObject? NoAdsNotice;
        public int Grants;

        public void OnClick_RewardAds()
        {
            if (AdsManager.Instance == null)
            {
                return;
            }

            AdsManager.Instance.ShowRewardedVideo(Grant, AdsLoadFailed);
        }

        /// <summary>The same offer with the actions as closures, one of them capturing a local too.</summary>
        public void OnClick_RewardAdsWithClosures(int bonus)
        {
            // The first action captures bonus, so its delegate belongs to a closure object and not
            // to the screen; the owner cannot be read straight off the delegate.
            AdsManager.Instance?.ShowRewardedVideo(() => Grants += bonus, () => AdsLoadFailed());
        }

        public void Grant() => Grants++;

        /// <summary>
        /// Online, a failed video still pays out and an interstitial is requested in its place;
        /// offline there is no reward, only the notice.
        /// </summary>
        public void AdsLoadFailed()
        {
            if (Runtime.Device.InternetReachable)
            {
                Log.Message("Internet is available.");
                AdsManager.Instance?.ShowInterstialAds();
                Grant();
            }
            else
            {
                Log.Message("No internet connection.");
                StartSequence(NoRewardedAd());
            }
        }

        private IEnumerator NoRewardedAd()
        {
            yield return Wait.Seconds(0f);
            NoAdsNotice.SetActiveIfSet(true);
            yield return Wait.Seconds(1f);
            NoAdsNotice.SetActiveIfSet(false);
        }
    }

    private static RewardScreen SpawnScreen(AdsRig rig) => rig.Rt.Spawn(() =>
    {
        var o = rig.Rt.CreateObject("Screen");
        var s = o.AddComponent<RewardScreen>();
        s.NoAdsNotice = rig.Rt.CreateObject("NoAdsNotice", o);
        // Hidden from the start, so a test that sees it active knows the notice sequence ran.
        s.NoAdsNotice.SetActive(false);
        return s;
    });

    public enum Outcome
    {
        WatchedToTheEnd,
        ClosedEarly,
        ClosedEarlyThenReloadFails,
        DisplayFailed,
    }

    /// <summary>
    /// After an early close the request stays open: a reload that succeeds grants nothing, while
    /// one that fails runs the failure action, which grants because the rig is online. A display
    /// failure also ends in that action, hence its 1.
    /// </summary>
    [Theory]
    [InlineData(Outcome.WatchedToTheEnd, 1)]
    [InlineData(Outcome.ClosedEarly, 0)]
    [InlineData(Outcome.ClosedEarlyThenReloadFails, 1)]
    [InlineData(Outcome.DisplayFailed, 1)]
    public void A_shown_video_grants_by_its_outcome(Outcome outcome, int grants)
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        var screen = SpawnScreen(rig);

        if (outcome == Outcome.DisplayFailed)
        {
            // Another full-screen ad is up, so the ready video cannot be displayed.
            ads.ShowInterstialAdstart();
        }

        screen.OnClick_RewardAds();
        if (outcome is Outcome.ClosedEarly or Outcome.ClosedEarlyThenReloadFails)
        {
            // One second into a video of four, so it is still up and can be closed early.
            rig.Advance(1f);
            if (outcome == Outcome.ClosedEarlyThenReloadFails)
            {
                rig.Sdk.FillRate = 0;
            }

            Assert.True(rig.Sdk.CloseFullScreenAd());
        }

        // Six seconds cover the whole four-second video as well as a reload of 0.2 s.
        rig.Advance(6f);
        Assert.Equal(grants, screen.Grants);

        // Nothing is left to run twice: further outcomes grant nothing more.
        rig.Sdk.FillRate = 0;
        ads.LoadRewardedAd();
        rig.Advance(3f);
        Assert.Equal(grants, screen.Grants);
    }

    [Fact]
    public void A_video_closed_early_keeps_its_request_until_the_next_request_replaces_it()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        var first = SpawnScreen(rig);
        var second = SpawnScreen(rig);

        first.OnClick_RewardAds();
        rig.Advance(1f);
        rig.Sdk.CloseFullScreenAd();
        rig.Advance(1f);
        Assert.True(ads.isRewardedVideoAvailable());
        // The reload has succeeded by now, yet the request is still held. The next click
        // overwrites it, so only the second screen is paid when its video ends.
        Assert.NotNull(ads._onSuccess);

        second.OnClick_RewardAds();
        rig.Advance(6f);

        Assert.Equal(0, first.Grants);
        Assert.Equal(1, second.Grants);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_video_online_grants_at_once_with_an_interstitial_and_offline_shows_the_panels(bool online)
    {
        // Nothing fills at the start, so no video is ready. The rate then goes up for the
        // interstitial, which is loaded before the network state changes; it is therefore ready in
        // the offline case too, where the failure action does not ask for it.
        using var rig = new AdsRig(fill: 0);
        var ads = rig.StartAds();
        rig.Sdk.FillRate = 1;
        ads.LoadInterstitial();
        rig.Advance(0.5f);
        rig.Online = online;
        var screen = SpawnScreen(rig);

        screen.OnClick_RewardAds();

        // The failure handler has run before the click returned.
        Assert.Equal(online ? 1 : 0, screen.Grants);
        Assert.True(rig.Active(ads.noRewardedAvailable));
        Assert.Equal(online, rig.Rt.Log.Contains("Internet is available."));
        Assert.Equal(!online, rig.Rt.Log.Contains("No internet connection."));
        Assert.Equal(online ? (AdFormat?)AdFormat.Interstitial : null, rig.Sdk.Showing?.Format);

        // The notice sequence has to get past its zero wait first, so it is checked after two
        // frames.
        rig.Step(2);
        Assert.Equal(!online, rig.Active(screen.NoAdsNotice));
        // After 1.1 s the screen's one-second notice is gone while the service's own panel is
        // still up; that one goes within the next two seconds.
        rig.Advance(1.1f);
        Assert.False(rig.Active(screen.NoAdsNotice));
        Assert.True(rig.Active(ads.noRewardedAvailable));
        rig.Advance(2f);
        Assert.False(rig.Active(ads.noRewardedAvailable));
        Assert.Equal(online ? 1 : 0, screen.Grants);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failure_that_arrives_after_its_screen_was_unloaded_does_not_touch_it(bool closures)
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        var screen = SpawnScreen(rig);
        if (closures)
        {
            screen.OnClick_RewardAdsWithClosures(1);
        }
        else
        {
            screen.OnClick_RewardAds();
        }

        rig.Advance(1f);
        rig.Sdk.FillRate = 0;
        rig.Sdk.CloseFullScreenAd();

        // Destroyed after the close but before the 0.2 s reload has failed, so the failure finds
        // its screen gone. The service must drop the action, log that and let go of the reference;
        // otherwise the unloaded screen would be granted a reward.
        rig.Rt.Destroy(screen.Object);
        rig.Advance(2f);

        Assert.Equal(0, screen.Grants);
        Assert.Null(ads._onFail);
        Assert.True(rig.Rt.Log.Contains("Reward action of RewardScreen dropped: its screen is gone."));
    }

    [Fact]
    public void The_reward_id_keeper_stores_the_id_and_warns_without_an_ad_service()
    {
        using var rig = new AdsRig();
        // No AdsManager is spawned in this test, so the request ends in a warning, but the id is
        // stored all the same.
        var keeper = rig.Rt.Spawn(() => rig.Rt.CreateObject("Rewards").AddComponent<RewardManagerAds>());
        keeper.ShowRewardedAd(10);
        Assert.Equal(10, keeper.currentRewardId);
        Assert.True(rig.Rt.Log.Contains("AdManager Instance not found.", Kerbside.Engine.Logging.LogLevel.Warning));
        Assert.Null(rig.Sdk.Showing);

        keeper.GrantReward();
        Assert.True(rig.Rt.Log.Contains("Granting reward for ID: 10"));
        // Granting puts the id back to -1, so the spent id is not left behind for a second grant.
        Assert.Equal(-1, keeper.currentRewardId);
    }
}

/*
 * Runs the career's ad-dependent paths against an AdsRig: the level grid's watch-to-unlock buttons
 * and the ad break after a level end. Each test starts the ads first, then spawns the screen, acts
 * on it and moves the clock on. The fill argument decides whether a video can be shown: 1 in the
 * reward and level-end tests, 0 in the fallback test.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Platform.Services;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Career;

/// <summary>The career screens with the ad service in the game.</summary>
public sealed class AdBackedOfferTests
{
    private const string InterstitialCalled = "Inter Called From Simple";

    private static EasyUnLockLevelWatchAd Grid(AdsRig rig)
    {
        var grid = rig.Rt.Spawn(() =>
        {
            // The three lists run in parallel by level index. Only level 0 starts interactable, so
            // an unlock of any other level shows up as a change.
            var g = rig.Rt.CreateObject("Grid").AddComponent<EasyUnLockLevelWatchAd>();
            for (var i = 0; i < 10; i++)
            {
                var button = rig.Rt.CreateObject($"Level {i}").AddComponent<Kerbside.Engine.UI.UiButton>();
                button.Interactable = i == 0;
                g.buttons.Add(button);
                g.Selectedlvl.Add(rig.Rt.CreateObject($"Highlight {i}"));
                g.Locklvl.Add(rig.Rt.CreateObject($"Lock {i}"));
            }

            return g;
        });
        rig.Step();
        return grid;
    }

    [Fact]
    public void AWatchedVideoOpensTheLockedLevel()
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var grid = Grid(rig);

        grid.OnClick_RewardAdsLvl4();
        // The click alone must grant nothing; the level opens once the video has had time to play.
        Assert.False(grid.buttons[4]!.Interactable);
        rig.Advance(6f);

        Assert.True(grid.buttons[4]!.Interactable);
        Assert.False(grid.Locklvl[4]!.ActiveSelf);
        Assert.Equal(1, rig.Rt.Prefs.GetInt("ELvl4"));
    }

    [Fact]
    public void WithNoVideoToShowAnOnlinePlayerGetsTheLevelAfterTheInterstitialCall()
    {
        using var rig = new AdsRig(fill: 0);
        rig.StartAds();
        var grid = Grid(rig);

        grid.OnClick_RewardAdsLvl7();

        // No time passes after the click, so the fallback has to log, unlock and save within the
        // call itself.
        Assert.True(rig.Rt.Log.Contains(InterstitialCalled));
        Assert.True(grid.buttons[7]!.Interactable);
        Assert.Equal(1, rig.Rt.Prefs.GetInt("ELvl7"));
    }

    [Fact]
    public void AfterALevelEndTheInterstitialIsAskedForAndTheMediumRectangleShows()
    {
        using var rig = new AdsRig(fill: 1);
        var ads = rig.StartAds();
        rig.Rt.Prefs.SetString(GameModes.ModeKey, GameModes.Parking);
        var manager = rig.Rt.Spawn(() =>
        {
            var m = rig.Rt.CreateObject("Level controller").AddComponent<CarSceneManager>();
            m.complete = rig.Rt.CreateObject("Complete");
            m.Commersial = rig.Rt.CreateObject("Commersial");
            return m;
        });
        rig.Step();
        // Drops earlier log lines, so only the level end can satisfy the interstitial check.
        rig.Rt.Log.ClearCapture();

        manager.onlevelcomplete();
        rig.Advance(1.2f);
        Assert.True(rig.Rt.Log.Contains(InterstitialCalled));
        // Pins the order: by 1.2 s the interstitial has been asked for but the rectangle is still
        // hidden; by 1.7 s it shows and the Commersial panel has gone.
        Assert.False(rig.Sdk.IsViewShown(AdFormat.Mrec, ads.mrecAdUnitId));
        rig.Advance(0.5f);

        Assert.True(rig.Sdk.IsViewShown(AdFormat.Mrec, ads.mrecAdUnitId));
        Assert.False(manager.Commersial!.ActiveSelf);
    }
}

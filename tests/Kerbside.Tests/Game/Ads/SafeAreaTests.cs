/*
 * Checks that UI panels keep to the part of the screen the device reports as usable, and that a
 * medium rectangle ad replaces the first banner while its panel is active. For the panels, Phone
 * sets up the screen and Panel builds a stretched rectangle carrying the component under test. The
 * tests then change the device or the panel, step a frame and read the anchors, the log or the ad
 * views.
 */
using Kerbside.Engine.Device;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

public sealed class SafeAreaTests
{
    private const string Applied = "[SafeArea] Applied Safe Area: (x:100.00, y:0.00, width:2300.00, height:1080.00)";

    /// <summary>
    /// A 2400 × 1080 screen with 100 pixels cut off on the left, the same area as in Applied. The
    /// caller owns the rig and must dispose it.
    /// </summary>
    private static AdsRig Phone()
    {
        var rig = new AdsRig();
        rig.Rt.Device.ScreenWidth = 2400;
        rig.Rt.Device.ScreenHeight = 1080;
        rig.Rt.Device.SafeAreaOverride = new ScreenRect(100, 0, 2300, 1080);
        return rig;
    }

    private static UiRect Panel<T>(AdsRig rig)
        where T : Kerbside.Engine.Core.Behaviour, new()
    {
        return rig.Rt.Spawn(() =>
        {
            var canvas = rig.Rt.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = rig.Rt.CreateObject("Panel", canvas);
            // Stretched before the component is added, so the anchors run from 0 to 1 until the
            // component changes them.
            var rect = UiRect.Of(panel).Stretch();
            panel.AddComponent<T>();
            return rect;
        });
    }

    [Fact]
    public void The_ad_panel_spans_the_safe_area_from_creation_and_refits_only_when_it_changes()
    {
        using var rig = Phone();
        var rect = Panel<SafeAreaAdPanel>(rig);

        Assert.Equal(100f / 2400f, rect.AnchorMin.X, 4);
        Assert.Equal(0f, rect.AnchorMin.Y, 4);
        Assert.Equal(1f, rect.AnchorMax.X, 4);
        Assert.Equal(1f, rect.AnchorMax.Y, 4);
        Assert.Equal(1, rig.Rt.Log.Count(Applied));

        // A refit writes the log line, so a count still at 1 after ten frames means none happened.
        rig.Step(10);
        Assert.Equal(1, rig.Rt.Log.Count(Applied));

        // A cut-out at the top now: the panel follows within one frame.
        rig.Rt.Device.SafeAreaOverride = new ScreenRect(0, 0, 2400, 980);
        rig.Step();
        Assert.Equal(0f, rect.AnchorMin.X, 4);
        // Y runs in opposite directions for the area and the anchors: the area covers 0 to 980 of
        // 1080, so the lower anchor is 1 - 980 / 1080 = 100 / 1080 and the upper one is 1 - 0 = 1.
        Assert.Equal(100f / 1080f, rect.AnchorMin.Y, 4);
        Assert.Equal(1f, rect.AnchorMax.Y, 4);
        Assert.True(rig.Rt.Log.Contains("[SafeArea] Applied Safe Area: (x:0.00, y:0.00, width:2400.00, height:980.00)"));
    }

    [Fact]
    public void The_helper_fits_after_the_first_frame_and_follows_changes()
    {
        using var rig = Phone();
        var rect = Panel<SafeAreaHelper>(rig);
        // Still the stretched value: unlike the ad panel, the helper does not fit itself at
        // creation.
        Assert.Equal(0f, rect.AnchorMin.X);

        rig.Step();
        Assert.Equal(100f / 2400f, rect.AnchorMin.X, 4);
        Assert.Equal(0, rig.Rt.Log.Count(Applied));

        // With no override the whole screen counts as usable, so the anchors return to 0 and 1.
        rig.Rt.Device.SafeAreaOverride = null;
        rig.Step();
        Assert.Equal(0f, rect.AnchorMin.X, 4);
        Assert.Equal(1f, rect.AnchorMax.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_medium_rectangle_panel_swaps_the_first_banner_out_while_shown(bool adsRemoved)
    {
        using var rig = new AdsRig(adsUnlocked: adsRemoved);
        var ads = rig.StartAds();
        ads.ShowLeftBanner();
        rig.Step();
        var panel = rig.Rt.Spawn(() =>
        {
            var o = rig.Rt.CreateObject("MrecPanel");
            o.AddComponent<MrecBanner>();
            return o;
        });
        rig.Step();

        Assert.False(rig.Sdk.IsViewShown(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.Equal(!adsRemoved, rig.Sdk.IsViewOnScreen(AdFormat.Mrec, ads.mrecAdUnitId));

        // Switching the panel off is enough to hide the rectangle and bring the banner back. With
        // ads removed there is no banner view to bring back.
        panel.SetActive(false);
        rig.Step();
        Assert.Equal(!adsRemoved, rig.Sdk.IsViewOnScreen(AdFormat.Banner, ads.bannerAdUnitId));
        Assert.False(rig.Sdk.IsViewShown(AdFormat.Mrec, ads.mrecAdUnitId));
        Assert.Equal(!adsRemoved, rig.Sdk.HasView(AdFormat.Banner, ads.bannerAdUnitId));
    }
}

/*
 * Plays career levels headlessly through ContentRig and checks where the HUD's rectangles end up,
 * with Overlap deciding whether two of them collide. Tests that involve ads register an AdSdk
 * before the level is played, add an AdsManager object once it is running, and step some frames
 * after each change so that it can take effect before a rectangle is read. Elements are found by
 * scene path, name or anchors, so renaming or re-anchoring one can fail a test although nothing
 * overlaps. AssertApart gathers the top row and the driving controls and compares them pair by
 * pair.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Services;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Content;

/// <summary>Where the career HUD puts things: clear of the banner strip, and off the car.</summary>
public sealed class HudLayoutTests
{
    /// <summary>
    /// The pause button's height is read before the banner shows and again after it hides, so the
    /// row must move down and then return to exactly where it started.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Parking)]
    [InlineData(GameModes.Stunt)]
    public void The_top_row_sits_below_the_banner_strip_while_banners_show(string mode)
    {
        using var rig = new ContentRig();
        var sdk = new AdSdk(rig.Rt, AdsRig.Fast(1));
        rig.Rt.SetService(sdk);
        rig.Play(mode, 0, seconds: 0.5f);
        var canvas = rig.Rt.FindPath("Canvas", false)!;
        var pause = UiRect.Of(rig.Rt.FindPath("Canvas/Pause", false)!);
        var home = pause.Rect.Y;
        // Were the button already below the strip, the later check would pass without the row
        // having moved.
        Assert.True(home < UiKit.BannerStrip, "without banners the top row uses the top edge");

        var ads = rig.Rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        rig.Run(0.5f);
        ads.ShowBanner();
        rig.Run(0.5f);
        Assert.Equal(AdPosition.TopLeft, sdk.ViewPosition(AdFormat.Banner, ads.bannerAdUnitId));

        // Equal anchors mark an element pinned to one point rather than stretched, and an anchor Y
        // of 0 is the top edge, with Y growing downwards. Stretched panels therefore drop out of
        // the check.
        var top = canvas.Transform.Children
            .Select(c => c.Object)
            .Where(o => o.ActiveSelf && o.GetComponent<UiRect>() is { } r && r.AnchorMin == r.AnchorMax && r.AnchorMin.Y == 0f)
            .ToList();
        // Assert.All passes on an empty list, so two known members prove that the filter found the
        // row.
        Assert.Contains(top, o => o.Name == "Pause");
        Assert.Contains(top, o => o.Name == "Speedo");
        Assert.All(top, o => Assert.True(UiRect.Of(o).Rect.Y >= UiKit.BannerStrip, $"{o.Name} reaches into the banner strip at y {UiRect.Of(o).Rect.Y}"));

        ads.HideBanner();
        rig.Run(0.1f);
        Assert.Equal(home, pause.Rect.Y);
    }

    [Theory]
    [InlineData(GameModes.Parking, 0)]
    [InlineData(GameModes.Parking, 5)]
    [InlineData(GameModes.Stunt, 0)]
    [InlineData(GameModes.Drive, 2)]
    public void The_top_row_and_the_driving_controls_never_overlap_with_or_without_banners(string mode, int level)
    {
        using var rig = new ContentRig();
        var sdk = new AdSdk(rig.Rt, AdsRig.Fast(1));
        rig.Rt.SetService(sdk);
        rig.Play(mode, level, seconds: 0.5f);
        var canvas = rig.Rt.FindPath("Canvas", false)!;
        // The opening must still be on screen half a second in, or its elements would be missing
        // from the comparison.
        Assert.True(rig.Rt.FindPath($"Canvas/Skip{level}", false)!.ActiveSelf, "the opening's skip button shows");

        // Every top-anchored element the level can show at once, the opening's included.
        foreach (var name in new[] { "YHornB" })
        {
            rig.Rt.FindPath($"Canvas/{name}", includeInactive: true)!.SetActive(true);
        }

        // The level's own canvases (its name banner, countdown or clock, instructions) share the top of the screen.
        var levelCanvases = rig.Rt.FindObjectsOfType<Canvas>()
            .Select(c => c.Object)
            .Where(o => o != canvas && o.ActiveInHierarchy && Ancestors(o).Any(a => a.Name == $"Level{level}"))
            .ToList();
        Assert.NotEmpty(levelCanvases);

        // This pass runs before an AdsManager exists; the second waits until BannerClearance
        // reports Cleared, so both layouts are measured in the same level.
        AssertApart(canvas, levelCanvases, "without banners");
        var ads = rig.Rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        rig.Run(0.5f);
        ads.ShowBanner();
        rig.Run(0.5f);
        Assert.True(canvas.GetComponent<BannerClearance>()!.Cleared);
        AssertApart(canvas, levelCanvases, "with banners", belowStrip: true);
    }

    /// <summary>
    /// Climbs from the parent to the root and leaves out the object itself. It is lazy, so the
    /// caller's Any stops the climb at the first match.
    /// </summary>
    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
        {
            yield return t.Object;
        }
    }

    /// <summary>
    /// Checks top elements against one another and against the controls, but not the controls among
    /// themselves. The when text only labels failures.
    /// </summary>
    private static void AssertApart(SceneObject canvas, IEnumerable<SceneObject> levelCanvases, string when, bool belowStrip = false)
    {
        var top = levelCanvases.Prepend(canvas)
            .SelectMany(k => k.Transform.Children)
            .Select(c => c.Object)
            .Where(o => o.ActiveSelf && o.GetComponent<UiRect>() is { } r && r.AnchorMin == r.AnchorMax && r.AnchorMin.Y == 0f)
            .Select(o => (o.Name, UiRect.Of(o).Rect))
            .ToList();
        // Only images that can be pressed count, at any depth below contro and with all their
        // parents active; plain artwork is ignored.
        var controls = canvas.FindChild("contro")!.GetComponentsInChildren<UiImage>()
            .Where(i => i.Object.ActiveInHierarchy && (i.Object.GetComponent<UiButton>() != null || i.Object.GetComponent<VehicleTouchButton>() != null))
            .Select(i => (i.Object.Name, UiRect.Of(i.Object).Rect))
            .ToList();
        // These names guard against a filter that finds too little, which would let the loops
        // below pass with nothing compared.
        Assert.Contains(top, t => t.Name == "WeatherChoice");
        Assert.Contains(top, t => t.Name == "SeatBelt");
        Assert.Contains(top, t => t.Name == "Banner");
        if (belowStrip)
        {
            Assert.All(top, t => Assert.True(t.Rect.Y >= UiKit.BannerStrip, $"{when}: {t.Name} reaches into the banner strip at y {t.Rect.Y}"));
        }

        Assert.Contains(controls, c => c.Name == "Forward");
        for (var i = 0; i < top.Count; i++)
        {
            // Starting at i + 1 takes each pair once and keeps an element from being compared with
            // itself: three elements give 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < top.Count; j++)
            {
                Assert.False(Overlap(top[i].Rect, top[j].Rect), $"{when}: {top[i].Name} {top[i].Rect} overlaps {top[j].Name} {top[j].Rect}");
            }

            foreach (var c in controls)
            {
                Assert.False(Overlap(top[i].Rect, c.Rect), $"{when}: {top[i].Name} {top[i].Rect} overlaps {c.Name} {c.Rect}");
            }
        }
    }

    /// <summary>
    /// The car is approximated by a fixed box centred on x 960, spanning x 700 to 1220 and y 560 to
    /// 1020. A change to the chase camera's framing needs new numbers here.
    /// </summary>
    [Fact]
    public void The_nitro_button_and_the_ad_break_keep_off_the_car_in_the_chase_view()
    {
        using var rig = new ContentRig();
        rig.Play(GameModes.Parking, 0, seconds: 0.5f);

        // The chase camera puts the car in the lower middle of the view.
        var car = new UiBounds(960f - 260f, 560f, 520f, 460f);
        var nitro = UiRect.Of(rig.Rt.FindPath("Canvas/Nitro", false)!).Rect;
        // The ad break may be inactive at this point, so the lookup includes inactive objects and
        // only its layout is examined.
        var adBreak = UiRect.Of(rig.Rt.FindPath("TimerAd_ForcedAd/AdBreakCanvas/adBreak", includeInactive: true)!).Rect;
        Assert.False(Overlap(nitro, car), $"nitro at {nitro}");
        Assert.False(Overlap(adBreak, car), $"ad break at {adBreak}");
        Assert.True(adBreak.Y >= UiKit.BannerStrip);
    }

    [Fact]
    public void The_end_panels_replay_button_keeps_clear_of_the_medium_rectangle()
    {
        using var rig = new ContentRig();
        var sdk = new AdSdk(rig.Rt, AdsRig.Fast(1));
        rig.Rt.SetService(sdk);
        rig.Play(GameModes.Parking, 0, seconds: 0.5f);
        rig.Rt.CreateObject("AdsManager").AddComponent<AdsManager>();
        rig.Run(0.5f);

        // The medium rectangle the end panels show, where the ad service puts it.
        var mrec = rig.Rt.FindObjectsOfType<UiRect>(true).Single(r => r.Object.Name.StartsWith("Mrec:", StringComparison.Ordinal)).Object;
        // The ad and each panel are switched on by hand, which compares their layouts without
        // having to win or fail a level.
        mrec.SetActive(true);
        foreach (var panel in new[] { "Complete", "Failed" })
        {
            rig.Rt.FindPath($"Canvas/{panel}", includeInactive: true)!.SetActive(true);
            rig.Run(0.1f);
            var ad = UiRect.Of(mrec).LayoutScreenBounds;
            var replay = UiRect.Of(rig.Rt.FindPath($"Canvas/{panel}/Replay", false)!).LayoutScreenBounds;
            // A rectangle that was never laid out could have no width and miss the other by
            // accident.
            Assert.True(ad.Width > 0 && replay.Width > 0);
            Assert.False(Overlap(replay, ad), $"{panel}: Replay {replay} under the ad {ad}");
            // Hidden again so that the next panel is measured alone.
            rig.Rt.FindPath($"Canvas/{panel}", false)!.SetActive(false);
        }
    }

    [Theory]
    [InlineData(GameModes.Parking)]
    [InlineData(GameModes.Drive)]
    public void The_pause_panel_covers_the_weather_row_and_the_seat_belt(string mode)
    {
        using var rig = new ContentRig();
        rig.Play(mode, 0, seconds: 0.5f);
        var ui = rig.Rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath("Canvas/Pause"));
        rig.Run(0.1f);
        Assert.True(rig.Rt.FindPath("Canvas/PausePanel", false)!.ActiveInHierarchy);

        // Under the panel's dimmer, what the scene added to the HUD takes no press.
        foreach (var path in new[] { "Canvas/WeatherChoice/Night", "Canvas/SeatBelt" })
        {
            var rect = UiRect.Of(rig.Rt.FindPath(path, false)!);
            // Hit testing at the element's centre returns whatever would take a press there, which
            // must belong to the pause panel.
            var hit = ui.HitTest(rect.ScreenRect.Center);
            Assert.NotNull(hit);
            Assert.True(hit!.Transform.IsChildOf(rig.Rt.FindPath("Canvas/PausePanel", false)!.Transform), $"{path} is pressed through the pause panel ({hit.Object.Name} is on top)");
        }
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x 100 and another starting at x 100
    /// do not overlap.
    /// </summary>
    private static bool Overlap(UiBounds a, UiBounds b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

/*
 * Lays out the main menu at several screen sizes and checks that each titled panel stays below the
 * banner strip and above the bottom edge. The size is set before the scene starts, then each
 * panel's group is shown in turn, measured in screen pixels and put back as it was.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The banners sit in the top corners over every canvas: no menu panel may reach under them or off the bottom.</summary>
public sealed class ModalPlacementTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Every_menu_panel_keeps_its_top_clear_of_the_banner_strip(int width, int height)
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Device.ScreenWidth = width;
        rt.Device.ScreenHeight = height;
        KerbsideGame.Start(rt, SceneIndex.MainMenu);
        HeadlessHost.Advance(rt, 0.1f);

        // Matches Canvas/<group>/Panel with a Title child. Inactive objects are included because
        // most groups start hidden.
        var panels = rt.FindObjectsOfType<UiRect>(includeInactive: true)
            .Where(r => r.Object.Name == "Panel" && r.Object.FindChild("Title") != null && r.Object.Transform.Parent?.Parent?.Object.Name == "Canvas")
            .ToList();
        // Guards the filter: if it matched nothing, the loop below would pass without checking a
        // panel.
        Assert.Contains(panels, p => p.Object.Transform.Parent!.Object.Name == "Controls");
        Assert.Contains(panels, p => p.Object.Transform.Parent!.Object.Name == "Replays");

        // BannerStrip is in canvas units while bounds are in pixels, so it is scaled first; the
        // half pixel allows for rounding.
        var scale = Canvas.ComputeScale(Canvas.DefaultReferenceResolution, CanvasScaleMode.ShrinkToFit, width, height);
        foreach (var panel in panels)
        {
            var group = panel.Object.Transform.Parent!.Object;
            var was = group.ActiveSelf;
            // A hidden group has to be shown and given a frame before its bounds can be trusted as
            // laid out.
            group.SetActive(true);
            HeadlessHost.Advance(rt, 0.05f);
            var b = panel.LayoutScreenBounds;
            Assert.True(b.Y >= UiKit.BannerStrip * scale - 0.5f, $"{group.Name}: top at {b.Y:0} px, under the banners ({UiKit.BannerStrip * scale:0} px)");
            Assert.True(b.Bottom <= height + 0.5f, $"{group.Name}: bottom at {b.Bottom:0} of {height} px");
            group.SetActive(was);
        }
    }
}

using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>The town's HUD, in the real town scene.</summary>
public sealed class TownHudTests
{
    [Fact]
    public void The_exit_button_stays_clear_of_the_top_row_under_the_banners()
    {
        // Into the town from the menu, as a player comes, with the ads on.
        using var rig = new Kerbside.Tests.Game.Menu.MenuRig(r => r.Prefs.SetInt(PrefKeys.Profil, 1));
        var rt = rig.Rt;
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Play", "Canvas/Modes/OpenWorld");
        rig.Advance(0.1f);
        rig.Click("Canvas/Weather/Panel/Day");
        rig.Advance(8f);
        Assert.Equal(SceneIndex.OpenWorld, rt.Scenes.ActiveIndex);
        Kerbside.Game.Ads.AdsManager.Instance!.ShowBanner();
        rig.Advance(0.5f);
        Assert.True(rt.FindPath("Canvas", false)!.GetComponent<Kerbside.Game.Ads.BannerClearance>()!.Cleared, "the banners show");

        rt.FindPath("Canvas/CarButtons/ExitCar", true)!.SetActive(true);
        HeadlessHost.Advance(rt, 0.1f);
        var exit = UiRect.Of(rt.FindPath("Canvas/CarButtons/ExitCar", false)!).ScreenRect;
        foreach (var path in new[] { "Canvas/PhoneButton", "Canvas/PauseButton" })
        {
            var other = UiRect.Of(rt.FindPath(path, false)!).ScreenRect;
            var overlap = exit.X < other.Right && other.X < exit.Right && exit.Y < other.Bottom && other.Y < exit.Bottom;
            Assert.False(overlap, $"ExitCar {exit} overlaps {path} {other}");
        }
    }

    [Theory]
    [InlineData("Canvas/PauseButton", "Canvas/PausePanel")]
    [InlineData("Canvas/PhoneButton", "Canvas/MobilePanel")]
    public void An_open_panel_covers_the_phone_and_pause_buttons(string opener, string panelPath)
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.OpenWorld);
        HeadlessHost.Advance(rt, 0.5f);
        var ui = rt.GetSystem<UiSystem>()!;
        ui.ClickPath("Canvas/OpenWorldObjective/GotIt");
        Assert.True(ui.ClickPath(opener));
        HeadlessHost.Advance(rt, 2f);
        var panel = rt.FindPath(panelPath, false)!;
        Assert.True(panel.ActiveInHierarchy);

        foreach (var path in new[] { "Canvas/PhoneButton", "Canvas/PauseButton" })
        {
            var hit = ui.HitTest(UiRect.Of(rt.FindPath(path, false)!).ScreenRect.Center);
            Assert.True(hit != null && hit.Transform.IsChildOf(panel.Transform), $"{path} takes presses through {panelPath} ({hit?.Object.Name} is on top)");
        }
    }
}

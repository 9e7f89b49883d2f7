/*
 * Opens the pause panel in the running town and hit-tests the centres of the phone and pause
 * buttons, which must now land on the panel. The objective notice is dismissed first, then the
 * pause button is clicked and two seconds are advanced before the panel is examined.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>The town's pause panel, in the real town scene.</summary>
public sealed class TownPauseTests
{
    [Fact]
    public void The_pause_panel_covers_the_phone_and_pause_buttons()
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.OpenWorld);
        HeadlessHost.Advance(rt, 0.5f);
        var ui = rt.GetSystem<UiSystem>()!;
        ui.ClickPath("Canvas/OpenWorldObjective/GotIt");
        Assert.True(ui.ClickPath("Canvas/PauseButton"));
        HeadlessHost.Advance(rt, 2f);
        var panel = rt.FindPath("Canvas/PausePanel", false)!;
        Assert.True(panel.ActiveInHierarchy);

        foreach (var path in new[] { "Canvas/PhoneButton", "Canvas/PauseButton" })
        {
            // A null hit fails as well as a hit on the button, so the panel has to take the press
            // itself.
            var hit = ui.HitTest(UiRect.Of(rt.FindPath(path, false)!).ScreenRect.Center);
            Assert.True(hit != null && hit.Transform.IsChildOf(panel.Transform), $"{path} takes presses through the pause panel ({hit?.Object.Name} is on top)");
        }
    }
}

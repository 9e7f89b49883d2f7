/*
 * Runs the town scene headless and checks its on-screen controls by path: where the exit button
 * sits, what lies on top when a panel opens, and which cars the call list offers. Two of the tests
 * begin with StartTown, which makes a new game current, starts the scene and closes the objective
 * notice. The layout test goes through the menu instead and turns the banners on itself. A click
 * changes the interface, frames are then advanced, and only afterwards are rectangles, hits or
 * captions read.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>The town's HUD, in the real town scene.</summary>
public sealed class TownHudTests
{
    /// <summary>A new game in the town, its objective notice closed.</summary>
    private static Kerbside.Engine.Core.Runtime StartTown()
    {
        // RethrowExceptions lets an exception from the game fail the test. The caller owns the
        // returned runtime and must dispose it.
        var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.OpenWorld);
        HeadlessHost.Advance(rt, 0.5f);
        rt.GetSystem<UiSystem>()!.ClickPath("Canvas/OpenWorldObjective/GotIt");
        return rt;
    }

    [Fact]
    public void The_exit_button_stays_clear_of_the_top_row_under_the_banners()
    {
        // Into the town from the menu, as a player comes.
        using var rig = new Kerbside.Tests.Game.Menu.MenuRig(r => r.Prefs.SetInt(PrefKeys.Profil, 1));
        var rt = rig.Rt;
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Play", "Canvas/Modes/OpenWorld");
        rig.Advance(0.1f);
        rig.Click("Canvas/Weather/Panel/Day");
        rig.Advance(8f);
        // The clicks and waits above prove nothing by themselves, so the test confirms it reached
        // the town before measuring anything.
        Assert.Equal(SceneIndex.OpenWorld, rt.Scenes.ActiveIndex);
        // A game started at the menu skipped the splash's ad start-up: the banners are shown here.
        Kerbside.Game.Ads.AdsManager.Instance!.ShowBanner();
        rig.Advance(0.5f);
        // The layout under test exists only while banners show; without this check the overlap
        // test could pass on the layout without them.
        Assert.True(rt.FindPath("Canvas", false)!.GetComponent<Kerbside.Game.Ads.BannerClearance>()!.Cleared, "the banners show");

        // No car is entered here, so the button is looked up while inactive and switched on by
        // hand, then frames run before its rectangle is read.
        rt.FindPath("Canvas/CarButtons/ExitCar", true)!.SetActive(true);
        HeadlessHost.Advance(rt, 0.1f);
        var exit = UiRect.Of(rt.FindPath("Canvas/CarButtons/ExitCar", false)!).ScreenRect;
        foreach (var path in new[] { "Canvas/PhoneButton", "Canvas/PauseButton" })
        {
            var other = UiRect.Of(rt.FindPath(path, false)!).ScreenRect;
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so touching edges pass: with one ending at 100 and the other starting at
            // 100, 100 < 100 is false.
            var overlap = exit.X < other.Right && other.X < exit.Right && exit.Y < other.Bottom && other.Y < exit.Bottom;
            Assert.False(overlap, $"ExitCar {exit} overlaps {path} {other}");
        }
    }

    [Theory]
    [InlineData("Canvas/PauseButton", "Canvas/PausePanel")]
    [InlineData("Canvas/PhoneButton", "Canvas/MobilePanel")]
    [InlineData("Canvas/PlayerControls/CallCar", "Canvas/PlayerControls/CarSelection")]
    public void An_open_panel_covers_the_phone_and_pause_buttons(string opener, string panelPath)
    {
        using var rt = StartTown();
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath(opener));
        HeadlessHost.Advance(rt, 2f);
        var panel = rt.FindPath(panelPath, false)!;
        Assert.True(panel.ActiveInHierarchy);

        foreach (var path in new[] { "Canvas/PhoneButton", "Canvas/PauseButton" })
        {
            // The hit at the button's centre must belong to the open panel or its children.
            // Hitting nothing fails too, as a press there would not be absorbed.
            var hit = ui.HitTest(UiRect.Of(rt.FindPath(path, false)!).ScreenRect.Center);
            Assert.True(hit != null && hit.Transform.IsChildOf(panel.Transform), $"{path} takes presses through {panelPath} ({hit?.Object.Name} is on top)");
        }
    }

    [Fact]
    public void The_call_a_car_list_names_the_cars_and_offers_only_the_unlocked_ones()
    {
        using var rt = StartTown();
        var ui = rt.GetSystem<UiSystem>()!;
        const string List = "Canvas/PlayerControls/CarSelection/Panel/";
        Assert.True(ui.ClickPath("Canvas/PlayerControls/CallCar"));
        HeadlessHost.Advance(rt, 0.1f);

        // First throws when nothing matches, so a new game must have at least one locked and one
        // unlocked car.
        var locked = Enumerable.Range(0, OpenWorldRoster.Count).First(i => !OpenWorldRoster.IsUnlocked(rt.Prefs, i));
        var open = Enumerable.Range(0, OpenWorldRoster.Count).First(i => OpenWorldRoster.IsUnlocked(rt.Prefs, i));
        UiButton Car(int i) => rt.FindPath(List + "Car" + i, false)!.GetComponent<UiButton>()!;
        string Caption(int i) => rt.FindPath(List + $"Car{i}/Text", false)!.GetComponent<UiText>()!.Text;
        Assert.True(Car(open).Interactable);
        Assert.False(Car(locked).Interactable);
        Assert.DoesNotMatch("^[1-5](st|nd|rd|th)", Caption(open));
        Assert.EndsWith("locked", Caption(locked));
        // Looking disabled is not enough: the click itself must be refused.
        Assert.False(ui.ClickPath(List + "Car" + locked));

        // Unlocked meanwhile (the phone's video): offered the next time the list opens.
        rt.Prefs.SetInt(OpenWorldRoster.UnlockKeys[locked], 1);
        // The list is still open when the unlock is stored, so it is closed and opened again
        // before the same row is checked.
        Assert.True(ui.ClickPath(List + "Close"));
        Assert.True(ui.ClickPath("Canvas/PlayerControls/CallCar"));
        HeadlessHost.Advance(rt, 0.1f);
        Assert.True(Car(locked).Interactable);
    }
}

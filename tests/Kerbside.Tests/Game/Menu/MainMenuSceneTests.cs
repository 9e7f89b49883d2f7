/*
 * Runs the real main menu scene headlessly and checks which levels, modes and weathers it opens,
 * what it stores and where its buttons lead. OpenMenu creates a runtime, lets the test seed prefs,
 * then starts the scene; AtModes builds on it and clicks on to the modes panel. From there tests
 * press buttons by canvas path through UiSystem, advance simulated time, and read the outcome from
 * CarMainMenu.ins, the object tree or the prefs. CarMainMenu.ins is static, so it must be read
 * after the test's own runtime has started.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The real menu scene, as a player meets it: locks, notices, coins and the way into a level.</summary>
public sealed class MainMenuSceneTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it. Prefs are seeded between Create
    /// and Start because the menu settles its locks and notices from them while starting; seeding
    /// later would leave the fresh-install state on screen. The short advance gives the scene time
    /// to load and start before a test looks at it.
    /// </summary>
    private static Runtime OpenMenu(Action<Runtime>? prefs = null)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        prefs?.Invoke(rt);
        KerbsideGame.Start(rt, SceneIndex.MainMenu);
        HeadlessHost.Advance(rt, 0.1f);
        return rt;
    }

    private static bool Open(UiButton b) => b.Interactable;

    /// <summary>A menu with a profile made, past the privacy notice, at the modes panel.</summary>
    private static Runtime AtModes(Action<Runtime>? prefs = null)
    {
        var rt = OpenMenu(r =>
        {
            // With this flag set, Play leads straight to the modes panel. Without it the profile
            // panel comes first and Create has to be pressed, as the ad-opened levels test does.
            // The caller's seeding runs afterwards, so it can override this value.
            r.Prefs.SetInt("Profil", 1);
            prefs?.Invoke(r);
        });
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath("Canvas/Privacy/Panel/Accept"));
        Assert.True(ui.ClickPath("Canvas/Main/Play"));
        return rt;
    }

    /// <summary>Which of the settings panel's <paramref name="buttons"/> are marked as the current choice.</summary>
    private static string[] Marked(Runtime rt, params string[] buttons) => buttons
        .Where(n => rt.FindPath("Canvas/Settings/Panel/" + n, includeInactive: true)!.GetComponent<UiImage>()!.Color == Kerbside.Game.Content.UiTheme.Primary)
        .ToArray();

    [Fact]
    public void Fresh_install_opens_only_the_first_level_of_each_mode_and_shows_the_privacy_notice()
    {
        using var rt = OpenMenu();
        var menu = CarMainMenu.ins!;
        foreach (var grid in new[] { menu.parking, menu.EasyParkingMode, menu.Drive, menu.stunt })
        {
            // Each grid is checked on both sides: index 0 must be open and everything after it
            // locked, so a menu that opened too much would fail as well.
            Assert.True(Open(grid[0]));
            Assert.All(grid.Skip(1), b => Assert.False(Open(b)));
        }

        Assert.True(menu.selectparkingimage[0].ActiveSelf);
        Assert.True(menu.lockedparkingimage[1].ActiveSelf);
        Assert.True(menu.privacypanel!.ActiveSelf);
        // The menu writes this flag by showing the notice, before Accept is pressed. It is the
        // same key the returning-visit test seeds to skip the notice.
        Assert.Equal(1, rt.Prefs.GetInt("IsPrivacypanelshow"));
        // Active means still locked here, whatever the field names suggest. Unlockedparkingimage
        // belongs to the stunt mode: it is gone once drive progress has set UnlockedStunt.
        Assert.True(menu.Unlockedparkingimage!.ActiveSelf);
        Assert.True(menu.Unlockednightimage!.ActiveSelf);
        Assert.Equal("0", menu.coins[0].Text);
    }

    /// <summary>
    /// The stored number is the zero-based index of the last open level, so one more button than
    /// the number is open: 5 opens indexes 0 to 5, which is six buttons.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(9, 10)]
    [InlineData(10, 10)] // past the last button: nothing beyond the authored open state changes
    public void Progress_opens_every_level_up_to_the_unlock_key(int unlocked, int expectedOpen)
    {
        using var rt = OpenMenu(r => r.Prefs.SetInt("ParkingLevelUnlocked", unlocked));
        var grid = CarMainMenu.ins!.parking;
        Assert.Equal(expectedOpen, grid.Count(Open));
        // The count alone would also pass with a gap in the row; this proves the open buttons are
        // the first ones, without a hole.
        Assert.All(grid.Take(expectedOpen), b => Assert.True(Open(b)));
    }

    /// <summary>
    /// Level indexes start at zero, so a stored 3 means the fourth level is reached. The menu
    /// itself turns that into UnlockedStunt = 1 during start-up, with no click needed.
    /// </summary>
    [Fact]
    public void Reaching_the_fourth_drive_level_unlocks_stunt_without_an_ad()
    {
        using var rt = OpenMenu(r => r.Prefs.SetInt("DriveModeLevelUnlocked", 3));
        Assert.False(CarMainMenu.ins!.Unlockedparkingimage!.ActiveSelf);
        Assert.Equal(1, rt.Prefs.GetInt("UnlockedStunt"));
    }

    [Fact]
    public void A_returning_visit_skips_the_privacy_notice()
    {
        using var rt = OpenMenu(r => r.Prefs.SetInt("IsPrivacypanelshow", 1));
        Assert.False(CarMainMenu.ins!.privacypanel!.ActiveSelf);
        Assert.True(CarMainMenu.ins.mainmenupanel!.ActiveSelf);
    }

    /// <summary>
    /// A level can open in two ways: through mode progress, or through its own ELvl key. Here
    /// progress is untouched, so index 0 is open by default and 3 and 7 come from the seeded keys,
    /// giving 0, 3, 7 with locked levels between them.
    /// </summary>
    [Fact]
    public void Ad_opened_levels_stay_open_once_the_grid_is_shown()
    {
        using var rt = OpenMenu(r =>
        {
            r.Prefs.SetInt("ELvl3", 1);
            r.Prefs.SetInt("ELvl7", 1);
        });
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath("Canvas/Privacy/Panel/Accept"));
        Assert.True(ui.ClickPath("Canvas/Main/Play"));
        Assert.True(ui.ClickPath("Canvas/Profile/Panel/Create"));
        Assert.True(ui.ClickPath("Canvas/Modes/EasyParking"));
        // The per-level keys are checked with the grid on screen, so it gets a few frames after
        // the mode card is pressed.
        HeadlessHost.Advance(rt, 0.1f);

        var grid = CarMainMenu.ins!.EasyParkingMode;
        Assert.Equal(new[] { 0, 3, 7 }, Enumerable.Range(0, grid.Count).Where(i => Open(grid[i])).ToArray());
        Assert.True(CarMainMenu.ins.selectEasyParkingModeimage[7].ActiveSelf);
        Assert.Equal("EasyParkingMode", rt.Prefs.GetString("mod"));
    }

    [Fact]
    public void Picking_a_level_and_the_weather_loads_the_mode_scene_with_that_level()
    {
        using var rt = AtModes();
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath("Canvas/Modes/Drive"));
        HeadlessHost.Advance(rt, 0.1f);
        Assert.True(ui.ClickPath("Canvas/GridDrive/Levels/Level0"));
        Assert.True(ui.ClickPath("Canvas/Weather/Panel/Day"));
        // Choosing the weather starts the move to the level; six simulated seconds leave room for
        // the transition before the active scene is checked.
        HeadlessHost.Advance(rt, 6f);

        Assert.Equal(SceneIndex.Drive, rt.Scenes.ActiveIndex);
        Assert.Equal("day", rt.Prefs.GetString("weather"));
        Assert.Equal("NormalPlay", rt.Prefs.GetString("IsOpenWorldMode"));
        Assert.Equal(0, rt.Prefs.GetInt("CarWhichLevelIsSelected"));
    }

    [Fact]
    public void Locked_levels_cannot_be_clicked()
    {
        using var rt = AtModes();
        var ui = rt.GetSystem<UiSystem>()!;
        ui.ClickPath("Canvas/Modes/Parking");
        HeadlessHost.Advance(rt, 0.1f);
        Assert.False(ui.ClickPath("Canvas/GridParking/Levels/Level4"));
        // Picking a level is what brings up the weather panel, so its staying hidden shows that
        // the refused click had no effect further on.
        Assert.False(rt.FindPath("Canvas/Weather", includeInactive: true)!.ActiveSelf);
    }

    /// <summary>
    /// The stored numbers do not follow the order of quality: 0 is Medium, 1 is Low and 3 is High.
    /// </summary>
    [Theory]
    [InlineData(0, "Medium")]
    [InlineData(1, "Low")]
    [InlineData(3, "High")]
    public void The_settings_panel_marks_the_stored_graphics_choice_and_follows_a_new_one(int stored, string shown)
    {
        using var rt = OpenMenu(r => r.Prefs.SetInt(PrefKeys.G, stored));
        var ui = rt.GetSystem<UiSystem>()!;
        // The local function hides the static helper of the same name, so the call has to be
        // qualified with the class name.
        string[] Marked() => MainMenuSceneTests.Marked(rt, "Low", "Medium", "High");

        Assert.True(ui.ClickPath("Canvas/Privacy/Panel/Accept"));
        Assert.True(ui.ClickPath("Canvas/Main/Settings"));
        Assert.Equal([shown], Marked());

        // The second press must differ from the current choice, or the mark would have nothing to
        // follow: High goes to Low, Low and Medium go to High.
        var other = shown == "High" ? "Low" : "High";
        Assert.True(ui.ClickPath("Canvas/Settings/Panel/" + other));
        Assert.Equal([other], Marked());
    }

    [Fact]
    public void The_settings_panel_marks_the_current_controller_and_follows_a_new_one()
    {
        using var rt = OpenMenu();
        var ui = rt.GetSystem<UiSystem>()!;
        string[] Marked() => MainMenuSceneTests.Marked(rt, "Arrows", "Steering", "Tilt");

        // Set after the menu has started but before the panel opens, so the mark has to come from
        // the current setting and not from one read at start-up.
        Kerbside.Platform.Vehicles.VehicleSettings.Instance.mobileController = Kerbside.Platform.Vehicles.MobileController.SteeringWheel;
        Assert.True(ui.ClickPath("Canvas/Privacy/Panel/Accept"));
        Assert.True(ui.ClickPath("Canvas/Main/Settings"));
        Assert.Equal(["Steering"], Marked());

        Assert.True(ui.ClickPath("Canvas/Settings/Panel/Tilt"));
        Assert.Equal(["Tilt"], Marked());
    }

    [Theory]
    [InlineData("Night", "night", "UnlockedNight")]
    [InlineData("Rain", "rainy", "UnlockedRain")]
    public void A_locked_weather_is_not_chosen_by_a_press_on_its_lock_only_once_unlocked(string button, string value, string key)
    {
        // Shared by the locked and the unlocked run. The last click's result is left unchecked
        // because the two runs differ there; each judges the stored prefs instead.
        void Choose(Runtime rt)
        {
            var ui = rt.GetSystem<UiSystem>()!;
            Assert.True(ui.ClickPath("Canvas/Modes/Parking"));
            HeadlessHost.Advance(rt, 0.1f);
            Assert.True(ui.ClickPath("Canvas/GridParking/Levels/Level0"));
            HeadlessHost.Advance(rt, 0.1f);

            // The press lands on the lock overlay that covers the button.
            ui.ClickPath("Canvas/Weather/Panel/" + button);
            HeadlessHost.Advance(rt, 0.1f);
        }

        // The block disposes the locked runtime before the second menu opens, so the two never
        // share the game's static instances.
        using (var locked = AtModes())
        {
            Choose(locked);
            Assert.NotEqual(value, locked.Prefs.GetString("weather"));
            // Pressing the lock must neither choose the weather nor unlock it, and the panel stays
            // open for another choice.
            Assert.NotEqual(1, locked.Prefs.GetInt(key));
            Assert.True(locked.FindPath("Canvas/Weather", includeInactive: true)!.ActiveSelf);
        }

        using var open = AtModes(r => r.Prefs.SetInt(key, 1));
        Choose(open);
        Assert.Equal(value, open.Prefs.GetString("weather"));
    }

    [Fact]
    public void The_locked_stunt_card_does_not_open_the_stunt_levels_until_unlocked()
    {
        using var rt = AtModes();
        var ui = rt.GetSystem<UiSystem>()!;
        ui.ClickPath("Canvas/Modes/Stunt");
        HeadlessHost.Advance(rt, 0.1f);
        Assert.False(rt.FindPath("Canvas/GridStunt", includeInactive: true)!.ActiveSelf);
        Assert.True(rt.FindPath("Canvas/Modes", includeInactive: true)!.ActiveSelf);

        // The unlock takes effect in the running menu: the same card that did nothing before opens
        // the grid on the next press, without a reload.
        CarMainMenu.ins!.UnlockStuntWithAds();
        Assert.True(ui.ClickPath("Canvas/Modes/Stunt"));
        HeadlessHost.Advance(rt, 0.1f);
        Assert.True(rt.FindPath("Canvas/GridStunt", includeInactive: true)!.ActiveSelf);
    }

    /// <summary>
    /// Open world has no level grid, so its card opens the weather panel directly and Back must
    /// return to the modes. Drive passes through its grid and must return there.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Modes/Drive", "Canvas/GridDrive/Levels/Level0", "Canvas/GridDrive")]
    [InlineData("Canvas/Modes/OpenWorld", null, "Canvas/Modes")]
    public void Back_from_the_weather_returns_to_where_it_was_opened(string mode, string? level, string back)
    {
        using var rt = AtModes();
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath(mode));
        HeadlessHost.Advance(rt, 0.1f);
        if (level != null)
        {
            Assert.True(ui.ClickPath(level));
        }

        Assert.True(ui.ClickPath("Canvas/Weather/Panel/Back"));
        HeadlessHost.Advance(rt, 0.1f);
        Assert.False(rt.FindPath("Canvas/Weather", includeInactive: true)!.ActiveSelf);
        // ActiveInHierarchy also requires the parents to be active, so the panel returned to is
        // really on show and not just flagged active under a hidden parent.
        Assert.True(rt.FindPath(back, includeInactive: true)!.ActiveInHierarchy);
        Assert.Equal(SceneIndex.MainMenu, rt.Scenes.ActiveIndex);
    }
}

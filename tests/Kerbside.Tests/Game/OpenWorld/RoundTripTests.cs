/*
 * Follows a mission through the prefs that carry it between scenes. Career progress decides the
 * tag of each town trigger; touching one stores its kind and level and opens a DrivingMissionStart
 * panel, whose Accept loads the level scene, and a win there returns to the town. Most tests use
 * TownRig, where cars can be placed by hand and progress is written before LoadTown. Those that
 * need real doors or the real menu start the whole game through KerbsideGame and advance it by
 * time.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>From the menu into the town, from a town trigger into a career level and straight back.</summary>
public sealed class RoundTripTests
{
    /// <summary>
    /// Tags count levels from one and the code from zero, so "EasyOpen10" is level 9. Parsing and
    /// Tag must undo each other, which the last check holds.
    /// </summary>
    [Theory]
    [InlineData("DrivingOpen1", "Driving", 0, 5)]
    [InlineData("DrivingOpen5", "Driving", 4, 5)]
    [InlineData("StuntOpen3", "Stunt", 2, 3)]
    [InlineData("EasyOpen10", "Easy", 9, 4)]
    [InlineData("HardOpen7", "Hard", 6, 2)]
    public void Each_level_tag_names_its_kind_level_and_scene(string tag, string kind, int level, int scene)
    {
        Assert.True(MissionLevels.TryParseTag(tag, out var k, out var l));
        Assert.Equal((kind, level), (k, l));
        Assert.Equal(scene, MissionLevels.SceneOf(k));
        Assert.Equal(tag, MissionLevels.Tag(kind, level));
    }

    /// <summary>
    /// Covers the edges of the range: 6 is past the fifth driving level, 0 is below the first and
    /// 11 is past the tenth easy one. "HardOpen01" fails too, so each level has a single spelling.
    /// </summary>
    [Theory]
    [InlineData("DrivingOpen6")]
    [InlineData("StuntOpen0")]
    [InlineData("EasyOpen11")]
    [InlineData("HardOpen01")]
    [InlineData("Player")]
    [InlineData("")]
    public void Other_tags_are_no_level(string tag) => Assert.False(MissionLevels.TryParseTag(tag, out _, out _));

    [Fact]
    public void Each_named_trigger_offers_the_next_career_level_of_its_kind()
    {
        using var rig = new TownRig();
        // The stored number is also the zero-based index of the next level: 3 gives "EasyOpen4".
        // Kinds with nothing stored read 0 and offer level 1, and the 9 below is held at the last
        // driving level, "DrivingOpen5".
        rig.Rt.Prefs.SetInt(PrefKeys.EasyParkingModeLevelUnlocked, 3);
        rig.Rt.Prefs.SetInt(PrefKeys.DriveModeLevelUnlocked, 9); // beyond the last: the last level
        rig.LoadTown();
        var tags = rig.Parts.Triggers.ToDictionary(t => t.Key, t => t.Value.Tag);
        Assert.Equal(new Dictionary<string, string> { ["Driving"] = "DrivingOpen5", ["Stunt"] = "StuntOpen1", ["Easy"] = "EasyOpen4", ["Hard"] = "HardOpen1" }, tags);
    }

    [Fact]
    public void A_town_level_won_loads_the_town_again_without_a_panel_or_progress()
    {
        using var rig = new TownRig();
        rig.Rt.Prefs.SetString(PrefKeys.IsOpenWorldMode, GameModes.OpenWorldModeValue);
        rig.Rt.Prefs.SetInt(PrefKeys.EasyParkingModeLevelUnlocked, 3);
        rig.LoadTown();
        var start = rig.Parts.StartPanel;
        Assert.False(start.Object.ActiveSelf);

        // Drive into the Easy marker.
        var car = rig.Cars[0];
        // Body and transform are both moved, so that they agree on the place when the next physics
        // step looks for overlaps.
        car.Rigid!.Position = TownRig.TriggerAt(MissionLevels.Easy);
        car.Transform.Position = TownRig.TriggerAt(MissionLevels.Easy);
        rig.Step(3);
        Assert.True(start.Object.ActiveSelf);
        Assert.Equal("Easy", rig.Rt.Prefs.GetString(PrefKeys.OpenWorld));
        // Zero-based, so this 3 is the level tagged "EasyOpen4", and it is the same index looked
        // up in levels after the scene change.
        Assert.Equal(3, rig.Rt.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected));
        // Objective has one entry for each kind, and only the third, Easy, may show.
        Assert.Equal(new[] { false, false, true, false }, start.Objective.Select(o => o!.ActiveSelf));

        Assert.True(start.Object.FindChild("Panel/Accept")!.GetComponent<UiButton>()!.Click());
        // Checked before any step: the loading screen shows with the click itself, while the scene
        // changes in the frames after it.
        Assert.True(rig.Parts.Loading.ActiveSelf);
        Assert.Equal(GameModes.OpenWorld, rig.Rt.Prefs.GetString(PrefKeys.Mode));
        rig.Step(3);
        Assert.Equal(SceneIndex.EasyParkingMode, rig.Rt.Scenes.ActiveIndex);

        // The level from the town is the one shown.
        var fromTown = rig.Rt.FindPath("DrivingLevelOpenWorld", includeInactive: true)!.GetComponent<DrivingLevelOpenWorld>()!;
        Assert.True(fromTown.levels[3]!.ActiveSelf);
        // Together with the line above, this proves that no other level was left active beside the
        // chosen one.
        Assert.Equal(1, fromTown.levels.Count(l => l!.ActiveSelf));

        // Reports the win directly instead of parking the car; ins has to be the manager of the
        // level scene just loaded.
        CarSceneManager.ins!.onlevelcomplete();
        rig.Step(2);
        Assert.Equal(SceneIndex.OpenWorld, rig.Rt.Scenes.ActiveIndex);
        // Progress must stay at 3, because a win reached from the town does not count for the
        // career.
        Assert.Equal(3, rig.Rt.Prefs.GetInt(PrefKeys.EasyParkingModeLevelUnlocked));
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
    }

    /// <summary>
    /// The open panel is imitated by hand, with the panel shown and the clock stopped, so the
    /// checks prove that GiveUp itself hides the panel and lets time run again.
    /// </summary>
    [Fact]
    public void Giving_up_closes_the_start_panel_and_leaves_the_scene()
    {
        using var rig = new TownRig();
        rig.LoadTown();
        rig.Rt.Prefs.SetString(PrefKeys.OpenWorld, MissionLevels.Hard);
        var start = rig.Parts.StartPanel;
        start.Object.SetActive(true);
        rig.Rt.Clock.TimeScale = 0f;
        start.GiveUp();
        rig.Step(2);
        Assert.False(start.Object.ActiveSelf);
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.Equal(SceneIndex.OpenWorld, rig.Rt.Scenes.ActiveIndex);
    }

    [Fact]
    public void Leaving_a_car_that_stands_in_a_marker_does_not_offer_the_level_again()
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.OpenWorld);
        HeadlessHost.Advance(rt, 0.5f);
        var start = rt.FindObjectOfType<DrivingMissionStart>(includeInactive: true)!;
        // The town holds several doors, but only the car that is active in the hierarchy can be
        // entered.
        var doors = rt.FindObjectsOfType<CarEnterExit>().First(d => d.carController.Exists() && d.carController!.Object.ActiveInHierarchy);
        var car = doors.carController!;
        doors.EnterCar();
        var marker = rt.Find(OpenWorldMissions.TriggerPrefix + MissionLevels.Easy)!.Transform.Position;
        // The car is teleported while being driven, so the marker meets it as it would a car
        // driven in.
        car.Teleport(marker + new Vector3(0f, 0.3f, 0f), car.Transform.Rotation);
        HeadlessHost.Advance(rt, 1f);
        Assert.True(start.Object.ActiveSelf, "driving into the marker offers its level");
        start.GiveUp();
        HeadlessHost.Advance(rt, 0.5f);

        // The car still stands inside the marker, so getting out must not count as a new arrival;
        // the second that follows gives a wrong offer time to appear.
        doors.ExitCar();
        HeadlessHost.Advance(rt, 1f);
        Assert.False(start.Object.ActiveSelf, "leaving the car offered the level again");
    }

    /// <summary>
    /// The picture position is shared between panels rather than kept in each one: first, other,
    /// first must show sprites 0, 1 and 2.
    /// </summary>
    [Fact]
    public void The_start_panel_picture_moves_on_each_time_a_panel_opens_across_panels()
    {
        using var rig = new TownRig();
        rig.LoadTown();
        var first = rig.Parts.StartPanel;
        var second = rig.Rt.CreateObject("Second start");
        // Switched off before the component is added, so that its setup does not count as an
        // opening and use up a picture.
        second.SetActive(false);
        var other = second.AddComponent<DrivingMissionStart>();
        other.targetImage = rig.Rt.CreateObject("Picture").AddComponent<UiImage>();
        // Both panels need the same list in the same order, or the names collected below could not
        // be compared with one sequence.
        other.sprites.AddRange(first.sprites);

        var shown = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            var panel = i == 1 ? other : first;
            panel.Object.SetActive(true);
            shown.Add(panel.targetImage!.Sprite);
            panel.Object.SetActive(false);
        }

        Assert.Equal(first.sprites.Take(3), shown);
    }

    [Fact]
    public void The_menus_open_world_entry_stores_the_mode_and_loads_the_town_after_the_weather()
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Prefs.SetInt(PrefKeys.Profil, 1);
        // Starts from the opposite value, so the later check proves that the click changed it.
        rt.Prefs.SetString(PrefKeys.IsOpenWorldMode, GameModes.NormalPlayValue);
        KerbsideGame.Start(rt, SceneIndex.MainMenu);
        HeadlessHost.Advance(rt, 0.1f);
        var ui = rt.GetSystem<UiSystem>()!;
        // The clicks follow the order of the menu, and each must report success, so a panel that
        // failed to open stops the test at that step.
        Assert.True(ui.ClickPath("Canvas/Privacy/Panel/Accept"));
        Assert.True(ui.ClickPath("Canvas/Main/Play"));
        Assert.True(ui.ClickPath("Canvas/Modes/OpenWorld"));
        // Raw key names and values are used instead of the constants, so a change to what is
        // stored on disk shows up here.
        Assert.Equal("OpenWorld", rt.Prefs.GetString("mod"));
        Assert.Equal("OpenWorldMode", rt.Prefs.GetString("IsOpenWorldMode"));
        Assert.True(ui.ClickPath("Canvas/Weather/Panel/Day"));
        HeadlessHost.Advance(rt, 6f);
        Assert.Equal(SceneIndex.OpenWorld, rt.Scenes.ActiveIndex);
    }
}

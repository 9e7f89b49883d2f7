/*
 * Plays the shipped levels in their real scenes and follows their objectives from start to result:
 * countdowns, reverse finishes, parking points, and the opening with its hint and skip.
 * CountdownLevels and ReverseFinishLevels pick their rows from the level data, so a level that
 * gains such an objective is covered without a change here. The reverse tests share one path:
 * LineUp places the car before the bay, DriveInAndStop brings it to rest inside, and Judge reports
 * how it stands. Car and CarSceneManager.ins reflect the scene now loaded, so they are read after
 * Play.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Game.Content;

/// <summary>The objectives of the shipped levels, in the real career scenes: countdowns, reverse finishes, parking points, the opening skip.</summary>
public sealed class LevelObjectiveSceneTests
{
    public static TheoryData<string, int> CountdownLevels() => Levels(l => l.Countdown > 0);

    public static TheoryData<string, int> ReverseFinishLevels() => Levels(l => l.Finish.Tag == LevelTags.ReverseParkingPoint);

    /// <summary>
    /// Keeps the levels of all career modes that meet the condition. The row carries mode and index
    /// rather than the level itself, so each test loads its own.
    /// </summary>
    private static TheoryData<string, int> Levels(Func<LevelData, bool> which)
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in GameModes.Career)
        {
            foreach (var level in LevelLibrary.LoadMode(mode).Where(which))
            {
                data.Add(mode, level.Index);
            }
        }

        return data;
    }

    /// <summary>
    /// Looked up on each use, so it follows the registry when another scene is played. It is null
    /// until a level with a car has come up.
    /// </summary>
    private static VehicleController Car => VehicleRegistry.Instance.ActivePlayerVehicle!;

    /// <summary>
    /// Inactive objects are found as well, so a test can check that something is hidden instead of
    /// failing to find it.
    /// </summary>
    private static SceneObject Find(ContentRig rig, string path) => rig.Rt.FindPath(path, includeInactive: true)!;

    [Theory]
    [MemberData(nameof(CountdownLevels))]
    public void A_countdown_fails_the_level_when_its_time_runs_out_with_the_car_left_standing(string mode, int index)
    {
        using var rig = new ContentRig();
        var seconds = LevelLibrary.Load(mode, index).Countdown;
        rig.Play(mode, index, seconds: 1f);
        var label = Find(rig, $"Levels/Level{index}/CountdownCanvas/Countdown/Time").GetComponent<UiText>()!;
        Assert.True(label.Object.ActiveInHierarchy);
        // The label still reads the full time one second in. A countdown of 90 splits into 90 / 60
        // = 1 and 90 % 60 = 30.
        Assert.Equal(CarSceneTimer.Format((int)seconds / 60, (int)seconds % 60), label.Text);
        var spawn = Car.Transform.Position;

        // Half a second before the end: the last second shows and the level is still on.
        rig.Run(seconds - 1.5f);
        Assert.Equal("00:01", label.Text);
        Assert.Equal(LevelOutcome.Playing, CarSceneManager.ins!.Outcome);

        // The runs add up to 1 + (seconds - 1.5) + 1, which is half a second past the end of the
        // countdown.
        rig.Run(1f);
        Assert.Equal(LevelOutcome.Failed, CarSceneManager.ins.Outcome);
        Assert.True(Find(rig, "Canvas/Failed").ActiveSelf);
        Assert.True(rig.Rt.Log.Contains("Level countdown ran out."));
        Assert.True(rig.Rt.Log.Contains($"Level failed: {mode} level {index}"));
        // The car must not have rolled away, so that the clock and not a collision or a fall
        // explains the failure.
        Assert.True(Vector3.Distance(spawn, Car.Transform.Position) < 0.3f, "the car stood still");
    }

    [Theory]
    [MemberData(nameof(CountdownLevels))]
    public void A_careful_drive_of_the_route_beats_the_countdown(string mode, int index)
    {
        // Guards the data: a countdown the validator lets through leaves the careful drive its time.
        var level = LevelLibrary.Load(mode, index);
        Assert.True(level.Countdown >= LevelValidator.CarefulDriveSeconds(level), $"{level.Countdown} s for {LevelValidator.CarefulDriveSeconds(level):0} s of driving");
    }

    /// <summary>Puts the car 4.5 m out of the bay on the line of its finish pose, at rest, facing out or in.</summary>
    private static void LineUp(LevelData level, bool facingOut)
    {
        var pose = level.Finish.Pose;
        // The finish pose faces out of the bay, so its forward direction leads to the spot in
        // front of it.
        var at = pose.Position + (pose.Forward * 4.5f);
        var yaw = facingOut ? pose.Yaw : pose.Yaw + 180f;
        // The car keeps its current height, as the pose's own height need not be that of a car
        // standing on its wheels.
        Car.Teleport(new Vector3(at.X, Car.Transform.Position.Y, at.Z), LevelMath.YawRotation(yaw));
    }

    [Theory]
    [MemberData(nameof(ReverseFinishLevels))]
    public void Backing_into_the_bay_of_a_reverse_parking_level_completes_it(string mode, int index)
    {
        using var rig = new ContentRig();
        var level = LevelLibrary.Load(mode, index);
        rig.Play(mode, index, seconds: 3f);
        LineUp(level, facingOut: true);
        // Gives the teleported car a moment to settle on its wheels before it is driven.
        rig.Run(0.3f);

        DriveInAndStop(rig, Key.S);
        // The finish may be recognised a little after the car stops, so up to 60 more frames are
        // allowed, ending as soon as it starts.
        for (var i = 0; i < 60 && !CarSceneManager.ins!.Finishing; i++)
        {
            rig.Run(ContentRig.Frame);
        }

        Assert.True(CarSceneManager.ins!.Finishing, $"the car stopped in the bay, backed in ({Judge(rig).Standing}, {Judge(rig).Overhang:0.00} m out)");
        rig.Run(0.1f);
        Assert.True(Find(rig, "Canvas/Prompts/Reverse").ActiveSelf);
        Assert.False(CarSceneManager.ins.contro!.ActiveSelf);
        // The car is frozen while the finish plays, so it cannot roll back out of the bay before
        // the level completes.
        Assert.Equal(RigidBodyConstraints.FreezeAll, Car.Rigid!.Constraints);
        Assert.True(Vector3.Distance(level.Finish.Pose.Position, Car.Transform.Position) < 0.6f);

        // Finishing only starts the wait; the outcome changes to Completed once FinishSeconds have
        // gone by.
        rig.Run(CarReverseParking.FinishSeconds);
        Assert.Equal(LevelOutcome.Completed, CarSceneManager.ins.Outcome);
        Assert.True(rig.Rt.Log.Contains($"Level completed: {mode} level {index}"));
        // Completing level 3, for instance, stores 4, the index of the next level.
        Assert.Equal(index + 1, rig.Rt.Prefs.GetInt(GameModes.UnlockKey(mode)!));
        Assert.Equal(0, rig.Rt.Prefs.GetInt("coins"));

        // The complete panel carries the rating prompt; the first tap opens the store page.
        var rating = Find(rig, "Canvas/Complete/RateUs").GetComponent<StarRating>()!;
        // Button 3 is the fourth star, counted from zero, hence the 4 lit stars expected below.
        Assert.True(rating.buttons[3]!.Click());
        rig.Run(0.6f);
        Assert.Equal(4, rating.Lit);
        Assert.True(rig.Rt.Log.Contains($"Open link: {MainMenuScene.StorePage}"));
    }

    [Theory]
    [MemberData(nameof(ReverseFinishLevels))]
    public void Nosing_into_the_bay_of_a_reverse_parking_level_wins_nothing(string mode, int index)
    {
        // A reverse bay points out: a car stopped in it nose first is 180 degrees off the bay's heading.
        using var rig = new ContentRig();
        var level = LevelLibrary.Load(mode, index);
        rig.Play(mode, index, seconds: 3f);
        LineUp(level, facingOut: false);
        rig.Run(0.3f);

        DriveInAndStop(rig, Key.W);
        // Waits longer than a real finish takes, so a win that was merely late would still be
        // caught.
        rig.Run(CarReverseParking.FinishSeconds + 0.2f);
        Assert.False(CarSceneManager.ins!.Finishing);
        Assert.Equal(LevelOutcome.Playing, CarSceneManager.ins.Outcome);
        // Shows that the car did reach the bay; without this the test would also pass for a car
        // that stopped short of it.
        Assert.True(Judge(rig).Overhang <= 0f, "the car stands inside the lines");
    }

    /// <summary>
    /// Asks for the single judge active in the hierarchy, that of the level being played. Single
    /// throws if there is none or more than one.
    /// </summary>
    private static ParkingBayJudge Judge(ContentRig rig) => rig.Rt.FindObjectsOfType<ParkingBayJudge>().Single(j => j.Object.ActiveInHierarchy);

    /// <summary>Drives with <paramref name="drive"/> until the car is about at its stop in the bay, then stops it with the handbrake.</summary>
    private static void DriveInAndStop(ContentRig rig, Key drive)
    {
        // Walking pace (about 6 km/h) on the drive key, then the handbrake over the bay's middle.
        var stop = Judge(rig).WorldCenter;
        // The frame limit keeps a stuck car from looping forever. The loop otherwise ends within
        // 0.4 m of the bay's centre, measured along the ground.
        for (var i = 0; i < 900 && LevelMath.GroundDistance(Car.Transform.Position, stop) > 0.4f; i++)
        {
            // The key is held below 6 and let go above it, which keeps a steady crawl in either
            // direction.
            rig.Rt.Input.SetKey(drive, Car.speed < 6f);
            rig.Run(ContentRig.Frame);
        }

        rig.Rt.Input.SetKey(drive, false);
        rig.Rt.Input.SetKey(Key.Space, true);
        // Braking ends once the speed is down to 0.5, or after 120 frames if the car never gets
        // that slow.
        for (var i = 0; i < 120 && Car.speed > 0.5f; i++)
        {
            rig.Run(ContentRig.Frame);
        }

        rig.Rt.Input.SetKey(Key.Space, false);
    }

    [Fact]
    public void Parking_points_on_the_way_are_collected_and_stay_collected_in_the_next_launch()
    {
        const string Mode = GameModes.EasyParkingMode;
        const int Index = 4;
        // The folder is declared outside both rigs and so outlives them, which lets the second
        // launch read what the first one stored.
        using var folder = new TempFolder();
        var ids = LevelLibrary.Load(Mode, Index).ParkingPoints.Select(p => p.Id).ToList();
        Assert.Equal(2, ids.Count);

        // The block ends the first game before the second opens the same preferences file, as
        // closing and launching again would.
        using (var rig = new ContentRig(new FilePrefsBacking(folder.PrefsPath)))
        {
            rig.Play(Mode, Index, seconds: 3f);
            var points = ids.Select(id => Find(rig, $"Levels/Level{Index}/Props/ParkingPoint{id}")).ToList();
            Assert.All(points, p => Assert.True(p.ActiveSelf));

            // Straight up the lane: the route runs through both points.
            rig.Rt.Input.SetKey(Key.W, true);
            // Stops as soon as both points are gone, with 600 frames as the limit for a car that
            // misses one.
            for (var i = 0; i < 600 && points.Any(p => p.ActiveSelf); i++)
            {
                rig.Run(ContentRig.Frame);
            }

            rig.Rt.Input.SetKey(Key.W, false);
            Assert.All(points, p => Assert.False(p.ActiveSelf));
        }

        using (var again = new ContentRig(new FilePrefsBacking(folder.PrefsPath)))
        {
            // Read before any level is played, so the values can only have come from the file.
            Assert.All(ids, id => Assert.Equal(1, again.Rt.Prefs.GetInt(id)));
            again.Play(Mode, Index, seconds: 1f);
            Assert.All(ids, id => Assert.False(Find(again, $"Levels/Level{Index}/Props/ParkingPoint{id}").ActiveSelf));

            // A reset asked for by the menu, then a level of the other parking mode: the reset
            // reaches these points too, though their scene is not loaded.
            again.Rt.Prefs.SetInt(ParkingPoint.ClearKey, 1);
            again.Play(GameModes.Parking, 9, seconds: 1f);
            // The request is used up by the reset; left at 1, it would wipe the points again on a
            // later load.
            Assert.Equal(0, again.Rt.Prefs.GetInt(ParkingPoint.ClearKey));
            // The keys are removed altogether, not set to 0.
            Assert.All(ids, id => Assert.False(again.Rt.Prefs.HasKey(id)));

            again.Play(Mode, Index, seconds: 1f);
            Assert.All(ids, id => Assert.True(Find(again, $"Levels/Level{Index}/Props/ParkingPoint{id}").ActiveSelf));
        }
    }

    [Theory]
    [InlineData(GameModes.Drive, 0)]
    [InlineData(GameModes.Parking, 5)]
    public void The_level_hint_is_typed_out_under_the_banner_and_the_skip_puts_the_opening_away(string mode, int index)
    {
        using var rig = new ContentRig();
        var hint = LevelLibrary.Load(mode, index).Hint;
        rig.Play(mode, index, seconds: 0.5f);
        var panel = Find(rig, $"Levels/Level{index}/InstructionsCanvas/Instructions");
        var text = panel.FindChild("Text")!.GetComponent<UiText>()!;
        // Half a second in, the text must be a true beginning of the hint: neither empty nor
        // already complete.
        Assert.True(text.Text.Length > 0 && text.Text.Length < hint.Length && hint.StartsWith(text.Text, StringComparison.Ordinal), text.Text);
        // The typing gets its full length in letter times on top of the half second already run,
        // so the last letter is out by then.
        rig.Run(hint.Length * CarTextTyper.LetterSeconds);
        Assert.Equal(hint, text.Text);

        var intro = Find(rig, "EnableCutScene/Intro0");
        var banner = Find(rig, $"Levels/Level{index}/LevelCanvas/Banner");
        var skip = Find(rig, $"Canvas/Skip{index}");
        Assert.True(panel.ActiveSelf && banner.ActiveSelf && skip.ActiveSelf);

        // The remote flag is off in a fresh game: the skip needs no ad.
        Assert.True(skip.GetComponent<UiButton>()!.Click());
        // No frame is run after the click, so the skip must clear the opening within the click
        // itself.
        Assert.False(panel.ActiveSelf);
        Assert.False(banner.ActiveSelf);
        Assert.False(intro.ActiveSelf);
        Assert.False(skip.ActiveSelf);
        Assert.Equal(LevelOutcome.Playing, CarSceneManager.ins!.Outcome);
        // Skipping the opening must not be mistaken for skipping the level: the same scene stays
        // loaded and the level is still being played.
        Assert.Equal(GameModes.SceneOf(mode), rig.Rt.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_horn_hint_shows_on_the_drive_levels_that_grade_the_horn(int index, bool shown)
    {
        using var rig = new ContentRig();
        rig.Play(GameModes.Drive, index);

        Assert.Equal(shown, Find(rig, "Canvas/YHornB").ActiveSelf);
    }

    [Fact]
    public void Unskipped_the_opening_goes_by_itself()
    {
        using var rig = new ContentRig();
        // Runs half a second past the opening's length without touching the skip button, so only
        // the timer can have put these away.
        rig.Play(GameModes.Drive, 1, seconds: RuleContent.OpeningSeconds + 0.5f);

        Assert.False(Find(rig, "Levels/Level1/InstructionsCanvas/Instructions").ActiveSelf);
        Assert.False(Find(rig, "Levels/Level1/LevelCanvas/Banner").ActiveSelf);
        Assert.False(Find(rig, "Canvas/Skip1").ActiveSelf);
        Assert.False(Find(rig, "EnableCutScene/Intro0").ActiveSelf);
    }
}

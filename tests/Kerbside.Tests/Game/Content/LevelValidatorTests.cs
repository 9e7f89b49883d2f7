/*
 * Checks the level validator and the level file parser from both sides: sound levels pass, and
 * broken ones fail with a message that names the mistake. Validator tests start from the level
 * built by Sound, change it in memory and search the returned problem list. Parser tests feed JSON
 * text to LevelLibrary.Parse, partly by swapping one waypoint inside a shared sample, and expect a
 * LevelDataException whose message carries the reason.
 */
using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Game.Content;

/// <summary>The level checks catch the mistakes a level designer makes, and name them.</summary>
public sealed class LevelValidatorTests
{
    /// <summary>A small sound parking level: drive 20 m north into a bay between two parked cars.</summary>
    private static LevelData Sound() => new()
    {
        Mode = "Parking",
        Index = 2,
        Name = "Fixture",
        Coins = 50,
        Area = new LevelArea { Min = new Vector3(-20, -2, -20), Max = new Vector3(20, 10, 20) },
        Spawn = new LevelPose { Position = new Vector3(0, 0, -10) },
        Finish = new LevelFinish
        {
            Tag = "Parked",
            Position = new Vector3(0, 0, 12.1f),
            Size = new Vector3(1.2f, 1.6f, 0.5f),
            Pose = new LevelPose { Position = new Vector3(0, 0, 10) },
        },
        Obstacles =
        {
            new LevelPiece { Kind = "parkedCar", Position = new Vector3(-2.7f, 0, 10) },
            new LevelPiece { Kind = "parkedCar", Position = new Vector3(2.7f, 0, 10) },
        },
        Route = { new Vector3(0, 0, -10), new Vector3(0, 0, 10) },
    };

    /// <summary>
    /// This is the baseline for the fault table: because the untouched fixture gives an empty list,
    /// a problem found after a row's change comes from that change.
    /// </summary>
    [Fact]
    public void A_sound_level_has_no_problems()
    {
        Assert.Empty(LevelValidator.Problems(Sound(), "Parking", 2));
    }

    /// <summary>
    /// Each row holds a label, one change to a new Sound level and a fragment of the expected
    /// problem. Indexes in the fragments follow from the fixture: it has two obstacles, so an added
    /// cone is obstacles[2], while the first added volume or piece is number 0. Moving the last
    /// route point to z = 2 leaves it 8 m short of the parking pose at z = 10.
    /// </summary>
    public static TheoryData<string, Action<LevelData>, string> Faults() => new()
    {
        { "spawn off the level", l => l.Spawn.Position = new Vector3(0, 0, -40), "spawn (0, 0, -40) is outside the level area" },
        { "a stunt finish in a car park", l => l.Finish.Tag = "END", "finish tag \"END\" is not a finish of Parking" },
        { "coins on a level that pays none", l => l.Index = 6, "level 6 pays no coins" },
        { "no coins on a level that pays", l => l.Coins = 0, "level 2 pays coins" },
        { "a cone on the way", l => l.Obstacles.Add(new LevelPiece { Kind = "cone", Position = new Vector3(0.5f, 0, 0) }), "route passes obstacles[2] (cone)" },
        { "a misspelt obstacle tag", l => l.Obstacles[0].Tag = "hit", "has unknown tag \"hit\"" },
        { "a misspelt volume tag", l => l.Volumes.Add(new LevelVolume { Tag = "Speeds", Position = new Vector3(0, 0, 0) }), "volumes[0] has unknown tag \"Speeds\"" },
        { "a rule volume off the route", l => l.Volumes.Add(new LevelVolume { Tag = "Stop", Position = new Vector3(8, 0, 0), Size = new Vector3(2, 3, 2) }), "route misses the Stop volume" },
        { "a route through a fail zone", l => l.Volumes.Add(new LevelVolume { Tag = "Failed", Position = new Vector3(0, -1, 0), Size = new Vector3(4, 3, 4) }), "route runs through the fail volume" },
        { "a route that stops short", l => l.Route[^1] = new Vector3(0, 0, 2), "route ends at (0, 0, 2), out of reach of the finish" },
        { "a layout piece listed as an obstacle", l => l.Obstacles.Add(new LevelPiece { Kind = "road", From = new Vector3(0, 0, 0), To = new Vector3(0, 0, 5) }), "is a layout piece; list it under pieces" },
        { "a piece without its line", l => l.Pieces.Add(new LevelPiece { Kind = "wall", From = new Vector3(9, 0, 0) }), "pieces[0] (wall) needs 'to'" },
        { "an unknown colour", l => l.Obstacles[0].Color = "mauve", "has unknown colour \"mauve\"" },
        { "reverse from the very start", l => l.Route.SetReverse(0, true), "route point 0 is marked reverse" },
        { "backing away towards a point ahead", l => l.Route.SetReverse(1, true), "route point 1 is marked reverse, but it lies ahead of the car" },
        { "a turn back driven forwards", l => l.Route.Insert(1, new Vector3(0, 0, 13)), "route turns back at point 1 (0, 0, 13)" },
        { "a countdown nobody can beat", l => l.Countdown = 5, "countdown of 5 s is too short" },
        { "a parking point off the way", l => l.ParkingPoints.Add(new LevelParkingPoint { Id = "P", Position = new Vector3(6, 0, 0) }), "route misses parkingPoints[0] at (6, 0, 0)" },
    };

    /// <summary>
    /// The route overshoots the bay to z = 13 and then backs up to z = 10. The fault table has the
    /// same extra point without the reverse mark, and there it is reported as a turn back.
    /// </summary>
    [Fact]
    public void A_turn_back_marked_reverse_and_a_countdown_with_time_to_spare_pass()
    {
        var level = Sound();
        level.Route.Insert(1, new Vector3(0, 0, 13));
        // Point 2 exists only after the insert above, so the mark has to come second.
        level.Route.SetReverse(2, true);
        // The estimate is taken once the route is final, so the countdown is one second longer
        // than the drive that is actually validated.
        level.Countdown = LevelValidator.CarefulDriveSeconds(level) + 1f;
        // Half a metre beside the route line still counts as reached, while the fault table's
        // point 6 m away is missed.
        level.ParkingPoints.Add(new LevelParkingPoint { Id = "P", Position = new Vector3(0.5f, 0, 0) });

        Assert.Empty(LevelValidator.Problems(level, "Parking", 2));
    }

    /// <summary>
    /// The car starts at z = 10 with yaw 0, facing +Z, so the bay at z = 0 lies behind it and the
    /// last leg must be reversed. The route mixes both spellings of a waypoint, a bare array and an
    /// object with "at". A test below replaces that object by its exact text, so a change in its
    /// spacing must be made there too.
    /// </summary>
    private const string ReverseLevel = """
        {
          "mode": "Parking", "index": 2, "name": "Back in", "coins": 50, "countdown": 30,
          "area": {"min": [-20, -2, -20], "max": [20, 10, 20]},
          "spawn": {"position": [0, 0, 10], "yaw": 0},
          "finish": {"tag": "ReverseParkingPoint", "position": [0, 0, -2.1], "size": [1.2, 1.6, 0.5], "pose": {"position": [0, 0, 0], "yaw": 0}},
          "parkingPoints": [{"id": "PP_Parking_2_a", "position": [0, 0, 5]}],
          "route": [[0, 0, 10], {"at": [0, 0, 0], "reverse": true}]
        }
        """;

    [Fact]
    public void A_file_with_a_reverse_finish_reverse_waypoints_parking_points_and_a_countdown_loads()
    {
        var level = LevelLibrary.Parse(ReverseLevel, "Parking/level2.json", "Parking", 2);

        Assert.Equal(LevelTags.ReverseParkingPoint, level.Finish.Tag);
        Assert.Equal(30f, level.Countdown);
        Assert.Equal("PP_Parking_2_a", Assert.Single(level.ParkingPoints).Id);
        // The route compares as a plain list of positions; the reverse marks are kept beside them
        // and are read by index.
        Assert.Equal(new[] { new Vector3(0, 0, 10), Vector3.Zero }, level.Route);
        Assert.Equal(new[] { false, true }, new[] { level.Route.IsReverse(0), level.Route.IsReverse(1) });
    }

    /// <summary>
    /// The rows cover an unknown key, a missing position and a number where a boolean belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"at\": [0, 0, 0], \"backwards\": true}", "backwards")]
    [InlineData("{\"reverse\": true}", "needs \"at\"")]
    [InlineData("{\"at\": [0, 0, 0], \"reverse\": 1}", "true or false")]
    public void A_waypoint_written_wrong_is_refused_with_the_reason(string waypoint, string expected)
    {
        // If the searched text no longer matched, Replace would return the valid level unchanged
        // and the test would fail because nothing is thrown.
        var json = ReverseLevel.Replace("{\"at\": [0, 0, 0], \"reverse\": true}", waypoint, StringComparison.Ordinal);

        var e = Assert.Throws<LevelDataException>(() => LevelLibrary.Parse(json, "Parking/level2.json", "Parking", 2));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_by_name(string fault, Action<LevelData> spoil, string expected)
    {
        var level = Sound();
        spoil(level);

        // The level's own index is passed because one row changes it to 6; a fixed 2 would then
        // ask for a different level than the one described.
        var problems = LevelValidator.Problems(level, "Parking", level.Index);

        // One change may break several rules, so a single matching problem is enough, and the
        // whole list is printed when none matches.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{fault}: got [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void A_broken_file_fails_with_its_name_and_line()
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLibrary.Parse("{\n  \"mode\": \"Parking\",\n  \"index\": oops\n}", "Parking/level2.json", "Parking", 2));

        Assert.Equal("Parking/level2.json", e.LevelFile);
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void A_missing_level_is_reported_with_the_file_it_looked_for()
    {
        var e = Assert.Throws<LevelDataException>(() => LevelLibrary.Load("Parking", 10));
        Assert.Equal("Parking/level10.json: no such level file is built into the game", e.Message);
    }

    [Fact]
    public void Unknown_settings_in_a_file_are_refused_rather_than_ignored()
    {
        // The key is one letter short of "coins"; refusing it keeps a typing slip from silently
        // leaving the reward unset.
        var e = Assert.Throws<LevelDataException>(() => LevelLibrary.Parse("{\"mode\": \"Parking\", \"coin\": 5}", "Parking/level0.json", "Parking", 0));
        Assert.Contains("coin", e.Message);
    }
}

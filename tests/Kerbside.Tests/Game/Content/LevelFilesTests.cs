/*
 * Checks the shipped level data itself, without a rig or a running scene: the files present, the
 * tags they use, and the difficulty and objectives of each mode. Levels come from LevelLibrary,
 * one at a time with Load or a whole mode with LoadMode. AllLevels also feeds the theories of
 * other test classes, so a change to it changes what they cover. RouteLength and TargetBayWidth
 * turn a level into a number, which the difficulty tests compare between modes or between the two
 * halves of a mode.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Content;

/// <summary>The level files built into the game: all there, all sound, and each mode shaped as it should be.</summary>
public sealed class LevelFilesTests
{
    /// <summary>
    /// Pairs each career mode with the indices 0 to LevelCount - 1, so a mode with 5 levels adds
    /// the rows 0 to 4.
    /// </summary>
    public static TheoryData<string, int> AllLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in GameModes.Career)
        {
            for (var i = 0; i < GameModes.LevelCount(mode); i++)
            {
                data.Add(mode, i);
            }
        }

        return data;
    }

    [Theory]
    [InlineData(GameModes.Parking, 10)]
    [InlineData(GameModes.Stunt, 5)]
    [InlineData(GameModes.EasyParkingMode, 10)]
    [InlineData(GameModes.Drive, 5)]
    public void Each_mode_has_exactly_its_level_files(string mode, int count)
    {
        var expected = Enumerable.Range(0, count).Select(i => LevelLibrary.FileName(mode, i)).OrderBy(n => n, StringComparer.Ordinal);
        // The whole lists are compared, so a surplus file fails just as a missing one does. The
        // expected names are sorted ordinally because the order counts too.
        Assert.Equal(expected, LevelLibrary.Files(mode));
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_loads_and_passes_its_checks(string mode, int index)
    {
        var level = LevelLibrary.Load(mode, index);

        Assert.Equal(mode, level.Mode);
        Assert.True(level.Area.Contains(level.Spawn.Position));
        Assert.True(LevelTags.IsFinishOf(mode, level.Finish.Tag));
        // The equality works both ways: levels 0 to 4 must pay coins, and from level 5 on they
        // must pay none.
        Assert.Equal(index <= 4, level.Coins > 0);
        Assert.All(level.Obstacles, o => Assert.True(LevelTags.IsObstacle(o.Tag ?? PieceKinds.Find(o.Kind)!.DefaultTag!)));
    }

    [Fact]
    public void Drive_levels_place_the_rule_and_prompt_volumes_of_the_driving_school()
    {
        var levels = LevelLibrary.LoadMode(GameModes.Drive);
        Assert.All(levels, l =>
        {
            Assert.Contains(l.Volumes, v => LevelTags.IsRule(v.Tag));
            Assert.Contains(l.Volumes, v => LevelTags.IsPrompt(v.Tag));
        });

        // Between them the levels grade every rule and show every prompt; the lights grade through their stop lines.
        var tags = levels.SelectMany(l => l.Volumes.Select(v => v.Tag)).ToHashSet();
        var lights = levels.SelectMany(l => l.Pieces).Count(p => p.Kind == "trafficLight");
        // Rules whose names end in Light have no volume in the data to look for, so the traffic
        // light pieces are counted instead.
        Assert.All(LevelTags.Rules.Where(r => !r.EndsWith("Light", StringComparison.Ordinal)), r => Assert.Contains(r, tags));
        Assert.All(LevelTags.Prompts, p => Assert.Contains(p, tags));
        Assert.True(lights >= 2);

        // The first lesson can be driven with one turn: a stop, then a right turn.
        Assert.Contains(levels[0].Volumes, v => v.Tag == "Stop");
        Assert.Contains(levels[0].Volumes, v => v.Tag == "Right");
    }

    [Fact]
    public void Stunt_levels_have_a_way_to_fail_and_a_checkpoint_to_come_back_to()
    {
        Assert.All(LevelLibrary.LoadMode(GameModes.Stunt), l =>
        {
            // Falling off the track is noticed through a volume with this tag, so a stunt level
            // without one could not be lost that way.
            Assert.Contains(l.Volumes, v => v.Tag == LevelTags.Failed);
            Assert.NotEmpty(l.Checkpoints);
        });
    }

    [Fact]
    public void Easy_parking_is_easier_than_parking()
    {
        var easy = LevelLibrary.LoadMode(GameModes.EasyParkingMode);
        var hard = LevelLibrary.LoadMode(GameModes.Parking);

        Assert.True(easy.Average(l => l.Obstacles.Count) < hard.Average(l => l.Obstacles.Count));
        Assert.True(easy.Average(RouteLength) < hard.Average(RouteLength));
        // Bays must be wider on average by more than half a metre, so a token difference does not
        // pass.
        Assert.True(easy.Average(TargetBayWidth) > hard.Average(TargetBayWidth) + 0.5f);
    }

    [Fact]
    public void Parking_ramps_are_gentle_enough_to_creep_up_and_stop_on()
    {
        var ramps = LevelLibrary.LoadMode(GameModes.Parking).SelectMany(l => l.Pieces.Where(p => p.Kind == "ramp").Select(p => (l.Index, p.Size!.Value))).ToList();
        // Height over length gives the slope: a ramp 1.2 high and 10 long comes to 0.12 and just
        // passes, while 1.5 over 10 is 0.15 and fails.
        Assert.All(ramps, r => Assert.True(r.Value.Y / r.Value.Z <= 0.12f, $"level {r.Index}: a {r.Value.Y / r.Value.Z:P0} ramp"));
    }

    [Fact]
    public void Parking_levels_get_harder_towards_the_end()
    {
        var levels = LevelLibrary.LoadMode(GameModes.Parking);
        Assert.True(TargetBayWidth(levels[^1]) < TargetBayWidth(levels[0]));
        // Ten levels split into 0 to 4 and 5 to 9. Comparing averages leaves room for a single
        // easier level in the later half.
        Assert.True(levels.Skip(5).Average(l => l.Obstacles.Count) > levels.Take(5).Average(l => l.Obstacles.Count));
        Assert.True(levels.Skip(5).Average(RouteLength) > levels.Take(5).Average(RouteLength));
    }

    [Fact]
    public void Reverse_parking_levels_are_backed_into_and_the_parking_modes_carry_the_objectives()
    {
        var parking = LevelLibrary.LoadMode(GameModes.Parking).Concat(LevelLibrary.LoadMode(GameModes.EasyParkingMode)).ToList();
        var reverse = parking.Where(l => l.Finish.Tag == LevelTags.ReverseParkingPoint).ToList();

        Assert.True(reverse.Count >= 2);
        // The last point of the route must be marked as reverse, since a reverse finish is not won
        // by a car that drives in nose first.
        Assert.All(reverse, l => Assert.True(l.Route.IsReverse(l.Route.Count - 1), $"{l} ends its route driving forwards"));
        Assert.True(parking.Count(l => l.ParkingPoints.Count > 0) >= 3);
        Assert.True(parking.Count(l => l.Countdown > 0) >= 3);

        // Level 0 of each mode stays the plain first level the scripted runs play.
        Assert.All(GameModes.Career, mode => Assert.Equal(0f, LevelLibrary.Load(mode, 0).Countdown));
    }

    [Fact]
    public void Every_parking_point_has_a_store_key_of_its_own_in_the_whole_game()
    {
        var ids = GameModes.Career.SelectMany(LevelLibrary.LoadMode).SelectMany(l => l.ParkingPoints.Select(p => p.Id)).ToList();

        Assert.NotEmpty(ids);
        // The ids serve as preference keys, so two points sharing one would count as collected
        // together.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        // Both sides are sorted because the order of the rule content's list does not matter, only
        // that it names the same ids.
        Assert.Equal(ids.OrderBy(i => i, StringComparer.Ordinal), RuleContent.AllParkingPointIds().OrderBy(i => i, StringComparer.Ordinal));
    }

    /// <summary>
    /// Pairs each route point with the next and adds up the distances: (0,0,0), (0,0,10), (5,0,10)
    /// gives 10 + 5 = 15. A route with fewer than two points gives 0.
    /// </summary>
    private static float RouteLength(LevelData l) => l.Route.Zip(l.Route.Skip(1), Vector3.Distance).Sum();

    /// <summary>Width of the painted bay the finished car stands in.</summary>
    private static float TargetBayWidth(LevelData l)
    {
        var pose = l.Finish.Pose.Position;
        foreach (var p in l.Pieces.Where(p => p.Kind is "bay" or "bayRow"))
        {
            var size = p.Size!.Value;
            var right = LevelMath.Heading(p.Yaw + 90f);
            // A single bay has no count and is treated as a row of one.
            for (var i = 0; i < (p.Count ?? 1); i++)
            {
                // The piece's position is the centre of its first bay, and the others follow to
                // its right one width apart: with a width of 2.5, bay 2 is centred 5 further
                // along.
                var centre = p.Position!.Value + (right * (size.X * i));
                // A distance of 0 means the pose lies inside the bay's rectangle, turned by the
                // piece's yaw. The height check keeps a bay on another storey, above or below the
                // pose, from matching.
                if (LevelMath.DistanceToRect(pose, centre, p.Yaw, size.X * 0.5f, size.Z * 0.5f) == 0f && MathF.Abs(centre.Y - pose.Y) < 0.5f)
                {
                    return size.X;
                }
            }
        }

        // A level without a matching bay stops the test here, because a made-up width would
        // distort the averages.
        throw new InvalidOperationException($"{l}: the finish pose stands in no painted bay");
    }
}

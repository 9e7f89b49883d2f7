using System.Numerics;
using Kerbside.Bot;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Bot;

/// <summary>
/// The self-driving bot on every career level of the real game: it wins each one by driving
/// (no car moved by hand), keeps the driving-school rules, and its recorded inputs replay exactly.
/// </summary>
public sealed class LevelCompletionTests
{
    /// <summary>Game-clock seconds a level may take, the finish's closing sequence included.</summary>
    private const float TimeLimit = 120f;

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

    public static TheoryData<int> DriveLevels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < GameModes.LevelCount(GameModes.Drive); i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bot_completes_the_level_by_driving_it(string mode, int level)
    {
        var outcome = BotRun.Play(mode, level, TimeLimit);

        Assert.True(outcome.Result == BotResult.Completed, Report(outcome));

        // Until the finish takes the car over, it only ever moved as fast as it was going over the
        // physics time of that frame (none, one or more steps, with the device profile's step and
        // the boosts' time scale): the bot drove it there and never put it anywhere.
        var end = outcome.FinishFrame ?? outcome.Trace.Count;
        for (var i = 1; i < end; i++)
        {
            var a = outcome.Trace[i - 1];
            var b = outcome.Trace[i];
            var stepped = (float)(b.PhysicsTime - a.PhysicsTime);
            var reach = (MathF.Max(a.Velocity.Length(), b.Velocity.Length()) * stepped * 1.5f) + 0.02f;
            Assert.True(Vector3.Distance(a.Position, b.Position) <= reach, $"{outcome}: the car jumped {Vector3.Distance(a.Position, b.Position):0.00} m at frame {i}");
        }
    }

    /// <summary>Every level under the low-cost (0.03 s step) and the high-cost device profiles (the plain runs above have the middle one).</summary>
    public static TheoryData<string, int, int> AllLevelsUnderTheOtherProfiles()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var quality in new[] { 1, 3 })
        {
            foreach (var mode in GameModes.Career)
            {
                for (var i = 0; i < GameModes.LevelCount(mode); i++)
                {
                    data.Add(mode, i, quality);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevelsUnderTheOtherProfiles))]
    public void The_bot_completes_the_level_under_each_device_profile(string mode, int level, int quality)
    {
        var outcome = BotRun.PlayWithQuality(mode, level, TimeLimit, quality);

        Assert.True(outcome.Result == BotResult.Completed, Report(outcome));
    }

    [Theory]
    [MemberData(nameof(DriveLevels))]
    public void The_bot_keeps_every_driving_school_rule(int level)
    {
        var outcome = BotRun.Play(GameModes.Drive, level, TimeLimit);

        Assert.True(outcome.Result == BotResult.Completed, Report(outcome));
        var graded = outcome.Log.Where(l => l.Contains("Traffic rule ", StringComparison.Ordinal) && l.Contains("points", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(graded);
        Assert.DoesNotContain(graded, l => l.EndsWith("points deducted.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GameModes.Stunt, 4)]
    [InlineData(GameModes.Parking, 6)]
    public void A_recorded_run_replays_exactly_in_a_fresh_game(string mode, int level)
    {
        var run = BotRun.Play(mode, level, TimeLimit);
        Assert.True(run.Result == BotResult.Completed, Report(run));

        var replay = BotRun.Replay(mode, level, run.Inputs, TimeLimit);

        Assert.Equal(BotResult.Completed, replay.Result);
        Assert.Equal(run.Trace.Count, replay.Trace.Count);
        for (var i = 0; i < run.Trace.Count; i++)
        {
            Assert.True(SameBits(run.Trace[i], replay.Trace[i]), $"frame {i}: {run.Trace[i]} replayed as {replay.Trace[i]}");
        }

        Assert.True(SameBits(run.FinalPose, replay.FinalPose));

        // The pose follows the inputs: one steering frame changed, and the drive goes elsewhere.
        var nudged = run.Inputs.ToArray();
        var k = nudged.Length / 3;
        nudged[k] = nudged[k] with { Steer = nudged[k].Steer > 0f ? -1f : 1f };
        var other = BotRun.Replay(mode, level, nudged, TimeLimit);
        Assert.Contains(Enumerable.Range(0, Math.Min(run.Trace.Count, other.Trace.Count)), i => !SameBits(run.Trace[i], other.Trace[i]));
    }

    private static bool SameBits(BotPose a, BotPose b) =>
        Bits(a.Position).SequenceEqual(Bits(b.Position)) && Bits(a.Velocity).SequenceEqual(Bits(b.Velocity)) &&
        Bits(new Vector3(a.Rotation.X, a.Rotation.Y, a.Rotation.Z)).SequenceEqual(Bits(new Vector3(b.Rotation.X, b.Rotation.Y, b.Rotation.Z))) &&
        BitConverter.SingleToInt32Bits(a.Rotation.W) == BitConverter.SingleToInt32Bits(b.Rotation.W);

    private static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    private static string Report(BotOutcome outcome) =>
        string.Join(Environment.NewLine, new[] { outcome.ToString() }.Concat(outcome.Notes).Concat(outcome.Contacts).Concat(outcome.LogTail));
}

/*
 * Records one finished attempt in each of five game modes, plays the saved file back and compares
 * the replay's own recording with the first. ReplayRecording does both runs; outcome, state hashes
 * and events must all match, and both timings go to the test output.
 */
using System.Diagnostics;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Xunit.Abstractions;

namespace Kerbside.Tests.Game.Replays;

/// <summary>A recorded attempt re-run in a fresh game reaches the same end through the same states.</summary>
public sealed class ReplayPlaybackTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameModes.Parking, 0, "Completed")]
    [InlineData(GameModes.EasyParkingMode, 0, "Completed")]
    [InlineData(GameModes.Stunt, 0, "Completed")]
    [InlineData(GameModes.Drive, 0, "Completed")]
    [InlineData(GameModes.OpenWorld, 0, ReplayRecorder.TownMission)]
    public void A_finished_attempt_replays_to_the_same_end_and_hashes(string mode, int level, string outcome)
    {
        var sw = Stopwatch.StartNew();
        var file = ReplayRecording.Record(mode, level);
        var recorded = sw.Elapsed;
        Assert.Equal(outcome, file.Outcome);
        // A town drive is stored as device frames and the other modes as car inputs, so the list
        // to check depends on the file.
        Assert.NotEmpty(file.IsTown ? file.Devices : file.Inputs);
        // At least one hash per whole second: 12.7 s needs 12 or more.
        Assert.True(file.Hashes.Count >= (int)file.Seconds, $"{file.Hashes.Count} hashes for {file.Seconds} s");

        sw.Restart();
        using var sim = ReplayRecording.Play(file);
        output.WriteLine($"{file.Title}: recorded in {recorded.TotalSeconds:0.0} s, replayed in {sw.Elapsed.TotalSeconds:0.0} s");

        Assert.Null(sim.DivergedAt);
        var rerun = sim.Rerun!;
        Assert.Equal(file.Outcome, rerun.Outcome);
        Assert.Equal(file.Hashes, rerun.Hashes);
        Assert.Equal(file.Events.Select(e => (e.Frame, e.Kind, e.What, e.Given)), rerun.Events.Select(e => (e.Frame, e.Kind, e.What, e.Given)));
    }
}

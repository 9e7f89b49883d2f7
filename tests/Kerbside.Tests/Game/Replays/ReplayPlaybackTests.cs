using System.Diagnostics;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Xunit.Abstractions;

namespace Kerbside.Tests.Game.Replays;

/// <summary>A recorded attempt re-run in a fresh game reaches the same end through the same states.</summary>
public sealed class ReplayPlaybackTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(GameModes.Parking, 0)]
    [InlineData(GameModes.EasyParkingMode, 0)]
    [InlineData(GameModes.Stunt, 0)]
    [InlineData(GameModes.Drive, 0)]
    public void A_completed_attempt_replays_to_the_same_end_and_hashes(string mode, int level)
    {
        var sw = Stopwatch.StartNew();
        var file = ReplayRecording.Record(mode, level);
        var recorded = sw.Elapsed;
        Assert.Equal("Completed", file.Outcome);
        Assert.NotEmpty(file.Inputs);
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

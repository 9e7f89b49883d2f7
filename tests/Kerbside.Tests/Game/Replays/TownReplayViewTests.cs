using Kerbside.Engine.Core;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Game.Menu;

namespace Kerbside.Tests.Game.Replays;

/// <summary>A town drive's file in the menu's list and the replay view: it opens at the drive and the cameras follow the town's player.</summary>
public sealed class TownReplayViewTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-townreplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void A_town_drive_is_listed_opens_just_before_getting_in_and_the_overhead_camera_follows_the_walker_then_the_car()
    {
        var recorded = ReplayRecording.RecordTown(dataDir: _dir);
        var saved = Directory.GetFiles(Path.Combine(_dir, "replays"), "*-OpenWorld-*" + ReplayFile.Extension);
        Assert.Equal(recorded.Hashes, ReplayFile.Read(Assert.Single(saved)).Hashes);
        Assert.Single(recorded.Events, e => e.Kind == ReplayEvent.Drive);
        Assert.InRange(recorded.Start, 1.0, recorded.Seconds);
        Assert.Equal(("a mission started", ReplayRecorder.TownMission), (recorded.Events[^1].Why, recorded.Events[^1].What));

        using var rig = new MenuRig(dataDir: _dir);
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Replays");
        rig.Advance(0.05f);
        var list = rig.Get<ReplayList>("Canvas/Replays");
        var row = list.Rows[0];
        Assert.Equal(("Town drive", "-", ReplayRecorder.TownMission), (row.Mode.Text, row.Level.Text, row.Result.Text));
        Assert.Equal(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{recorded.Length:0.0} s"), row.Length.Text);

        rig.Click("Canvas/Replays/Panel/Row0");
        rig.Advance(0.05f);
        var view = rig.Rt.FindObjectOfType<ReplayView>()!;
        var sim = view.Sim!;
        Assert.Null(sim.DivergedAt);
        var opensAt = Math.Max(0, recorded.Start - ReplayView.LeadIn);
        Assert.InRange(sim.Time, opensAt, opensAt + 0.2);

        // On foot before the drive: overhead over the walker; once in, over the car.
        view.SetCamera(ReplayCamera.Overhead);
        rig.Advance(1f / 60f);
        Assert.InRange(Offset(sim.Runtime, car: false), 0f, 0.05f);
        view.SeekTo(recorded.Start + 1);
        rig.Advance(1f / 60f);
        Assert.InRange(Offset(sim.Runtime, car: true), 0f, 0.05f);
        Assert.Null(sim.DivergedAt);

        // The drive ended as its mission loaded: the view stops on the town, not on the frame that unloads it.
        view.SeekTo(recorded.Seconds);
        Assert.True(sim.AtEnd);
        Assert.Equal(SceneIndex.OpenWorld, sim.Runtime.Scenes.ActiveIndex);
        Assert.True(sim.Runtime.Find("ChaseCamera") is { ActiveInHierarchy: true });

        // And from the command line.
        var (code, game) = Kerbside.Tests.App.GameProcess.Run(["--headless", "--replay", saved[0], "--data-dir", Path.Combine(_dir, "view"), "--exit-after", "4"]);
        Assert.True(code == 0, game.StandardError);
        Assert.Contains("Replay playing: OpenWorld level 0", game.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("diverged", game.StandardError, StringComparison.Ordinal);
    }

    /// <summary>How far the view's overhead camera is off straight above the followed one, on the ground plane.</summary>
    private static float Offset(Runtime rt, bool car)
    {
        using var _ = rt.Enter();
        var camera = rt.Find("ReplayCamera")!.Transform.Position;
        var target = car ? VehicleRegistry.Instance.ActivePlayerVehicle!.Transform.Position : rt.FindWithTag("Player")!.Transform.Position;
        return new System.Numerics.Vector2(camera.X - target.X, camera.Z - target.Z).Length();
    }
}

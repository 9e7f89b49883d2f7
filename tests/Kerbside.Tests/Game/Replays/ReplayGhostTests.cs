using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Replays;

/// <summary>The best attempt's ghost: where it is, when it is there, and that physics never sees it.</summary>
public sealed class ReplayGhostTests
{
    [Theory]
    [InlineData(GameModes.Parking)]
    [InlineData(GameModes.EasyParkingMode)]
    public void The_bot_driving_again_beside_its_own_best_rides_inside_the_ghost_and_steps_the_same_physics(string mode)
    {
        // Without a best there is no ghost and no toggle.
        var best = ReplayRecording.Record(mode, 0, each: rt =>
        {
            Assert.Null(rt.FindObjectOfType<ReplayGhost>(includeInactive: true));
            Assert.Null(rt.FindPath("Canvas/Ghost", includeInactive: true));
        });
        Assert.Equal("Completed", best.Outcome);

        // The same drive again, with that attempt as the level's best: the car and the ghost coincide.
        var compared = 0;
        var worst = float.MinValue;
        var samples = 0;
        var toggled = false;
        var again = ReplayRecording.Record(mode, 0, setup: rt => Remember(rt, best), each: rt =>
        {
            var ghost = rt.FindObjectOfType<ReplayGhost>(includeInactive: true);
            Assert.NotNull(ghost);
            var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
            if (car != null && ghost.Body!.ActiveSelf)
            {
                // On a sample it is the recorded pose (taken after every behaviour has moved the car
                // that frame; taken before them it sat up to 1.7 cm off); between two samples it is on the line
                // joining them, which the car (moving in 50 Hz steps, snapped into the bay) strays
                // from by less than that line's length (and 2 cm while the finish eases it into the bay).
                var t = (float)ghost.Elapsed;
                var d = Vector3.Distance(car.Transform.Position, ghost.Body.Transform.Position);
                var next = best.Track.FindIndex(p => p.Time >= t);
                var onSample = next >= 0 && best.Track[next].Time == t;
                var allowed = onSample ? 0.001f : next > 0 ? Vector3.Distance(best.Track[next - 1].Position, best.Track[next].Position) + 0.02f : 0.001f;
                worst = Math.Max(worst, d - allowed);
                samples += onSample ? 1 : 0;
                compared++;
            }

            if (compared == 200 && !toggled)
            {
                toggled = true;
                Toggle(rt, ghost);
            }
        });

        Assert.True(toggled);
        Assert.True(compared > 300, $"{compared} frames compared");
        Assert.True(samples > 50, $"{samples} samples met");
        Assert.True(worst <= 0f, $"the ghost strayed {worst:0.000} m further from the car than allowed");
        Assert.Equal(best.Hashes, again.Hashes);
        Assert.Equal(best.Outcome, again.Outcome);
        using var sim = ReplayRecording.Play(again);
        Assert.Null(sim.DivergedAt);
    }

    [Fact]
    public void A_stored_ghost_off_keeps_the_car_hidden()
    {
        var best = ReplayRecording.Record(GameModes.Parking, 0);
        ReplayRecording.Record(GameModes.Parking, 0, maxSeconds: 6f, setup: rt =>
        {
            Remember(rt, best);
            rt.Prefs.SetInt(ReplayGhost.PrefKey, 0);
        }, each: rt =>
        {
            var ghost = rt.FindObjectOfType<ReplayGhost>(includeInactive: true)!;
            Assert.False(ghost.Body!.ActiveSelf);
            Assert.Equal("GHOST OFF", rt.FindPath("Canvas/Ghost/Text", includeInactive: true)!.GetComponent<UiText>()!.Text);
        });
    }

    [Theory]
    [InlineData(0.5f, false, 0f)]
    [InlineData(1.0f, true, 0f)]
    [InlineData(1.05f, true, 0.5f)]
    [InlineData(1.2f, true, 2f)]
    [InlineData(1.25f, true, 2f)]
    [InlineData(9.0f, true, 10f)]
    public void The_pose_at_a_time_blends_neighbouring_samples_snaps_over_a_respawn_and_holds_the_last(float time, bool exists, float x)
    {
        ReplayPose[] track =
        [
            new(1.0f, Vector3.Zero, Quaternion.Identity),
            new(1.1f, new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f)),
            new(1.2f, new Vector3(2, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f)),
            new(1.3f, new Vector3(10, 0, 0), Quaternion.Identity), // a respawn: 8 m in a tenth of a second
        ];

        var pose = ReplayGhost.PoseAt(track, time);
        Assert.Equal(exists, pose != null);
        if (pose is { } p)
        {
            Assert.Equal(x, p.Position.X, 3);
        }

        if (time == 1.05f)
        {
            var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
            Assert.True(Quaternion.Dot(half, pose!.Value.Rotation) > 0.9999f);
        }
    }

    private static void Remember(Runtime rt, ReplayFile best)
    {
        var store = new ReplayStore(null);
        store.Save(best);
        rt.SetService(store);
    }

    /// <summary>GHOST toggles the stored choice and the ghost with it; the next frame keeps it.</summary>
    private static void Toggle(Runtime rt, ReplayGhost ghost)
    {
        var ui = rt.GetSystem<UiSystem>()!;
        var text = rt.FindPath("Canvas/Ghost/Text", includeInactive: true)!.GetComponent<UiText>()!;
        Assert.True(ghost.Body!.ActiveSelf);
        Assert.Equal("GHOST ON", text.Text);
        Assert.True(ui.ClickPath("Canvas/Ghost"));
        Assert.Equal(0, rt.Prefs.GetInt(ReplayGhost.PrefKey, 1));
        Assert.False(ghost.Body.ActiveSelf);
        Assert.Equal("GHOST OFF", text.Text);
        Assert.True(ui.ClickPath("Canvas/Ghost"));
        Assert.True(ghost.Body.ActiveSelf);
    }
}

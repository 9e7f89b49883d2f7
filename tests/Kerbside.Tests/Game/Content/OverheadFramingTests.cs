/*
 * Plays each parking level briefly, switches the camera to the top view and projects the car and
 * its bay into the picture to see that both are inside it.
 */
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Content;

/// <summary>At every parking level's start the overhead view shows the car and the bay it is to park in.</summary>
public sealed class OverheadFramingTests
{
    /// <summary>
    /// Cases come from the level files themselves, so a level added to either parking mode is
    /// covered without touching this test.
    /// </summary>
    public static TheoryData<string, int> ParkingLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in new[] { GameModes.Parking, GameModes.EasyParkingMode })
        {
            for (var i = 0; i < LevelLibrary.Files(mode).Count; i++)
            {
                data.Add(mode, i);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void The_overhead_view_frames_the_car_and_its_bay_at_the_start(string mode, int level)
    {
        using var rig = new ContentRig();
        rig.Play(mode, level, seconds: 0.5f);
        var follow = rig.Rt.FindObjectOfType<VehicleCamera>()!;
        follow.view = VehicleCameraView.Top;
        // The camera needs some frames after the switch before its position reflects the new view.
        rig.Run(0.3f);

        // Single also demands exactly one active, controllable car, and below it one active bay.
        var car = rig.Rt.FindObjectsOfType<VehicleController>().Single(c => c.Object.ActiveInHierarchy && c.canControl);
        var bay = rig.Rt.FindObjectsOfType<ParkingBayJudge>().Single(j => j.Object.ActiveInHierarchy);
        var camera = follow.Camera!;
        foreach (var (what, at) in new[] { ("car", car.Transform.Position), ("bay", bay.WorldCenter) })
        {
            // Z must be positive to lie in front of the camera, and a 3% margin applies at each
            // edge: X = 0.98 fails.
            var v = camera.WorldToViewportPoint(at);
            Assert.True(v.Z > 0f && v.X is > 0.03f and < 0.97f && v.Y is > 0.03f and < 0.97f, $"the {what} is at {v} in the view");
        }
    }
}

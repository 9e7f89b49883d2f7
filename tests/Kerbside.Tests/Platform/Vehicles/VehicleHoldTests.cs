/*
 * Checks how cars hold still and how they leave a standstill, on slopes and on the flat. Slope
 * tests build a ramp in the rig, spawn the car at the pose the ramp returns, let it settle, and
 * then track an extreme value through a callback while the rig runs. Most cases cover the whole
 * catalog, so a change to one car's handling shows up here. Measured distances go to the test
 * output to help when tuning.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleHoldTests(ITestOutputHelper output)
{
    public static TheoryData<int, float, float> Cars()
    {
        var data = new TheoryData<int, float, float>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            // Each car gets a steep slope with no handbrake, where it must hold by itself, and a
            // gentler one with the handbrake fully on.
            data.Add(i, 0.29f, 0f);
            data.Add(i, 0.2f, 1f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_stopped_car_holds_on_a_slope(int index, float grade, float handbrake)
    {
        using var rig = new VehicleRig();
        var (pos, rot) = rig.Slope(grade);
        var car = VehicleController.Spawn(rig.Runtime, VehicleCatalog.Templates[index], pos, rot, true, true, true);
        rig.Drive(car, 2f, handbrake: handbrake);
        // The start is taken after 2 s, so settling onto the suspension does not count as creep.
        var start = car.Transform.Position;
        var fastest = 0f;
        rig.Run(10f, () =>
        {
            car.handbrakeInput = handbrake;
            fastest = MathF.Max(fastest, car.speed);
        });
        var moved = Vector3.Distance(start, car.Transform.Position);
        output.WriteLine($"car {index} grade {grade} hb {handbrake}: moved {moved:F4} m, fastest {fastest:F3} km/h, now {car.speed:F3}");
        Assert.InRange(moved, 0f, 0.05f);
        Assert.Equal(0f, car.speed, 0.01f);
    }

    [Theory]
    [MemberData(nameof(VehicleRig.EachCar), MemberType = typeof(VehicleRig))]
    public void The_read_out_is_zero_at_rest_on_the_flat(int index)
    {
        using var rig = new VehicleRig();
        var car = rig.Car(index);
        rig.Run(3f);
        Assert.Equal(0f, car.speed, 0.01f);
        Assert.Equal(0f, car.signedSpeed, 0.01f);
    }

    [Theory]
    [MemberData(nameof(VehicleRig.EachCar), MemberType = typeof(VehicleRig))]
    public void A_held_car_starts_up_the_steepest_ramp_without_rolling_back(int index)
    {
        using var rig = new VehicleRig();
        var (pos, rot) = rig.Slope(0.29f);
        var car = VehicleController.Spawn(rig.Runtime, VehicleCatalog.Templates[index], pos, rot, true, true, true);
        rig.Run(2f);
        var startZ = car.Transform.Position.Z;
        // Starting from startZ keeps the rollback at 0 or more: a car that only climbs never
        // lowers it.
        var lowest = startZ;
        rig.Run(3f, () =>
        {
            car.throttleInput = 1f;
            lowest = MathF.Min(lowest, car.Transform.Position.Z);
        });
        output.WriteLine($"car {index}: rolled back {startZ - lowest:F3} m, climbed {car.Transform.Position.Z - startZ:F1} m");
        Assert.InRange(startZ - lowest, 0f, 0.05f);
        Assert.True(car.Transform.Position.Z - startZ > 3f);
    }

    [Fact]
    public void Brake_held_while_rolling_back_down_a_ramp_stops_the_car_before_reverse_is_selected()
    {
        using var rig = new VehicleRig();
        var (pos, rot) = rig.Slope(1f / 6f);
        var car = VehicleController.Spawn(rig.Runtime, VehicleCatalog.Templates[VehicleCatalog.Mustang], pos, rot, true, true, true);
        rig.Run(1f);
        rig.Runtime.MakeCurrent();
        // The push of 3 m/s backwards is rotated with the car so that it runs along the ramp, not
        // into it. That is about 11 km/h, far outside the 1 km/h allowed when reverse is selected.
        car.Rigid!.Velocity = Vector3.Transform(new Vector3(0f, 0f, -3f), rot);
        float? speedAtReverse = null;
        rig.Run(3f, () =>
        {
            car.brakeInput = 1f;
            // The null check keeps the speed from the first frame that targets reverse; later
            // frames, with the car already backing up, must not overwrite it.
            if (speedAtReverse == null && car.targetGear < 0)
            {
                speedAtReverse = car.signedSpeed;
            }
        });

        // Reverse comes only once the brake has stopped the car.
        Assert.NotNull(speedAtReverse);
        Assert.InRange(speedAtReverse.Value, -1f, 1f);
    }
}

using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Explore(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car(0, new Vector3(0, 0.3f, 0));
        var rb = car.Rigid!;
        for (var i = 0; i < 240; i++)
        {
            rig.Step();
            if (i % 10 == 0)
            {
                output.WriteLine($"{i} y={car.Transform.Position.Y:0.0000} av={rb.AngularVelocity.Length():0.0000} v={rb.Velocity.Length():0.0000} g={car.groundedWheels} comp={car.Wheels[0].Compression:0.000} load={car.Wheels[0].Load:0}");
            }
        }

        rig.Drive(car, 4f, throttle: 1f);
        output.WriteLine($"after 4s throttle: speed {car.speed:0.0} gear {car.currentGear} rpm {car.engineRPM:0} z={car.Transform.Position.Z:0.0} x={car.Transform.Position.X:0.00}");
        rig.Drive(car, 3f, brake: 1f);
        output.WriteLine($"after 3s brake: speed {car.speed:0.0} gear {car.currentGear} z={car.Transform.Position.Z:0.0}");
        rig.Drive(car, 3f, brake: 1f);
        output.WriteLine($"after 3 more s brake: speed {car.signedSpeed:0.0} gear {car.currentGear} z={car.Transform.Position.Z:0.0}");
        rig.Drive(car, 2f, throttle: 0f);
        rig.Drive(car, 2f, throttle: 1f);
        output.WriteLine($"fwd again: speed {car.signedSpeed:0.0} gear {car.currentGear}");
        rig.Drive(car, 3f, throttle: 0.6f, steer: 1f);
        output.WriteLine($"turning: speed {car.signedSpeed:0.0} yaw {car.Transform.EulerAngles.Y:0.0} up {car.Transform.Up.Y:0.000} x={car.Transform.Position.X:0.00}");
    }
}

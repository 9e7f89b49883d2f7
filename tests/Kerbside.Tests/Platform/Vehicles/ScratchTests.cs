/*
 * Drives cars through scripted manoeuvres and prints what they did, with no assertions, so the
 * results are read by eye in the test output. Cars runs a sprint, top-speed, braking and full-lock
 * test on a fresh rig for each of six cars, while Parking takes car 0 through low-speed and slalom
 * phases in one continuous run. Inputs are fields on the car, so each phase must set or clear what
 * the one before left behind.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Cars(float step)
    {
        for (var k = 0; k < 6; k++)
        {
            using var rig = new VehicleRig(step);
            var car = rig.Car(k);
            var rb = car.Rigid!;
            rig.Run(2f);
            var t100 = rig.RunUntil(() => car.speed >= 100f, 30f, () => car.throttleInput = 1f);
            rig.Drive(car, 40f, throttle: 1f);
            var top = car.speed;
            // brake from 100
            car.Teleport(new Vector3(0, 0, 0), Quaternion.Identity);
            rig.Run(1f);
            rig.RunUntil(() => car.speed >= 100f, 30f, () => car.throttleInput = 1f);
            // Teleporting to an identity rotation points the car along +Z, so the change in Z is
            // the braking distance.
            var z0 = car.Transform.Position.Z;
            // The stop counts at 0.5 rather than zero, since a held brake selects reverse once the
            // car stands still.
            var tStop = rig.RunUntil(() => car.signedSpeed < 0.5f, 10f, () => { car.throttleInput = 0; car.brakeInput = 1f; });
            var dist = car.Transform.Position.Z - z0;
            // full lock at 40
            car.Teleport(new Vector3(0, 0, 0), Quaternion.Identity);
            // The brake is still at 1 from the stop test and would work against the throttle in
            // the next run.
            rig.Run(1f, () => { car.brakeInput = 0; car.throttleInput = 0; });
            rig.RunUntil(() => car.speed >= 40f, 30f, () => car.throttleInput = 1f);
            var minUp = 1f;
            // Up.Y is 1 on a level car and falls with the cosine of the lean: 0.995 is about 6
            // degrees.
            rig.Run(4f, () => { car.throttleInput = car.speed < 40 ? 1f : 0f; car.steerInput = 1f; minUp = MathF.Min(minUp, car.Transform.Up.Y); });
            var yawRate = rb.AngularVelocity.Y;
            var sp = car.speed;
            output.WriteLine($"{car.Name,-8} 0-100 {t100:0.0}s top {top:0} stop100 {tStop:0.00}s {dist:0.0}m  lock40: minUp {minUp:0.000} yawRate {yawRate:0.00} speed {sp:0.0} slide {car.Wheels[0].Sliding}");
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Parking(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car(0);
        rig.Run(1f);
        // creep forward at low throttle with full lock
        rig.Run(4f, () => { car.throttleInput = car.speed < 8 ? 0.3f : 0f; car.steerInput = -1f; });
        output.WriteLine($"creep lock: speed {car.speed:0.0} pos {car.Transform.Position} yaw {car.Transform.EulerAngles.Y:0} yawRate {car.Rigid!.AngularVelocity.Y:0.00} slip {car.Wheels[2].LateralSlip:0.000}");
        rig.Run(1.5f, () => { car.throttleInput = 0; car.steerInput = 0; car.brakeInput = 1f; });
        output.WriteLine($"stopped: speed {car.speed:0.00} gear {car.currentGear}");
        rig.Run(3f, () => { car.throttleInput = 0; car.steerInput = 1; car.brakeInput = car.speed < 8 ? 0.4f : 0f; });
        output.WriteLine($"reverse lock: speed {car.signedSpeed:0.0} gear {car.currentGear} pos {car.Transform.Position}");
        rig.Run(1f, () => { car.throttleInput = 0; car.steerInput = 0; car.brakeInput = 0; car.handbrakeInput = 1; });
        output.WriteLine($"handbrake: speed {car.signedSpeed:0.00}");
        // high speed slalom
        car.Teleport(Vector3.Zero, Quaternion.Identity);
        // The next callback sets only the throttle, so the handbrake has to come off here first.
        car.handbrakeInput = 0;
        rig.RunUntil(() => car.speed >= 120f, 30f, () => car.throttleInput = 1f);
        var minUp = 1f; var t = 0f;
        // Steering follows sin(3t), one weave in about 2.1 s, so six seconds hold nearly three.
        rig.Run(6f, () => { t += 1f / 60; car.throttleInput = 0.5f; car.steerInput = MathF.Sin(t * 3f); minUp = MathF.Min(minUp, car.Transform.Up.Y); });
        output.WriteLine($"slalom: speed {car.speed:0} minUp {minUp:0.000}");
        rig.Run(2f, () => { car.steerInput = 0; car.throttleInput = 0.5f; });
        output.WriteLine($"straight after: yawRate {car.Rigid.AngularVelocity.Y:0.0000} lat {car.Wheels[0].LateralSlip:0.000}");
        rig.Run(3f, () => { car.steerInput = 0.3f; car.handbrakeInput = 1f; car.throttleInput = 0; });
        output.WriteLine($"handbrake turn: speed {car.speed:0} up {car.Transform.Up.Y:0.000}");
    }
}

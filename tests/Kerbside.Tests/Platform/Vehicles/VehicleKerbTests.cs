using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

/// <summary>A square 15 cm kerb across the road: it has to be driven up, not rolled over.</summary>
public sealed class VehicleKerbTests(ITestOutputHelper output)
{
    private const float KerbFace = 6f;

    [Theory]
    [MemberData(nameof(VehicleRig.EachCar), MemberType = typeof(VehicleRig))]
    public void A_car_coasting_at_walking_pace_is_stopped_by_the_kerb_and_climbs_it_on_the_throttle(int index)
    {
        using var rig = KerbRig(out var car, index);

        // A touch of throttle lets go of the hill hold; then it rolls at walking pace, pedals up.
        rig.Drive(car, 0.1f, throttle: 0.3f);
        car.throttleInput = 0f;
        car.Rigid!.Velocity = new Vector3(0f, 0f, 5f / 3.6f);
        var highest = 0f;
        var met = 0f;
        rig.Run(6f, () =>
        {
            highest = MathF.Max(highest, FrontWheelHeight(car));
            met = MathF.Max(met, car.Wheels.Max(w => w.StepRise));
        });
        output.WriteLine($"car {index}: met a {met:F3} m step, front contact at most {highest:F3} m, speed now {car.speed:F2} km/h");
        Assert.Equal(0.15f, met, 0.02f);
        Assert.True(highest < 0.05f, $"the front wheels rolled up the kerb ({highest:F3} m)");
        Assert.True(car.speed < 0.5f, $"still rolling at {car.speed:F2} km/h");

        // From a standstill against the face, the drive has to do the lifting.
        var up = rig.RunUntil(() => FrontWheelHeight(car) > 0.12f, 6f, () => car.throttleInput = 0.7f);
        output.WriteLine($"car {index}: front wheels up after {up:F2} s of throttle");
        Assert.True(up > 0.1f, "never climbed the kerb");
    }

    [Fact]
    public void A_slope_is_not_a_step_and_a_low_lip_rolls_under()
    {
        const float radius = 0.34f;
        var run = radius * SuspensionStrut.StepProbe;
        var grade = 0.3f;
        var tiltCos = 1f / MathF.Sqrt(1f + (grade * grade));
        Assert.Equal(0f, SuspensionStrut.StepRise(run * grade, run, tiltCos, radius));
        Assert.Equal(0f, SuspensionStrut.StepRise(0.03f, run, 1f, radius));
        Assert.Equal(0.15f, SuspensionStrut.StepRise(0.15f, run, 1f, radius), 4);
        Assert.Equal(0f, SuspensionStrut.StepResistance(5000f, 0f, run));
    }

    /// <summary>The car standing with its front wheels 1.5 m short of the kerb's face.</summary>
    private static VehicleRig KerbRig(out VehicleController car, int index)
    {
        var rig = new VehicleRig();
        var kerb = rig.Runtime.CreateObject("Kerb");
        kerb.Transform.Position = new Vector3(0f, 0.075f, KerbFace + 10f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.15f, 20f);
        car = rig.Car(index);
        var front = car.Wheels.Where(w => w.IsFront).Max(w => w.LocalMount.Z);
        car.Teleport(new Vector3(0f, 0f, KerbFace - 1.5f - front), Quaternion.Identity);
        rig.Run(1f);
        return rig;
    }

    private static float FrontWheelHeight(VehicleController car) =>
        car.Wheels.Where(w => w.IsFront && w.Grounded).Select(w => w.ContactPoint.Y).DefaultIfEmpty(0f).Max();
}

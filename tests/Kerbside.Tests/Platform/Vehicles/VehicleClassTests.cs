using System.Numerics;
using Kerbside.Platform.Vehicles;
using Xunit.Abstractions;

namespace Kerbside.Tests.Platform.Vehicles;

/// <summary>Each car drives like its class: how hard it corners and how fast it gets to 100 km/h.</summary>
public sealed class VehicleClassTests(ITestOutputHelper output)
{
    public static TheoryData<int, float, float, float, float> Classes() => new()
    {
        // car, lateral g (min, max), 0–100 km/h seconds (min, max)
        { VehicleCatalog.Mustang, 0.8f, 0.95f, 4.5f, 5.5f },
        { VehicleCatalog.Sport, 0.95f, 1.1f, 3.3f, 4.0f },
        { VehicleCatalog.Jeep, 0.7f, 0.8f, 7.5f, 9f },
        { VehicleCatalog.Nissan, 0.9f, 1.05f, 3.4f, 4.3f },
        { VehicleCatalog.M4, 0.9f, 1.05f, 3.9f, 4.8f },
        { VehicleCatalog.Pickup, 0.7f, 0.8f, 6.5f, 8f },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Cornering_grip_and_the_sprint_to_100_match_the_class(int index, float gMin, float gMax, float sprintMin, float sprintMax)
    {
        var lateral = SteadyLateralG(index);
        var sprint = ZeroToHundred(index);
        output.WriteLine($"{VehicleCatalog.Templates[index].Name}: lateral {lateral:F3} g, 0-100 {sprint:F2} s");
        Assert.InRange(lateral, gMin, gMax);
        Assert.InRange(sprint, sprintMin, sprintMax);
    }

    /// <summary>Full throttle from a standstill to 100 km/h.</summary>
    private static float ZeroToHundred(int index)
    {
        using var rig = new VehicleRig();
        var car = rig.Car(index);
        rig.Run(1f);
        return rig.RunUntil(() => car.speed >= 100f, 20f, () => car.throttleInput = 1f);
    }

    /// <summary>Full lock at 60 km/h, the throttle holding the speed: the sideways pull once the circle settles.</summary>
    private static float SteadyLateralG(int index)
    {
        using var rig = new VehicleRig();
        var car = rig.Car(index);
        rig.Run(1f);
        rig.RunUntil(() => car.speed >= 60f, 20f, () => car.throttleInput = 1f);
        var sum = 0f;
        var n = 0;
        rig.Run(4f, () =>
        {
            car.throttleInput = car.speed < 60f ? 0.6f : 0f;
            car.steerInput = 1f;
            var rb = car.Rigid!;
            var v = rb.Velocity with { Y = 0f };
            var a = MathF.Abs(rb.AngularVelocity.Y) * v.Length() / 9.81f;
            if (n++ >= 120)
            {
                sum += a;
            }
        });
        return sum / (n - 120);
    }
}

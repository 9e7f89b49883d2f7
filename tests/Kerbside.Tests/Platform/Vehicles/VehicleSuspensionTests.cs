/*
 * Checks the suspension by running catalogue cars through a headless physics rig and asserting on
 * how they settle, share weight and take a kerb. Each test builds its own VehicleRig, so no state
 * passes between them, and lets the car run for a while before judging its rest state. Extremes
 * are gathered in per-frame callbacks, which the rig invokes before it steps; each sample
 * therefore shows the result of the previous frame. Several tests repeat at physics steps of 0.02
 * s and 0.03 s, both longer than the 1/60 s frame.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleSuspensionTests
{
    public static TheoryData<int, float> CarsAndSteps()
    {
        var data = new TheoryData<int, float>();
        for (var k = 0; k < VehicleCatalog.Count; k++)
        {
            // Each car gets two rows, one per physics step, so the table holds twice
            // VehicleCatalog.Count rows.
            data.Add(k, 0.02f);
            data.Add(k, 0.03f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndSteps))]
    public void Dropped_car_comes_to_rest_on_its_four_wheels_without_jitter(int car, float step)
    {
        using var rig = new VehicleRig(step);
        var c = rig.Car(car, new Vector3(0f, 0.4f, 0f));
        // 2.5 s is 150 frames, in which the 0.4 m drop must die out before sampling starts.
        rig.Run(2.5f);

        // Over the next second nothing may move: no bounce, no creep, no shimmer.
        var heights = new List<float>();
        var spin = 0f;
        var start = c.Transform.Position;
        rig.Run(1f, () =>
        {
            heights.Add(c.Transform.Position.Y);
            spin = MathF.Max(spin, c.Rigid!.AngularVelocity.Length());
        });

        Assert.Equal(4, c.groundedWheels);
        Assert.InRange(heights.Max() - heights.Min(), 0f, 0.001f);
        Assert.InRange(spin, 0f, 0.01f);
        // Only X and Z are compared, since height has its own tighter 1 mm band above.
        Assert.InRange(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(c.Transform.Position.X, c.Transform.Position.Z)), 0f, 0.005f);
        Assert.True(c.Transform.Up.Y > 0.9995f, "the car sits level");

        // The weight compresses the springs part way, leaving travel both ways.
        Assert.All(c.Wheels, w => Assert.InRange(w.Compression, 0.3f, 0.6f));
        Assert.InRange(c.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Wheels_carry_the_weight_evenly_side_to_side(float step)
    {
        using var rig = new VehicleRig(step);
        var c = rig.Car(VehicleCatalog.M4);
        rig.Run(2.5f);

        var weight = c.Handling.Mass * 9.81f;
        Assert.InRange(c.Wheels.Sum(w => w.Load), weight * 0.97f, weight * 1.03f);
        var front = c.Wheels.Where(w => w.IsFront).ToArray();
        // The tolerance is 1% of the whole car's weight, not of one wheel's load.
        Assert.Equal(front[0].Load, front[1].Load, 0.01f * weight);
    }

    [Fact]
    public void Car_dropped_from_a_height_lands_upright_and_settles()
    {
        using var rig = new VehicleRig(0.03f);
        var c = rig.Car(VehicleCatalog.Jeep, new Vector3(0f, 2.5f, 0f));
        var lowest = float.MaxValue;
        rig.Run(4f, () => lowest = MathF.Min(lowest, c.Transform.Position.Y));

        // The car's origin rests near road height, so its lowest Y measures how far the body sank
        // on landing.
        Assert.True(lowest > -c.Handling.SuspensionTravel, "the bump stop keeps the body off the road");
        Assert.Equal(4, c.groundedWheels);
        Assert.True(c.Transform.Up.Y > 0.999f);
        Assert.InRange(c.speed, 0f, 0.5f);
    }

    [Theory]
    [InlineData(0.02f, VehicleCatalog.Sport)]
    [InlineData(0.03f, VehicleCatalog.Sport)]
    [InlineData(0.03f, VehicleCatalog.Jeep)]
    public void Driving_over_a_kerb_bumps_the_car_without_throwing_it(float step, int index)
    {
        using var rig = new VehicleRig(step);
        var kerb = rig.Runtime.CreateObject("Kerb").AddComponent<BoxCollider>();
        kerb.Size = new Vector3(20f, 0.15f, 0.3f);
        // Centred at half its height, the box spans y 0 to 0.15 and z 11.85 to 12.15, resting on
        // the ground across the car's path.
        kerb.Center = new Vector3(0f, 0.075f, 12f);
        var car = rig.Car(index);
        rig.Run(1f);

        var lowestUp = 1f;
        var highest = 0f;
        var hardest = 0f;
        rig.RunUntil(() => car.Transform.Position.Z > 24f, 8f, () =>
        {
            // Throttle switches off at 25 and back on below it, holding a roughly steady approach
            // speed.
            car.throttleInput = car.speed < 25f ? 0.5f : 0f;
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            highest = MathF.Max(highest, car.Transform.Position.Y);
            hardest = MathF.Max(hardest, car.Wheels.Max(w => w.Compression));
        });
        // With its defaults, Drive zeroes every input, clearing any throttle left by the last
        // callback before the rest checks.
        rig.Drive(car, 1.5f);

        Assert.True(car.Transform.Position.Z > 24f, "the car got over");
        Assert.True(lowestUp > 0.97f, $"pitched to up.y {lowestUp:0.000}");
        Assert.True(hardest > 0.75f, "the springs took the kerb");
        Assert.InRange(highest, 0f, 0.3f);
        Assert.Equal(4, car.groundedWheels);
        Assert.InRange(car.Rigid!.AngularVelocity.Length(), 0f, 0.05f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.1f);
    }
}

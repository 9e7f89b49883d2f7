/*
 * Drives whole cars in a simulated rig and checks how they accelerate, brake, steer, shift and
 * stop. A typical test spawns a car, runs the rig for a second so it comes to rest on its wheels,
 * then sets inputs through rig.Drive or a callback and reads the controller's state. Forward is
 * +Z, right is +X, and speed read-outs are in km/h. Bounds are mostly ranges, because the results
 * come out of the physics and not a formula. Several tests run with steps of 0.02 and 0.03, so the
 * handling has to hold at both.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleDrivingTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Full_throttle_accelerates_forward_and_the_read_out_is_km_per_hour(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car();
        rig.Run(1f);

        rig.Drive(car, 3f, throttle: 1f);
        Assert.InRange(car.signedSpeed, 30f, 120f);
        Assert.True(car.currentGear >= 0);

        // Over one more second the distance covered matches the read-outs in km/h.
        var z0 = car.Transform.Position.Z;
        var sum = 0f;
        var frames = 0;
        rig.Run(1f, () =>
        {
            car.throttleInput = 1f;
            sum += car.speed;
            frames++;
        });
        var metresPerSecond = car.Transform.Position.Z - z0;
        // The car is still accelerating, so the mean of the read-outs is compared with the
        // distance covered in that second; 15 m would have to read about 54 km/h, within 5%.
        Assert.Equal(metresPerSecond * 3.6f, sum / frames, metresPerSecond * 3.6f * 0.05f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.05f);
        Assert.InRange(car.engineRPM, car.Handling.IdleRpm, car.Handling.MaxRpm * 1.02f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    public void Speed_stays_at_the_current_cap(float cap)
    {
        using var rig = new VehicleRig();
        var car = rig.Car(VehicleCatalog.Sport);
        car.currentMaxSpeed = cap;
        rig.Run(1f);

        var fastest = 0f;
        rig.Drive(car, 25f, throttle: 1f);
        // Sampling starts only after 25 s of full throttle, when the car should have levelled off,
        // and keeps the peak so that a brief overshoot counts too.
        rig.Run(3f, () =>
        {
            car.throttleInput = 1f;
            fastest = MathF.Max(fastest, car.speed);
        });

        // The range reaches further below the cap than above it because drive fades out just
        // before the cap, so the car may settle a little under it.
        Assert.InRange(fastest, cap - 6f, cap + 1f);
    }

    [Fact]
    public void Raising_the_cap_past_the_design_top_speed_lets_the_car_run_faster()
    {
        using var rig = new VehicleRig();
        var car = rig.Car(VehicleCatalog.Jeep);
        var design = car.Handling.TopSpeed;
        rig.Run(1f);
        rig.Drive(car, 40f, throttle: 1f);
        var normal = car.speed;

        car.maxspeed = car.currentMaxSpeed = 260f;
        rig.Drive(car, 12f, throttle: 1f);

        // Confirms that the first run really levelled off at the design top speed; otherwise the
        // gain below could just be acceleration that had not finished.
        Assert.InRange(normal, design - 6f, design + 1f);
        Assert.True(car.speed > design + 15f, $"boosted {car.speed:0} vs design {design:0}");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Brake_stops_the_car_quickly_and_in_a_straight_line(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car();
        rig.Run(1f);
        rig.RunUntil(() => car.speed >= 80f, 20f, () => car.throttleInput = 1f);

        var z0 = car.Transform.Position.Z;
        var t = rig.RunUntil(() => car.signedSpeed < 0.5f, 6f, () =>
        {
            // The run-up set full throttle, so it has to be cleared here or the engine would push
            // against the brake.
            car.throttleInput = 0f;
            car.brakeInput = 1f;
        });

        // 80 km/h is 22.2 m/s, so stopping in 1.5 to 3.2 s means a mean deceleration of roughly 7
        // to 15 m/s².
        Assert.InRange(t, 1.5f, 3.2f);
        Assert.InRange(car.Transform.Position.Z - z0, 15f, 40f);
        Assert.InRange(MathF.Abs(car.Transform.Position.X), 0f, 0.1f);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Holding_the_brake_at_a_standstill_engages_reverse_and_backs_up(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car();
        rig.Run(1f);
        Assert.Equal(0, car.currentGear);

        var engaged = rig.RunUntil(() => car.currentGear == -1, 2f, () => car.brakeInput = 1f);
        // Reverse needs the brake held for reverseEngageDelay and then a gear change of
        // gearShiftTime; the extra 0.1 s allows for whole steps.
        Assert.InRange(engaged, car.reverseEngageDelay, car.reverseEngageDelay + car.gearShiftTime + 0.1f);

        rig.Drive(car, 2f, brake: 1f);
        Assert.InRange(car.signedSpeed, -car.maxReverseSpeed - 1f, -5f);
        Assert.True(car.Transform.Position.Z < -1f);

        // The accelerator now brakes, and from a standstill takes first gear again.
        var stopped = rig.RunUntil(() => car.signedSpeed > -0.5f, 4f, () => { car.brakeInput = 0f; car.throttleInput = 1f; });
        Assert.True(stopped > 0f);
        rig.Drive(car, 1.5f, throttle: 1f);
        Assert.Equal(0, car.currentGear);
        Assert.True(car.signedSpeed > 3f);
    }

    [Fact]
    public void Braking_while_rolling_does_not_select_reverse()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        rig.Run(1f);
        rig.Drive(car, 2f, throttle: 1f);

        var reversedWhileMoving = false;
        rig.Run(1f, () =>
        {
            car.throttleInput = 0f;
            car.brakeInput = 0.3f;
            // Looks at targetGear, which changes as soon as a shift begins, and latches the result
            // so that one bad frame anywhere in the second fails the test.
            reversedWhileMoving |= car.targetGear < 0 && car.signedSpeed > 2f;
        });

        Assert.False(reversedWhileMoving);
    }

    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(-1f, 0.02f)]
    [InlineData(1f, 0.03f)]
    [InlineData(-1f, 0.03f)]
    public void Positive_steering_turns_right_towards_plus_x(float steer, float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car();
        rig.Run(1f);
        rig.Drive(car, 1.5f, throttle: 0.6f);

        rig.Run(1.5f, () =>
        {
            // Holds the car near 25 km/h, so the turn is judged on steering and not on how fast
            // the car has become.
            car.throttleInput = car.speed < 25f ? 0.6f : 0f;
            car.steerInput = steer;
        });

        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Transform.Position.X));
        // A positive rotation about Y takes +Z towards +X, so yaw rate and sideways position must
        // both carry the sign of the steering.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(car.Rigid!.AngularVelocity.Y));
        Assert.True(MathF.Abs(car.Transform.Position.X) > 2f);
    }

    /// <summary>
    /// Pairs each catalog car with both steps, so a new car is covered as soon as Count includes
    /// it.
    /// </summary>
    public static TheoryData<int, float> CarsAndSteps()
    {
        var data = new TheoryData<int, float>();
        for (var k = 0; k < VehicleCatalog.Count; k++)
        {
            data.Add(k, 0.02f);
            data.Add(k, 0.03f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CarsAndSteps))]
    public void Full_lock_at_40_km_h_neither_flips_nor_lifts_a_wheel_for_long(int index, float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car(index);
        rig.Run(1f);
        rig.RunUntil(() => car.speed >= 40f, 15f, () => car.throttleInput = 1f);

        var lowestUp = 1f;
        var airborneSteps = 0;
        rig.Run(5f, () =>
        {
            car.throttleInput = car.speed < 40f ? 1f : 0f;
            car.steerInput = 1f;
            // Keeps the worst lean of the whole turn, since a car that tips and drops back would
            // look level at the end. An up.y of 0.97 is a lean of about 14 degrees.
            lowestUp = MathF.Min(lowestUp, car.Transform.Up.Y);
            airborneSteps += car.groundedWheels < 4 ? 1 : 0;
        });

        Assert.True(lowestUp > 0.97f, $"leaned to up.y {lowestUp:0.000}");
        // A few steps with a wheel off the ground are accepted; the limit is on the total over the
        // turn, not on one stretch.
        Assert.InRange(airborneSteps, 0, 5);
        Assert.True(car.Rigid!.AngularVelocity.Y > 0.3f, "still turning right");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void Releasing_the_steering_straightens_the_car_up(float step)
    {
        using var rig = new VehicleRig(step);
        var car = rig.Car(VehicleCatalog.Nissan);
        rig.Run(1f);
        rig.Drive(car, 2f, throttle: 0.7f);
        rig.Drive(car, 1f, throttle: 0.4f, steer: -1f);
        // Makes sure the car really was turning left, so that the straightening checked below has
        // something to undo.
        Assert.True(car.Rigid!.AngularVelocity.Y < -0.3f);

        // No steer argument is given, which centres the steering. One second must be enough for
        // the angle to return to exactly 0 and for yaw and side slip to die away.
        rig.Drive(car, 1f, throttle: 0.4f);

        Assert.Equal(0f, car.steerAngle);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.SteerAngle));
        Assert.InRange(MathF.Abs(car.Rigid.AngularVelocity.Y), 0f, 0.02f);
        Assert.InRange(MathF.Abs(car.Wheels[0].LateralSlip), 0f, 0.05f);
    }

    [Fact]
    public void Steering_lock_narrows_with_speed_and_the_inner_wheel_turns_tighter()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        rig.Run(1f);
        rig.Drive(car, 0.2f, steer: 1f);
        var parking = car.steerAngle;
        var left = car.Wheels.First(w => w.IsFront && w.IsLeft).SteerAngle;
        var right = car.Wheels.First(w => w.IsFront && !w.IsLeft).SteerAngle;

        rig.RunUntil(() => car.speed >= 130f, 30f, () => { car.throttleInput = 1f; car.steerInput = 0f; });
        // The lock is read after just 0.05 s of steering, before cornering can slow the car much
        // and widen the lock again.
        rig.Drive(car, 0.05f, throttle: 1f, steer: 1f);

        Assert.Equal(car.Handling.MaxSteerAngle, parking, 0.01f);
        // The inner wheel runs on a smaller circle and needs a larger angle, so the two front
        // wheels lie on either side of the car's own steerAngle.
        Assert.True(right > parking && left < parking, "turning right, the right wheel is the inner one");
        Assert.InRange(car.steerAngle, car.Handling.HighSpeedSteerAngle - 0.01f, car.Handling.HighSpeedSteerAngle + 0.01f);
    }

    [Fact]
    public void Parking_speed_full_lock_turn_is_tight_and_does_not_slide()
    {
        using var rig = new VehicleRig(0.03f);
        var car = rig.Car();
        rig.Run(1f);
        var maxSlip = 0f;
        rig.Run(6f, () =>
        {
            car.throttleInput = car.speed < 6f ? 0.3f : 0f;
            car.steerInput = -1f;
            foreach (var w in car.Wheels)
            {
                maxSlip = MathF.Max(maxSlip, MathF.Abs(w.LateralSlip));
            }
        });

        // Turning circle radius from speed over yaw rate.
        var radius = car.speed / 3.6f / MathF.Abs(car.Rigid!.AngularVelocity.Y);
        // Radius is v / yaw rate: 6 km/h is 1.67 m/s, and at 0.4 rad/s that makes a circle of
        // about 4.2 m.
        Assert.InRange(radius, 3f, 6.5f);
        Assert.InRange(maxSlip, 0f, 0.2f);
        Assert.All(car.Wheels, w => Assert.False(w.Sliding));
    }

    [Fact]
    public void Killed_engine_drives_nothing_and_holds_the_car()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        rig.Run(1f);
        car.KillEngine();

        rig.Drive(car, 2f, throttle: 1f);

        Assert.False(car.engineRunning);
        // The pedal is fully down, yet a stopped engine takes no fuel, so nothing drives the car
        // and the revs fall towards 0.
        Assert.Equal(0f, car.fuelInput);
        Assert.InRange(car.speed, 0f, 0.5f);
        Assert.InRange(car.engineRPM, 0f, 50f);

        car.StartEngine();
        rig.Drive(car, 2f, throttle: 1f);
        Assert.True(car.signedSpeed > 10f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void ChangeGear_takes_the_shift_time_with_the_clutch_open(int gear)
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        // The automatic box is switched off so that it cannot choose a gear of its own during the
        // timed change.
        car.automaticGear = false;
        rig.Run(1f);

        car.ChangeGear(gear);
        Assert.True(car.changingGear);
        Assert.Equal(gear, car.targetGear);
        // Stops 0.05 s short of the shift time, where the old gear must still be reported; the
        // next 0.1 s carries the run past the end of the change.
        rig.Run(car.gearShiftTime - 0.05f);
        Assert.Equal(0, car.currentGear);
        Assert.True(car.changingGear);

        rig.Run(0.1f);
        Assert.Equal(gear, car.currentGear);
        Assert.False(car.changingGear);
    }

    [Fact]
    public void No_drive_during_a_gear_change_and_neutral_drives_nothing()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        car.automaticGear = false;
        rig.Run(1f);
        car.ChangeGear(1);
        rig.Drive(car, car.gearShiftTime * 0.8f, throttle: 1f);
        Assert.InRange(car.speed, 0f, 0.5f);

        // The change still has a fifth of its time to run here and completes during the next
        // second, so neutral must hold the car back even with first-to-second done.
        car.NGear = true;
        rig.Drive(car, 1f, throttle: 1f);
        Assert.InRange(car.speed, 0f, 0.5f);
        // With no wheels to turn, the pedal alone sets the revs, which shows the car stands still
        // for lack of a connection and not for lack of power.
        Assert.True(car.engineRPM > car.Handling.IdleRpm * 2f, "the engine revs freely in neutral");
    }

    [Fact]
    public void Semi_automatic_drives_the_way_the_chosen_gear_points()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        rig.Run(1f);
        car.semiAutomaticGear = true;
        car.ChangeGear(-1);
        // Gives the change into reverse time to finish before the throttle is pressed.
        rig.Run(0.5f);

        rig.Drive(car, 1.5f, throttle: 1f);
        Assert.True(car.signedSpeed < -5f);

        // The brake only brakes: no switch to forward at the standstill.
        rig.Drive(car, 3f, brake: 1f);
        // In the automatic mode a pedal held at a standstill swaps direction; here the chosen gear
        // has to survive the stop.
        Assert.Equal(-1, car.currentGear);
        Assert.InRange(car.speed, 0f, 0.5f);
    }

    [Fact]
    public void Automatic_box_shifts_up_while_accelerating_and_down_when_slowing()
    {
        using var rig = new VehicleRig();
        var car = rig.Car(VehicleCatalog.M4);
        rig.Run(1f);
        var highest = 0;
        rig.Run(12f, () =>
        {
            car.throttleInput = 1f;
            highest = Math.Max(highest, car.currentGear);
        });
        Assert.True(highest >= 3);

        rig.RunUntil(() => car.speed < 15f, 10f, () => { car.throttleInput = 0f; car.brakeInput = 0.6f; });
        // The brake is released so that a standstill cannot select reverse, and the 0.6 s lets
        // downshifts finish before the gear is read.
        rig.Run(0.6f, () => car.brakeInput = 0f);
        Assert.InRange(car.currentGear, 0, 1);
    }

    [Fact]
    public void Handbrake_brings_a_slow_car_to_a_stop_and_locks_the_rear_wheels()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        rig.Run(1f);
        rig.Drive(car, 1f, throttle: 0.3f);
        rig.Drive(car, 2f, handbrake: 1f);
        Assert.InRange(car.speed, 0f, 0.5f);
        // Locked means a wheel speed of exactly 0, not merely a slow one, while the car itself may
        // keep up to 0.5 km/h.
        Assert.All(car.Wheels.Where(w => !w.IsFront), w => Assert.Equal(0f, w.AngularSpeed));
    }
}

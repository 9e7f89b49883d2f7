/*
 * Tests the drivetrain arithmetic on its own, with no car or rig: drive force and its split over
 * the wheels, gearing, shift choice and the engine's target speed. The tests share one
 * VehicleDrivetrain built from default handling and only pass arguments in and read results. Many
 * expected values are computed from that handling and follow a change of ratios, while the literal
 * rpm and km/h figures are tied to the defaults.
 */
using Kerbside.Platform.Vehicles;
using DriveType = Kerbside.Platform.Vehicles.DriveType;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleDrivetrainTests
{
    private static readonly VehicleHandling Handling = new();

    private static readonly VehicleDrivetrain Train = new(Handling);

    /// <summary>
    /// The defaults describe a car under full power, so a test names just the values it varies.
    /// Boost is taken from the same gear and cap that go into DriveForce. Speed is in m/s, but the
    /// caps, forward and then 35 for reverse, are in km/h.
    /// </summary>
    private static float Drive(bool clutchIn = true, float rpm = 3000f, float fuel = 1f, int gear = 0, float speed = 0f, float forwardCap = 180f) =>
        Train.DriveForce(clutchIn, rpm, fuel, gear, Train.Boost(gear, forwardCap), speed, forwardCap, 35f);

    [Theory]
    [InlineData(DriveType.RearWheels, false, true)]
    [InlineData(DriveType.FrontWheels, true, false)]
    [InlineData(DriveType.AllWheels, true, true)]
    public void The_drive_is_split_evenly_over_the_driven_wheels_on_the_ground(DriveType drive, bool frontDriven, bool rearDriven)
    {
        const float total = 4000f;
        bool[] fronts = [true, true, false, false];
        Assert.Equal(new[] { frontDriven, frontDriven, rearDriven, rearDriven }, fronts.Select(f => VehicleDrivetrain.Drives(drive, f)));

        // All four down, then the last wheel in the air: whatever is driven and touching shares the whole drive.
        foreach (var airborne in new[] { -1, 3 })
        {
            // An airborne index of -1 excludes no wheel. With all-wheel drive and wheel 3 in the
            // air, 4000 is shared by three wheels at 1333.3 each; with rear drive the one rear
            // wheel left gets all of it.
            var driven = fronts.Select((f, i) => VehicleDrivetrain.Drives(drive, f) && i != airborne).ToArray();
            var count = driven.Count(d => d);
            var shares = driven.Select(d => VehicleDrivetrain.WheelShare(total, d, count)).ToArray();

            Assert.Equal(total, shares.Sum(), 1e-2f);
            Assert.All(shares.Where((_, i) => !driven[i]), s => Assert.Equal(0f, s));
            Assert.All(shares.Where((_, i) => driven[i]), s => Assert.Equal(total / count, s));
        }

        // With no driven wheel on the ground the count is 0, and the share must be 0 rather than
        // the result of a division by zero.
        Assert.Equal(0f, VehicleDrivetrain.WheelShare(total, true, 0));
    }

    [Fact]
    public void Drive_pushes_forwards_in_gear_and_backwards_in_reverse_and_lower_gears_push_harder()
    {
        var first = Drive(gear: 0);
        var second = Drive(gear: 1);
        var reverse = Drive(gear: -1);

        Assert.True(first > second && second > 0f);
        Assert.True(reverse < 0f);
        // At equal rpm the force scales with the gear ratio, so reverse equals first gear's force
        // times ReverseRatio over the first ratio, with the sign flipped.
        Assert.Equal(first * Handling.ReverseRatio / Handling.GearRatios[0], -reverse, 1f);
    }

    [Theory]
    [InlineData(false, 3000f, 1f)]
    [InlineData(true, 3000f, 0f)]
    [InlineData(true, 6800f, 1f)]
    public void Nothing_drives_with_the_clutch_out_the_pedal_up_or_at_the_redline(bool clutchIn, float rpm, float fuel) =>
        Assert.Equal(0f, Drive(clutchIn, rpm, fuel));

    /// <summary>
    /// The rows fit a linear fade over 4 km/h: at 178 under a cap of 180 the share is (180 - 178) /
    /// 4 = 0.5. Beyond the cap it stays 0 instead of turning negative, and reverse fades the same
    /// way towards -35.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 1f)]
    [InlineData(0, 178f, 0.5f)]
    [InlineData(0, 180f, 0f)]
    [InlineData(0, 200f, 0f)]
    [InlineData(-1, -33f, 0.5f)]
    [InlineData(-1, -35f, 0f)]
    public void Drive_fades_out_over_the_last_km_per_hour_before_the_cap(int gear, float kmh, float share)
    {
        var full = Drive(gear: gear, speed: 0f);

        Assert.Equal(full * share, Drive(gear: gear, speed: kmh / 3.6f), MathF.Abs(full) * 1e-4f);
    }

    [Fact]
    public void A_raised_cap_boosts_the_forward_gears_and_lengthens_the_top_one()
    {
        var top = Handling.GearRatios.Length - 1;

        Assert.Equal(1f, Train.Boost(0, 150f));
        // 270 / 180 = 1.5. A cap below 180 does not weaken the drive, and reverse gets no boost.
        Assert.Equal(1.5f, Train.Boost(2, 270f), 1e-5f);
        Assert.Equal(1f, Train.Boost(-1, 270f));
        Assert.Equal(Train.ClutchedRpm(1000f, top, 1f) / 1.5f, Train.ClutchedRpm(1000f, top, 1.5f), 1e-2f);
        Assert.Equal(Train.ClutchedRpm(1000f, 1, 1f), Train.ClutchedRpm(1000f, 1, 1.5f));
    }

    [Fact]
    public void Wheel_rpm_and_engine_rpm_follow_the_gearing()
    {
        var circumference = MathF.Tau * Handling.WheelRadius;

        // Ten circumferences per second are 600 turns a minute; the sign of the speed is dropped.
        Assert.Equal(600f, Train.WheelRpm(-10f * circumference), 1e-2f);
        Assert.Equal(600f * Handling.GearRatios[1] * Train.FinalDrive, Train.ClutchedRpm(600f, 1, 1f), 1e-1f);
        Assert.Equal(Handling.ReverseRatio, Train.GearRatio(-1));
        // A gear past the end of the table uses the last ratio, and an empty table gives 1.
        Assert.Equal(Handling.GearRatios[^1], Train.GearRatio(99));
        Assert.Equal(1f, new VehicleDrivetrain(Handling with { GearRatios = [] }).GearRatio(0));
    }

    [Fact]
    public void The_box_shifts_up_near_the_redline_under_power_and_down_when_the_engine_lugs()
    {
        var top = Handling.GearRatios.Length - 1;
        // Inverts the gearing, so each case can name the engine rpm it wants and pass the wheel
        // rpm that produces it.
        float WheelRpmFor(float engineRpm, int gear) => engineRpm / (Train.GearRatio(gear) * Train.FinalDrive);

        Assert.Equal(2, Train.ShiftFor(1, WheelRpmFor(6300f, 1), 1f));
        // The same 6300 rpm that shifts up under power keeps the gear when the pedal is up.
        Assert.Equal(1, Train.ShiftFor(1, WheelRpmFor(6300f, 1), 0f));
        Assert.Equal(top, Train.ShiftFor(top, WheelRpmFor(6600f, top), 1f));
        Assert.Equal(1, Train.ShiftFor(2, WheelRpmFor(2000f, 2), 1f));
        Assert.Equal(0, Train.ShiftFor(0, WheelRpmFor(500f, 0), 0f));
        Assert.Equal(2, Train.ShiftFor(2, WheelRpmFor(4000f, 2), 1f));
    }

    [Fact]
    public void The_engine_heads_for_idle_the_pedal_or_the_wheels_and_never_past_its_limiter()
    {
        var h = Handling;

        Assert.Equal(0f, Train.EngineTarget(false, 3000f, 1f, 2));
        // A wheel rpm of -1 stands for no link to the wheels: the pedal alone then sets the
        // target, up to 70% of the way from idle to maximum. With a link the wheels set it, but
        // not below idle, and first gear at full pedal lifts that floor to 30%.
        Assert.Equal(h.IdleRpm, Train.EngineTarget(true, -1f, 0f, 2));
        Assert.Equal(h.IdleRpm + ((h.MaxRpm - h.IdleRpm) * 0.7f), Train.EngineTarget(true, -1f, 1f, 2), 1e-1f);
        Assert.Equal(h.IdleRpm, Train.EngineTarget(true, 100f, 1f, 2));
        Assert.Equal(h.IdleRpm + ((h.MaxRpm - h.IdleRpm) * 0.3f), Train.EngineTarget(true, 100f, 1f, 0), 1e-1f);
        Assert.Equal(h.MaxRpm * 1.02f, Train.EngineTarget(true, 9000f, 1f, 3), 1e-1f);
    }
}

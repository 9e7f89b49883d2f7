/*
 * Checks how a tyre turns slip, drive, braking and slope into force at the road. Solve takes a
 * TyrePatch, works out the force that would cancel the slip and limits it by resistance and grip;
 * Resistance, Holds and Grip derive such inputs for one wheel from pedals, load and axle. Patch
 * gives each test a tyre at rest with plenty of grip, so a test names only the inputs it cares
 * about.
 */
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class TyreForcesTests
{
    private static readonly VehicleHandling Handling = new();

    private static TyrePatch Patch(float along = 0f, float side = 0f, float drive = 0f, float resist = 1000f, float grip = 10_000f) =>
        new() { AlongVelocity = along, SideVelocity = side, Stick = 10_000f, Drive = drive, Resist = resist, Grip = grip };

    [Fact]
    public void Within_grip_the_tyre_cancels_sideways_slip_and_adds_the_drive()
    {
        // Slip times Stick gives the cancelling force, 0.2 * 10,000 = 2000 against the slip, which
        // together with the drive stays well within the grip.
        var f = TyreForces.Solve(Patch(side: 0.2f, drive: 1500f));

        Assert.False(f.Sliding);
        Assert.Equal(-2000f, f.Lateral, 1e-2f);
        Assert.Equal(1500f, f.Longitudinal, 1e-2f);
    }

    /// <summary>
    /// At 5 m/s cancelling the slip would take 50,000, so the force stops at the 1000 of
    /// resistance; at 0.05 m/s the full 500 fits under it. With no resistance the wheel rolls
    /// freely.
    /// </summary>
    [Theory]
    [InlineData(5f, 1000f, -1000f)]
    [InlineData(-5f, 1000f, 1000f)]
    [InlineData(0.05f, 1000f, -500f)]
    [InlineData(5f, 0f, 0f)]
    public void Rolling_slip_is_cancelled_only_as_far_as_the_brakes_and_rolling_resistance_allow(float along, float resist, float longitudinal)
    {
        var f = TyreForces.Solve(Patch(along: along, resist: resist));

        Assert.Equal(longitudinal, f.Longitudinal, 1e-2f);
        Assert.Equal(0f, f.Lateral);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(2f, -2f)]
    public void Past_its_grip_the_tyre_slides_with_the_force_capped_on_the_grip_ellipse_in_the_same_direction(float side, float along)
    {
        // A grip this large is not reached, which leaves the uncapped force as the reference for
        // direction.
        var free = TyreForces.Solve(Patch(along: along, side: side, resist: 1e6f, grip: 1e9f));
        var f = TyreForces.Solve(Patch(along: along, side: side, resist: 1e6f, grip: 5000f));

        Assert.True(f.Sliding);
        // Dividing by AlongGrip turns the ellipse into a circle, so the capped force has a length
        // equal to the grip.
        var reach = f.Longitudinal / TyreForces.AlongGrip;
        Assert.Equal(5000f, MathF.Sqrt((f.Lateral * f.Lateral) + (reach * reach)), 0.5f);
        Assert.Equal(MathF.Atan2(free.Lateral, free.Longitudinal), MathF.Atan2(f.Lateral, f.Longitudinal), 1e-4f);
    }

    [Fact]
    public void Holding_brakes_also_hold_against_the_slope_and_the_strut_lean_is_taken_out()
    {
        var slope = Patch() with { WeightAlong = -300f, WeightSide = 200f, StrutAlong = 40f, StrutSide = -60f };

        var held = TyreForces.Solve(slope with { Holding = true });
        var rolling = TyreForces.Solve(slope);

        // Holding adds 300 against the slope's -300 and the strut's 40 comes off, giving 260; the
        // rolling tyre only loses the 40.
        Assert.Equal(300f - 40f, held.Longitudinal, 1e-2f);
        Assert.Equal(-40f, rolling.Longitudinal, 1e-2f);
        Assert.Equal(-200f + 60f, held.Lateral, 1e-2f);
    }

    [Fact]
    public void Brakes_split_by_the_bias_and_the_handbrake_works_on_the_rear_only()
    {
        var h = Handling;
        const float load = 3000f;
        var rolling = h.RollingResistance * load;

        var front = TyreForces.Resistance(h, load, front: true, brakePedal: 1f, handbrake: 1f, engineBraking: false, parkHold: false);
        var rear = TyreForces.Resistance(h, load, front: false, brakePedal: 1f, handbrake: 0f, engineBraking: false, parkHold: false);
        var rearHandbrake = TyreForces.Resistance(h, load, front: false, brakePedal: 0f, handbrake: 1f, engineBraking: false, parkHold: false);

        // The front call has the handbrake fully on too, so this match shows that it adds nothing
        // there. The half is one wheel of the axle.
        Assert.Equal(h.BrakeForce * h.FrontBrakeBias * 0.5f, front - rolling, 0.5f);
        Assert.Equal(h.BrakeForce * (1f - h.FrontBrakeBias) * 0.5f, rear - rolling, 0.5f);
        Assert.Equal(h.HandbrakeForce * 0.5f, rearHandbrake - rolling, 0.5f);
        Assert.Equal(rolling + (h.EngineBraking * load), TyreForces.Resistance(h, load, true, 0f, 0f, engineBraking: true, parkHold: false), 1e-2f);
        // The park hold brakes a front wheel as well, unlike the handbrake.
        Assert.Equal(rolling + (h.HandbrakeForce * 0.5f), TyreForces.Resistance(h, load, true, 0f, 0f, false, parkHold: true), 1e-2f);
    }

    [Theory]
    [InlineData(true, 0f, 0f, false, false)]
    [InlineData(true, 0.5f, 0f, false, true)]
    [InlineData(true, 0f, 1f, false, false)]
    [InlineData(false, 0f, 1f, false, true)]
    [InlineData(true, 0f, 0f, true, true)]
    public void Which_tyres_the_brakes_hold(bool front, float brake, float handbrake, bool parkHold, bool holds) =>
        Assert.Equal(holds, TyreForces.Holds(front, brake, handbrake, parkHold));

    [Fact]
    public void A_handbrake_slide_takes_grip_from_the_rear_tyres_only()
    {
        var h = Handling;

        Assert.Equal(h.Grip * 3000f, TyreForces.Grip(h, 3000f, front: true, handbrakeSlide: true));
        Assert.Equal(h.Grip * 3000f * h.HandbrakeGrip, TyreForces.Grip(h, 3000f, front: false, handbrakeSlide: true), 1e-2f);
        Assert.Equal(h.Grip * 3000f, TyreForces.Grip(h, 3000f, front: false, handbrakeSlide: false));
    }
}

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// What one touching tyre works with this step, in its contact patch's axes (along the wheel and
/// sideways, both on the road's plane).
/// </summary>
internal readonly record struct TyrePatch
{
    /// <summary>Sliding velocity of the patch along the wheel and sideways, m/s.</summary>
    public float AlongVelocity { get; init; }

    public float SideVelocity { get; init; }

    /// <summary>Force per m/s of slip that cancels the tyre's share of it in one step.</summary>
    public float Stick { get; init; }

    /// <summary>Force per m/s of rolling slip a holding tyre cancels (its share of the holders' work).</summary>
    public float AlongStick { get; init; }

    /// <summary>The tyre's share of the car's weight, along the wheel and sideways (a slope).</summary>
    public float WeightAlong { get; init; }

    public float WeightSide { get; init; }

    /// <summary>The strut's push where the body leans off the road's normal, along the wheel and sideways.</summary>
    public float StrutAlong { get; init; }

    public float StrutSide { get; init; }

    /// <summary>Drive from the engine along the wheel, newtons.</summary>
    public float Drive { get; init; }

    /// <summary>The most the brakes and rolling resistance can resist rolling, newtons.</summary>
    public float Resist { get; init; }

    /// <summary>The brakes hold the car still, against a slope too.</summary>
    public bool Holding { get; init; }

    /// <summary>The most the tyre can push in any direction on the road, newtons.</summary>
    public float Grip { get; init; }
}

/// <summary>A tyre's push on the road's plane, newtons, and whether it had to be capped by grip.</summary>
internal readonly record struct TyreForce(float Lateral, float Longitudinal, bool Sliding);

/// <summary>
/// The tyre model's sums: a capped cancellation of the contact patch's slip, with drive along the
/// wheel and the total held inside the friction circle. No physics world, so each case can be
/// checked on its own numbers.
/// </summary>
internal static class TyreForces
{
    /// <summary>
    /// A tyre pushes this much harder along its rolling direction than sideways (its grip is an
    /// ellipse, not a circle): what lets a car launch and brake a little harder than it corners.
    /// </summary>
    public const float AlongGrip = 1.15f;

    /// <summary>Pedal and handbrake settings below this count as released.</summary>
    public const float Released = 0.05f;

    /// <summary>
    /// The most a tyre resists rolling this step: rolling resistance, its axle's part of the
    /// brakes, engine braking on a driven wheel, the handbrake on a rear one, and the stopped
    /// engine holding the car in gear.
    /// </summary>
    public static float Resistance(VehicleHandling h, float load, bool front, float brakePedal, float handbrake, bool engineBraking, bool parkHold)
    {
        var resist = (h.RollingResistance * load) + (brakePedal * h.BrakeForce * (front ? h.FrontBrakeBias : 1f - h.FrontBrakeBias) * 0.5f);
        if (engineBraking)
        {
            resist += h.EngineBraking * load;
        }

        if (!front)
        {
            resist += handbrake * h.HandbrakeForce * 0.5f;
        }

        if (parkHold)
        {
            resist += h.HandbrakeForce * 0.5f;
        }

        return resist;
    }

    /// <summary>Whether the brakes hold this tyre still (and against a slope).</summary>
    public static bool Holds(bool front, float brakePedal, float handbrake, bool parkHold) =>
        parkHold || brakePedal > Released || (!front && handbrake > Released);

    /// <summary>Load × grip, less on a rear tyre while the handbrake slides the car.</summary>
    public static float Grip(VehicleHandling h, float load, bool front, bool handbrakeSlide)
    {
        var grip = h.Grip * load;
        if (handbrakeSlide && !front)
        {
            grip *= h.HandbrakeGrip;
        }

        return grip;
    }

    /// <summary>
    /// Sideways: cancel the slip and hold against the slope and the leaning strut. Along the
    /// wheel: the drive, plus a cancellation of the rolling slip capped by what resists rolling.
    /// Then both together capped by the grip ellipse, keeping their direction.
    /// </summary>
    public static TyreForce Solve(in TyrePatch p)
    {
        var lateral = (-p.SideVelocity * p.Stick) - p.WeightSide - p.StrutSide;
        var longitudinal = p.Drive;
        var cancel = -p.AlongVelocity * (p.AlongStick > 0f ? p.AlongStick : p.Stick);
        if (p.Holding)
        {
            cancel -= p.WeightAlong;
        }

        longitudinal += Math.Clamp(cancel, -p.Resist, p.Resist) - p.StrutAlong;

        var reach = longitudinal / AlongGrip;
        var total = MathF.Sqrt((lateral * lateral) + (reach * reach));
        var sliding = total > p.Grip;
        if (sliding && total > 1e-6f)
        {
            var k = p.Grip / total;
            lateral *= k;
            longitudinal *= k;
        }

        return new TyreForce(lateral, longitudinal, sliding);
    }
}

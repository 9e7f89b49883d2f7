namespace Kerbside.Platform.Vehicles;

/// <summary>
/// One wheel's spring and damper, and the bump stop past the end of its travel. Pure numbers, so
/// the controller's ray results can be turned into a load without a physics world.
/// </summary>
/// <param name="Travel">Full travel from fully extended to the bump stop, metres.</param>
/// <param name="Spring">Spring rate, newtons per metre.</param>
/// <param name="Damper">Damper rate, newtons per metre per second.</param>
/// <param name="MaxLoad">The most one strut ever pushes (keeps a hard landing from launching the car).</param>
internal readonly record struct SuspensionStrut(float Travel, float Spring, float Damper, float MaxLoad)
{
    /// <summary>Extra stiffness past the bump stop, as a multiple of the spring: the body never meets the road.</summary>
    public const float BumpStopStiffness = 8f;

    /// <summary>Where the wheel sits for a ray that met the road <paramref name="hitDistance"/> below the mount.</summary>
    public SuspensionContact Compress(float hitDistance, float wheelRadius)
    {
        var raw = hitDistance - wheelRadius;
        return new SuspensionContact(raw, MathF.Max(raw, 0f), Math.Clamp(1f - (raw / Travel), 0f, 1.5f));
    }

    /// <summary>
    /// The strut's push on the body along its up axis, given how fast the wheel centre moves along
    /// that axis (positive: the body rising away from the road).
    /// </summary>
    public float Load(in SuspensionContact contact, float springVelocity)
    {
        var force = (Spring * (Travel - contact.Length)) - (Damper * springVelocity);
        if (contact.RawLength < 0f)
        {
            force += Spring * BumpStopStiffness * -contact.RawLength;
        }

        return Math.Clamp(force, 0f, MaxLoad);
    }

    /// <summary>
    /// How much of <paramref name="rise"/> (the ground <paramref name="run"/> metres ahead of the
    /// wheel, above the ground under it) is a step rather than the slope under it: a slope of the
    /// probed surface's tilt <paramref name="tiltCos"/> (cosine against the wheel's own road) rises
    /// that much over the run by itself. Steps lower than <see cref="StepFraction"/> of the radius roll under.
    /// </summary>
    public static float StepRise(float rise, float run, float tiltCos, float wheelRadius)
    {
        var c = Math.Clamp(tiltCos, 0.1f, 1f);
        var slope = run * MathF.Sqrt(1f - (c * c)) / c;
        var step = rise - slope;
        return step > StepFraction * wheelRadius ? step : 0f;
    }

    /// <summary>
    /// The push against a wheel meeting a step of <paramref name="rise"/>: lifting the wheel's load
    /// onto it costs load × rise, paid over the run in which the tyre meets the edge, and the knock
    /// of the edge takes as much again as <see cref="StepKnock"/> says. Drive beats it; a coasting car stops.
    /// </summary>
    public static float StepResistance(float load, float rise, float run) =>
        rise <= 0f || run <= 1e-4f ? 0f : StepKnock * load * rise / run;

    /// <summary>Steps up to this share of the wheel's radius roll under it without a cost (joints, paint, a lip).</summary>
    public const float StepFraction = 0.15f;

    /// <summary>The edge's knock on top of the lift: a square kerb stops a coasting car at walking pace.</summary>
    public const float StepKnock = 1.6f;

    /// <summary>How far ahead of the wheel centre the step probe looks, as a share of the radius.</summary>
    public const float StepProbe = 0.9f;

    /// <summary>
    /// Load an anti-roll bar of <paramref name="rate"/> moves from the right wheel of an axle to
    /// the left one (negative: the other way), from how much more the left is compressed.
    /// </summary>
    public static float AntiRollTransfer(float leftCompression, float rightCompression, float rate) =>
        (leftCompression - rightCompression) * rate;
}

/// <summary>A spring against the road: its length below zero when past the bump stop, clamped, and its compression (0 extended, 1 at the stop).</summary>
internal readonly record struct SuspensionContact(float RawLength, float Length, float Compression);

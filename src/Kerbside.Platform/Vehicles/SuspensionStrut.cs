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
    /// Load an anti-roll bar of <paramref name="rate"/> moves from the right wheel of an axle to
    /// the left one (negative: the other way), from how much more the left is compressed.
    /// </summary>
    public static float AntiRollTransfer(float leftCompression, float rightCompression, float rate) =>
        (leftCompression - rightCompression) * rate;
}

/// <summary>A spring against the road: its length below zero when past the bump stop, clamped, and its compression (0 extended, 1 at the stop).</summary>
internal readonly record struct SuspensionContact(float RawLength, float Length, float Compression);

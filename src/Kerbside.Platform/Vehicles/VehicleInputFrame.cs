namespace Kerbside.Platform.Vehicles;

/// <summary>
/// What a driver does in one frame: pedals, steering, handbrake and the button flags. The controls
/// write one per frame; a replay or a bot hands the same frames back to drive the same path.
/// </summary>
public readonly record struct VehicleInputFrame(float Throttle, float Brake, float Steer, float Handbrake, VehicleInputFlags Flags = VehicleInputFlags.None)
{
    public static VehicleInputFrame Idle => default;

    public bool Has(VehicleInputFlags flag) => (Flags & flag) != 0;

    /// <summary>The same frame with every axis clamped to its range (throttle, brake, handbrake 0..1, steer -1..1).</summary>
    public VehicleInputFrame Clamped() => new(
        Math.Clamp(float.IsNaN(Throttle) ? 0f : Throttle, 0f, 1f),
        Math.Clamp(float.IsNaN(Brake) ? 0f : Brake, 0f, 1f),
        Math.Clamp(float.IsNaN(Steer) ? 0f : Steer, -1f, 1f),
        Math.Clamp(float.IsNaN(Handbrake) ? 0f : Handbrake, 0f, 1f),
        Flags);
}

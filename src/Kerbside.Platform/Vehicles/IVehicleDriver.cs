namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Drives a car in place of the player's controls: a replay, a bot or a test. Asked once per physics
/// step, so the same answers give the same path.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>The input for the coming physics step; <paramref name="step"/> counts the car's steps from zero.</summary>
    VehicleInputFrame GetInput(VehicleController vehicle, long step);
}

namespace Kerbside.Platform.Vehicles;

/// <summary>Which axle the engine drives.</summary>
public enum DriveType
{
    RearWheels,
    FrontWheels,
    AllWheels,
}

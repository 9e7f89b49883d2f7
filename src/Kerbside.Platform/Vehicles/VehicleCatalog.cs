namespace Kerbside.Platform.Vehicles;

/// <summary>The showroom's vehicle templates in showroom order. (Stub surface.)</summary>
public static class VehicleCatalog
{
    public static readonly string[] Names = { "Mustang", "Sport", "Jeep", "Nissan", "M4", "Pickup" };
}

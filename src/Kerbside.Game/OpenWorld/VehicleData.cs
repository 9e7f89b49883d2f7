using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>A vehicle and the collider whose bounds mark where one boards it.</summary>
public sealed class VehicleData
{
    public VehicleController? vehicle;
    public Collider? triggerZone;
}

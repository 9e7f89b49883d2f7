using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>Points the chase camera at the current roster vehicle when the town starts.</summary>
public sealed class CameraSetupManager : Behaviour
{
    private static readonly GameStatic<CameraSetupManager> _instance = new();

    /// <summary>The first one created; never replaced.</summary>
    public static CameraSetupManager? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public VehicleCamera? chaseCam;
    public Camera? camInChild;
    public VehicleController?[] vehiclesInOpenWorld = new VehicleController?[OpenWorldRoster.Count];

    /// <summary>
    /// Told the vehicle the camera now follows; the missions' manager takes it as its current
    /// vehicle (<c>MissionsManager.CurrentVehiclePlayer</c>) through this.
    /// </summary>
    public Action<VehicleController?>? currentVehicleChosen;

    protected override void OnCreated()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
    }

    /// <summary>
    /// An index outside the roster (the showroom's sixth car, say) follows roster vehicle 0; see
    /// <see cref="OpenWorldRoster.Resolve"/>.
    /// </summary>
    public void SetupCameraTargetInOpenWorld()
    {
        var i = OpenWorldRoster.Selected(Runtime.Prefs);
        var car = i < vehiclesInOpenWorld.Length ? vehiclesInOpenWorld[i] : null;
        if (chaseCam.Exists())
        {
            chaseCam!.playerCar = car.Exists() ? car!.Transform : null;
        }

        currentVehicleChosen?.Invoke(car);
    }
}

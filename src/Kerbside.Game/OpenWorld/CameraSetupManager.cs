using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Points the chase camera at the current roster vehicle when the town starts. Only what the
/// missions lean on lives here; the roster's own version of this component supersedes it.
/// </summary>
public sealed class CameraSetupManager : Behaviour
{
    private static readonly GameStatic<CameraSetupManager> _instance = new();

    public VehicleCamera? chaseCam;

    public Camera? camInChild;

    public VehicleController?[] vehiclesInOpenWorld = Array.Empty<VehicleController?>();

    /// <summary>The first one created; never replaced.</summary>
    public static CameraSetupManager? instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
        }
    }

    public void SetupCameraTargetInOpenWorld()
    {
        var i = Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        if (i < 0 || i >= vehiclesInOpenWorld.Length || vehiclesInOpenWorld[i] is not { } car)
        {
            return;
        }

        if (chaseCam.Exists())
        {
            chaseCam!.playerCar = car.Transform;
        }

        if (MissionsManager.Instance is { } missions)
        {
            missions.CurrentVehiclePlayer = car;
        }
    }
}

using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>Global settings of the vehicle layer for the running game.</summary>
public sealed class VehicleSettings
{
    private static readonly GameStatic<VehicleSettings> Current = new();

    /// <summary>The running game's settings, made on first use.</summary>
    public static VehicleSettings Instance => Current.Value ??= new VehicleSettings();

    public MobileController mobileController = MobileController.TouchScreen;

    /// <summary>The desktop drives with the keyboard while the on-screen controls stay usable.</summary>
    public ControllerType controllerType = ControllerType.Keyboard;
}

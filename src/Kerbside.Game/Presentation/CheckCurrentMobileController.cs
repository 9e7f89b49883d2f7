using Kerbside.Engine.Core;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Shows the control set that matches the chosen on-screen scheme: <see cref="str"/> for the
/// touch screen, <see cref="arrow"/> for the steering wheel. Gyro and joystick leave both as the
/// scene has them.
/// </summary>
public sealed class CheckCurrentMobileController : Behaviour
{
    public SceneObject? str;
    public SceneObject? arrow;

    protected override void OnEnabled()
    {
        switch (VehicleSettings.Instance.mobileController)
        {
            case MobileController.TouchScreen:
                Log.Message("Current Mobile Controller: TouchScreen");
                str.SetActiveIfSet(true);
                arrow.SetActiveIfSet(false);
                break;
            case MobileController.Gyro:
                Log.Message("Current Mobile Controller: Gyro");
                break;
            case MobileController.SteeringWheel:
                Log.Message("Current Mobile Controller: Steering Wheel");
                str.SetActiveIfSet(false);
                arrow.SetActiveIfSet(true);
                break;
            case MobileController.Joystick:
                Log.Message("Current Mobile Controller: Joystick");
                break;
            default:
                Log.Message("Unknown Mobile Controller");
                break;
        }
    }
}

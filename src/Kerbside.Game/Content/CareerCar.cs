using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Content;

/// <summary>
/// On each of a career scene's hidden cars: when the spawner shows the chosen one, it becomes the
/// player's vehicle, so the controls, the chase camera, the speed read-out and the driving-school
/// grading all follow it.
/// </summary>
public sealed class CareerCar : Behaviour
{
    /// <summary>The scene's driving-school grader, when the scene has one.</summary>
    public CarTrafficRules? Rules;

    protected override void OnEnabled()
    {
        var car = GetComponent<VehicleController>();
        if (car == null)
        {
            return;
        }

        VehicleRegistry.Instance.RegisterPlayerVehicle(car);
        if (Rules.Exists())
        {
            Rules!.Car = car;
        }
    }

    protected override void OnDisabled()
    {
        var car = GetComponent<VehicleController>();
        if (VehicleRegistry.Exists && car != null && VehicleRegistry.Instance.ActivePlayerVehicle == car)
        {
            VehicleRegistry.Instance.DeRegisterPlayerVehicle();
        }
    }
}

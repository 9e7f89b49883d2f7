namespace Kerbside.Platform.Vehicles;

/// <summary>Which device drives the cars: keyboard, the on-screen (mobile) controls, a gamepad or a wheel.</summary>
public enum ControllerType
{
    Keyboard,
    Mobile,
    Gamepad,
    SteeringWheel,
}

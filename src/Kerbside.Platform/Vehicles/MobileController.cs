namespace Kerbside.Platform.Vehicles;

/// <summary>On-screen control schemes, in the order the game stores them.</summary>
public enum MobileController
{
    TouchScreen = 0,
    Gyro = 1,
    SteeringWheel = 2,
    Joystick = 3,
}

using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>Chase camera: follows a target at a distance and height, smoothly. (Stub surface.)</summary>
public sealed class VehicleCamera : Behaviour
{
    public Transform? playerCar;
    public float TPSDistance = 6f;
    public float TPSHeight = 2f;
    public float TPSPitch = 8f;
}

namespace Kerbside.Platform.Vehicles;

/// <summary>The chase camera's viewpoints, in the order the camera key cycles them.</summary>
public enum VehicleCameraView
{
    /// <summary>Behind and above, at the camera's distance, height and pitch.</summary>
    Chase,

    /// <summary>Closer and lower behind the car.</summary>
    Near,

    /// <summary>High above, looking nearly straight down: the parking view.</summary>
    Top,
}

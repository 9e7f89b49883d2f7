using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// A drivable car on a rigid body with raycast wheels. Inputs are written by the controls (or a
/// bot or a replay) each frame; the physics step turns them into forces.
/// (Stub surface; the driving model is being built.)
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>The player may drive it (inputs are read from the controls).</summary>
    public bool canControl = true;

    public bool engineRunning = true;

    /// <summary>0..1 accelerator, 0..1 brake, -1..1 steering (right positive), 0..1 handbrake.</summary>
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;

    /// <summary>Top speed in km/h; the nitro writes it together with <see cref="currentMaxSpeed"/>.</summary>
    public float maxspeed = 180f;

    /// <summary>The speed figure the engine is currently allowed to reach, km/h.</summary>
    public float currentMaxSpeed = 180f;

    /// <summary>Gear: -1 reverse, 0 first, 1.. higher.</summary>
    public int currentGear;

    public bool NGear;
    public bool automaticGear = true;
    public bool semiAutomaticGear;

    /// <summary>Indicator state: off 0, right 1, left 2, all (hazard) 3.</summary>
    public int indicatorsOn;

    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public bool hornInput;

    /// <summary>Speed read-out in km/h (always positive).</summary>
    public float speed { get; internal set; }

    public float engineRPM { get; internal set; }

    public void StartEngine() => engineRunning = true;

    public void KillEngine() => engineRunning = false;

    /// <summary>Changes gear through the car's own timed gear change.</summary>
    public void ChangeGear(int gear) => currentGear = gear;
}

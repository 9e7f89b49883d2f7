using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// One wheel of a <see cref="VehicleController"/>: where its spring is mounted and what it does
/// (steers, is driven), plus what the last physics step found under it. Its object is the visible
/// wheel's pivot (moved by the spring and turned by the steering); <see cref="Spinner"/> rolls.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>Top of the suspension ray, in the car frame.</summary>
    public Vector3 LocalMount { get; set; }

    public float Radius { get; set; } = 0.34f;

    public bool IsFront { get; set; }

    public bool IsLeft { get; set; }

    public bool Steers { get; set; }

    public bool Driven { get; set; }

    /// <summary>The part that rolls about its X axis (the tyre and rim); the pivot when not set.</summary>
    public Transform? Spinner { get; set; }

    /// <summary>A surface lies within the spring's reach.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Distance from the mount to the wheel centre.</summary>
    public float SuspensionLength { get; internal set; }

    /// <summary>0 fully extended, 1 at the bump stop.</summary>
    public float Compression { get; internal set; }

    /// <summary>Normal force on the tyre last step.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    public Collider? GroundCollider { get; internal set; }

    /// <summary>Steering angle of this wheel in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolling speed in radians per second (forward positive).</summary>
    public float AngularSpeed { get; internal set; }

    /// <summary>Sideways sliding speed of the contact patch, m/s.</summary>
    public float LateralSlip { get; internal set; }

    /// <summary>The tyre is at its grip limit (skids, smoke and squeal hang off this).</summary>
    public bool Sliding { get; internal set; }

    /// <summary>How far above the road under it a step just ahead rises (0: none), metres.</summary>
    public float StepRise { get; internal set; }

    /// <summary>Rolling angle of the visible wheel, degrees.</summary>
    public float SpinAngle { get; internal set; }
}

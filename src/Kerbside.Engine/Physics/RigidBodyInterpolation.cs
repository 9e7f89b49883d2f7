namespace Kerbside.Engine.Physics;

/// <summary>How the window host may smooth a body's drawn pose between physics steps.</summary>
public enum RigidBodyInterpolation
{
    None,
    Interpolate,
    Extrapolate,
}

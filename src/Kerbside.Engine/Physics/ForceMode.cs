namespace Kerbside.Engine.Physics;

/// <summary>How a force or torque given to a body is turned into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons over one physics step; depends on mass.</summary>
    Force,

    /// <summary>An instant push in newton-seconds; depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second squared over one physics step; ignores mass.</summary>
    Acceleration,

    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}

namespace Kerbside.Engine.Rendering;

public enum FogMode
{
    /// <summary>None at <c>FogStart</c>, full at <c>FogEnd</c>.</summary>
    Linear,

    /// <summary>1 - e^(-density × distance).</summary>
    Exponential,

    /// <summary>1 - e^(-(density × distance)²).</summary>
    ExponentialSquared,
}

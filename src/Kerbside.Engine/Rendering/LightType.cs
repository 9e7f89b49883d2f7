namespace Kerbside.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward, like the sun.</summary>
    Directional,

    /// <summary>A cone along the light's forward, fading out over its range.</summary>
    Spot,

    /// <summary>All around, fading out over its range.</summary>
    Point,
}

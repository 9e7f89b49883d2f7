namespace Kerbside.Game.OpenWorld;

/// <summary>A depth-of-field setting of a post-processing profile.</summary>
public sealed class DepthOfField
{
    public bool active;
    public float focusDistance = 10f;
    public float aperture = 5.6f;
    public float focalLength = 50f;
}

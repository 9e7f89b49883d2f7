using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>A camera's post-processing settings; the window does not draw them yet, the values are kept.</summary>
public sealed class PostProcessVolume : Component
{
    /// <summary>The profile's depth of field; null when the profile has none.</summary>
    public DepthOfField? depthOfField;
}

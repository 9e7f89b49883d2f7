namespace Kerbside.Engine.UI;

/// <summary>The nine anchor presets of a rectangle within its parent (also the ad network's nine banner positions).</summary>
public enum UiAnchor
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    Center,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

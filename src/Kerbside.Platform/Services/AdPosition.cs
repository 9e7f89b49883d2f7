namespace Kerbside.Platform.Services;

/// <summary>Where a banner or medium rectangle sits on the screen, numbered 0 to 8 as the network numbers them.</summary>
public enum AdPosition
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    Centered = 3,
    CenterLeft = 4,
    CenterRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

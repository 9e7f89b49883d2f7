namespace Kerbside.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum UiFillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,

    /// <summary>Fills from the left edge.</summary>
    Horizontal,

    /// <summary>Fills from the bottom edge, as a gauge rises.</summary>
    Vertical,

    /// <summary>A clockwise sweep from twelve o'clock, as a cooldown clock.</summary>
    Radial360,
}

namespace Kerbside.Engine.UI;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scale so the whole reference area fits (the smaller of width and height ratios). On 16:9 and
    /// wider windows this equals matching the height; on narrower ones nothing is cut off.
    /// </summary>
    ShrinkToFit,

    /// <summary>Scale by the height ratio only; wide windows get a wider canvas, narrow ones crop the sides.</summary>
    MatchHeight,
}

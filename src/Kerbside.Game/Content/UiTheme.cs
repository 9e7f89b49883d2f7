/*
 * Holds the shared colours as red, green, blue and alpha fractions from 0 to 1; UiKit falls back
 * to Backdrop, Panel, Primary and Text when a caller passes none, so changing one of those
 * restyles every such element.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>The game's UI palette: one place for the look of every panel and button.</summary>
public static class UiTheme
{
    /// <summary>
    /// Alpha 0.78 lets 22% of the scene show through behind a modal.
    /// </summary>
    public static readonly Color Backdrop = new(0.04f, 0.06f, 0.10f, 0.78f);
    public static readonly Color Panel = new(0.10f, 0.13f, 0.20f, 0.94f);
    public static readonly Color PanelLight = new(0.17f, 0.21f, 0.31f, 0.96f);
    public static readonly Color Accent = new(1.00f, 0.70f, 0.10f, 1f);
    public static readonly Color Primary = new(0.13f, 0.55f, 0.95f, 1f);
    public static readonly Color Good = new(0.20f, 0.74f, 0.36f, 1f);
    public static readonly Color Bad = new(0.90f, 0.26f, 0.24f, 1f);
    public static readonly Color Muted = new(0.36f, 0.40f, 0.48f, 1f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.99f, 1f);
    public static readonly Color TextDim = new(0.72f, 0.76f, 0.84f, 1f);
    public static readonly Color Lock = new(0.05f, 0.07f, 0.11f, 0.9f);
    public static readonly Color Highlight = new(1.00f, 0.84f, 0.25f, 0.95f);
}

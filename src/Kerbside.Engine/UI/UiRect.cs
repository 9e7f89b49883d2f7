using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The rectangle of a UI element within its parent's rectangle. Coordinates have their origin at the
/// top-left and y grows downwards, as on the screen: an anchor of (0, 0) is the parent's top-left
/// corner, (1, 1) its bottom-right; a pivot of (0, 0) is the element's own top-left corner; a
/// positive anchored position moves right and down. Units are the canvas's reference units.
/// <para>size = (AnchorMax − AnchorMin) × parent size + SizeDelta; the pivot lands on the point of the
/// anchor rectangle at the pivot's fraction, offset by AnchoredPosition.</para>
/// An object under a canvas without a UiRect passes its parent's rectangle through to its children.
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scales the element and its children about its pivot (pop-ups, pulses); layout is unaffected.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    // Widgets on this object, attached as they come alive.
    internal UiImage? Image { get; set; }

    internal UiText? Label { get; set; }

    internal UiButton? Button { get; set; }

    internal UiToggle? Toggle { get; set; }

    internal UiSlider? Slider { get; set; }

    internal UiInputField? InputField { get; set; }

    internal UiPointerHandler? PointerHandler { get; set; }

    // Results of the UI system's last layout pass.
    internal UiLayoutFrame Layout { get; set; }

    internal Canvas? LayoutCanvas { get; set; }

    internal UiBounds LayoutBounds { get; set; }

    internal UiBounds LayoutScreenBounds { get; set; }

    internal bool Dimmed { get; set; }

    internal int LayoutPass { get; set; }

    /// <summary>The UiRect of <paramref name="obj"/>, added when it has none.</summary>
    public static UiRect Of(SceneObject obj) => obj.GetComponent<UiRect>() ?? obj.AddComponent<UiRect>();

    /// <summary>The canvas whose tree this element is in (the outermost one), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                found = t.Object.GetComponent<Canvas>() ?? found;
            }

            return found;
        }
    }

    /// <summary>The resolved rectangle in canvas reference units, computed now from the parents.</summary>
    public UiBounds Rect => FrameOf(Object, out _).Bounds;

    /// <summary>The resolved rectangle in window pixels (origin top-left), computed now from the parents.</summary>
    public UiBounds ScreenRect
    {
        get
        {
            var frame = FrameOf(Object, out var canvas);
            var scale = canvas?.Scale ?? Canvas.ComputeScale(Canvas.DefaultReferenceResolution, CanvasScaleMode.ShrinkToFit, Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
            return frame.Bounds.Scaled(scale);
        }
    }

    /// <summary>The element's own size, before its scale.</summary>
    public Vector2 Size => FrameOf(Object, out _).Size;

    /// <summary>Fills the parent exactly.</summary>
    public UiRect Stretch() => Stretch(0f, 0f, 0f, 0f);

    /// <summary>Fills the parent less the given insets (reference units).</summary>
    public UiRect Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// Anchors and pivots the element at one of nine points of its parent, so that an anchored
    /// position of zero puts it flush against that corner or edge (centred for the middle ones).
    /// Positions still grow right and down: an inset from a right or bottom edge is negative.
    /// </summary>
    public UiRect SetAnchor(UiAnchor anchor)
    {
        var p = AnchorPoint(anchor);
        AnchorMin = p;
        AnchorMax = p;
        Pivot = p;
        return this;
    }

    /// <summary>Anchors at a preset and sets position and size in one call.</summary>
    public UiRect SetAnchor(UiAnchor anchor, Vector2 anchoredPosition, Vector2 size)
    {
        SetAnchor(anchor);
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>
    /// Sets anchors given with the origin at the bottom-left (as phone safe areas are), flipping y
    /// into this rectangle's top-left convention.
    /// </summary>
    public UiRect SetAnchorsFromBottomLeft(Vector2 anchorMin, Vector2 anchorMax)
    {
        AnchorMin = new Vector2(anchorMin.X, 1f - anchorMax.Y);
        AnchorMax = new Vector2(anchorMax.X, 1f - anchorMin.Y);
        return this;
    }

    /// <summary>The point of a parent (0..1 each way, top-left origin) that a preset names.</summary>
    public static Vector2 AnchorPoint(UiAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, (i / 3) * 0.5f);
    }

    /// <summary>True when the window pixel lies inside the element's rectangle as computed now.</summary>
    public bool ContainsScreenPoint(Vector2 pixel) => ScreenRect.Contains(pixel);

    internal void Attach(UiWidget widget)
    {
        switch (widget)
        {
            case UiImage image:
                Image ??= image;
                break;
            case UiText text:
                Label ??= text;
                break;
            case UiButton button:
                Button ??= button;
                break;
            case UiToggle toggle:
                Toggle ??= toggle;
                break;
            case UiSlider slider:
                Slider ??= slider;
                break;
            case UiInputField field:
                InputField ??= field;
                break;
            case UiPointerHandler handler:
                PointerHandler ??= handler;
                break;
        }
    }

    internal void Detach(UiWidget widget)
    {
        if (Image == widget)
        {
            Image = null;
        }

        if (Label == widget)
        {
            Label = null;
        }

        if (Button == widget)
        {
            Button = null;
        }

        if (Toggle == widget)
        {
            Toggle = null;
        }

        if (Slider == widget)
        {
            Slider = null;
        }

        if (InputField == widget)
        {
            InputField = null;
        }

        if (PointerHandler == widget)
        {
            PointerHandler = null;
        }
    }

    /// <summary>Walks up to the root canvas and back down; no caching, so it is always current.</summary>
    internal static UiLayoutFrame FrameOf(SceneObject obj, out Canvas? canvas)
    {
        var own = obj.GetComponent<Canvas>();
        if (own != null && own.IsRoot)
        {
            canvas = own;
            return UiLayoutFrame.Root(own.Size);
        }

        var parent = obj.Transform.Parent;
        UiLayoutFrame parentFrame;
        if (parent == null)
        {
            // Not under any canvas: lay out against a default canvas over the window.
            canvas = null;
            var scale = Canvas.ComputeScale(Canvas.DefaultReferenceResolution, CanvasScaleMode.ShrinkToFit, obj.Runtime.Device.ScreenWidth, obj.Runtime.Device.ScreenHeight);
            parentFrame = UiLayoutFrame.Root(Canvas.ScreenSize(obj.Runtime) / scale);
        }
        else
        {
            parentFrame = FrameOf(parent.Object, out canvas);
        }

        var rect = obj.GetComponent<UiRect>();
        return rect == null ? parentFrame : parentFrame.Child(rect);
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Content;

/// <summary>
/// Small builders for the game's UI, so every scene's panels, labels and buttons share one look.
/// Positions and sizes are canvas reference units (1920×1080, origin top-left, y down).
/// </summary>
public static class UiKit
{
    /// <summary>Height, in reference units, of the banner strip the ad network draws along the top edge.</summary>
    public const float BannerStrip = 105f;

    /// <summary>
    /// Takes the Runtime itself because a canvas is created without a parent; the other builders
    /// reach it through their parent object.
    /// </summary>
    public static SceneObject Canvas(Runtime rt, string name, int sortOrder = 0)
    {
        var o = rt.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        UiRect.Of(o).Stretch();
        return o;
    }

    /// <summary>An empty group stretched over its parent: a panel to show and hide.</summary>
    public static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).Stretch();
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Adds nothing visible: it only creates the child and anchors it, which gives Image, Label and
    /// Slider one shared way of being placed.
    /// </summary>
    public static SceneObject Rect(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).SetAnchor(anchor, position, size);
        return o;
    }

    /// <summary>
    /// Returns the component rather than its object, so callers can go on styling it and reach the
    /// object through its Object property to add children.
    /// </summary>
    public static UiImage Image(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, float corner = 18f, string? sprite = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = corner;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A full-cover tint (modal backdrop); it also stops clicks reaching what lies below.</summary>
    public static UiImage Backdrop(SceneObject parent, string name = "Backdrop", Color? color = null)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).Stretch();
        var img = o.AddComponent<UiImage>();
        img.Color = color ?? UiTheme.Backdrop;
        return img;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which a
    /// UiTheme field is not; null therefore means UiTheme.Text. The shadow is on for every label
    /// made here.
    /// </summary>
    public static UiText Label(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, float fontSize = 40f, Color? color = null, UiAlignment align = UiAlignment.Center, bool bold = false)
    {
        var o = Rect(parent, name, anchor, position, size);
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? UiTheme.Text;
        label.Alignment = align;
        label.Bold = bold;
        label.Shadow = true;
        return label;
    }

    public static UiButton Button(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, Color? color = null, Action? onClick = null, float fontSize = 40f)
    {
        // Corners grow with the height up to a cap: a height of 80 gives 24, while 120 would give
        // 36 and is held at 28.
        var img = Image(parent, name, anchor, position, size, color ?? UiTheme.Primary, corner: Math.Min(size.Y * 0.3f, 28f));
        img.OutlineWidth = 3f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var button = img.Object.AddComponent<UiButton>();
        // The button is told which image is its own, the one on the same object.
        button.TargetImage = img;
        if (text.Length > 0)
        {
            // Empty text makes no label child at all, which suits buttons that carry only an icon;
            // code looking for a "Text" child must allow for that.
            var label = Label(img.Object, "Text", text, UiAnchor.Center, Vector2.Zero, size, fontSize, bold: true);
            // Stretching replaces the fixed placement Label has just set, so the text area follows
            // the button if it is resized later.
            UiRect.Of(label.Object).Stretch();
        }

        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A button that reports press and release, for pedals and hold-to-use controls.</summary>
    public static UiPointerHandler HoldButton(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        // A radius of half the height gives fully rounded ends, and a circle when width and height
        // are equal.
        var img = Image(parent, name, anchor, position, size, color, corner: size.Y * 0.5f, sprite: sprite);
        var handler = img.Object.AddComponent<UiPointerHandler>();
        if (text.Length > 0)
        {
            var label = Label(img.Object, "Text", text, UiAnchor.Center, Vector2.Zero, size, 34f, bold: true);
            UiRect.Of(label.Object).Stretch();
        }

        // The handler comes back with no listeners attached; the caller connects press and
        // release.
        return handler;
    }

    public static UiSlider Slider(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var o = Rect(parent, name, anchor, position, size);
        var slider = o.AddComponent<UiSlider>();
        // The range is set before the value, so the starting value meets its final limits and not
        // the component's defaults.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        return slider;
    }

    /// <summary>A centred modal panel with a title; returns the panel (hidden when <paramref name="active"/> is false).</summary>
    public static SceneObject Modal(SceneObject parent, string name, string title, Vector2 size, bool active = false)
    {
        var group = Group(parent, name, active);
        Backdrop(group);
        var panel = Image(group, "Panel", UiAnchor.Center, Vector2.Zero, size, UiTheme.Panel, corner: 28f);
        panel.OutlineWidth = 4f;
        panel.OutlineColor = UiTheme.Accent.WithAlpha(0.6f);
        Label(panel.Object, "Title", title, UiAnchor.TopCenter, new Vector2(0, 30), new Vector2(size.X - 60, 90), 60f, UiTheme.Accent, bold: true);
        PlaceBelowBanners(UiRect.Of(panel.Object));
        return group;
    }

    /// <summary>
    /// Moves a centred panel too tall for the room between two banner strips down until its top
    /// (its corners and title) clears the banners in the top corners, keeping 8 units below it;
    /// a panel that fits stays centred.
    /// </summary>
    private static void PlaceBelowBanners(UiRect panel)
    {
        var top = (Engine.UI.Canvas.DefaultReferenceResolution.Y - panel.SizeDelta.Y) * 0.5f;
        var clear = BannerStrip + 5f;
        var shift = top >= clear ? 0f : Math.Max(0f, Math.Min(clear - top, top - 8f));
        panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, shift);
    }

    /// <summary>
    /// Makes an image drawn over a button (a lock on a card) take the presses that land on it, so
    /// they stop there instead of going up to the button under it; buttons on the image still
    /// take their own.
    /// </summary>
    public static void TakePresses(UiImage overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        overlay.Object.AddComponent<UiPointerHandler>();
    }

    /// <summary>A small notice box (toasts like "No ad available").</summary>
    public static SceneObject Notice(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, Color? color = null, bool active = false)
    {
        var img = Image(parent, name, anchor, position, size, color ?? UiTheme.Panel, corner: 24f);
        img.OutlineWidth = 3f;
        img.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        var label = Label(img.Object, "Text", text, UiAnchor.Center, Vector2.Zero, size, 40f, bold: true);
        // The insets keep long text off the outline and the rounded corners.
        UiRect.Of(label.Object).Stretch(20, 10, 20, 10);
        // Visibility is set last, once the box is complete; by default it starts hidden and the
        // caller shows it.
        img.Object.SetActive(active);
        return img.Object;
    }
}

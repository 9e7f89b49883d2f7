using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Draws every live canvas over the 3D frame, bottom canvas first, each tree depth-first in the
/// UI system's order. Per element: image, slider, text-entry field, then text. Elements under a
/// non-interactable button are greyed. Call between BeginDrawing and EndDrawing, after the 3D pass.
/// Drawing starts at the topmost element that hides the whole window, if any: what lies under
/// it would only be painted over.
/// </summary>
public static class UiRenderer
{
    internal static readonly EngineColor Dim = new(0.62f, 0.62f, 0.62f, 0.85f);

    // Sprite names parse to the same shape every time, so the parse is cached by name.
    private static readonly Dictionary<string, UiSpriteShape> Sprites = new();
    private static readonly HashSet<string> Reported = new();

    // What Prepare found, and for which frame.
    private static Runtime? _preparedRuntime;
    private static long _preparedFrame = -1;
    private static int _first;
    private static int _dimmer = -1;
    private static readonly Func<string, UiSpriteShape> ShapeForPrepared = name => Shape(_preparedRuntime!, name);

    /// <summary>
    /// Lays the UI out for the frame about to be drawn and looks for an element that hides the
    /// whole window; true when there is one, and the 3D scene need not be drawn under it.
    /// </summary>
    public static bool Prepare(Runtime runtime)
    {
        _preparedRuntime = runtime;
        _preparedFrame = runtime.Clock.FrameCount;
        _first = 0;
        _dimmer = -1;
        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null)
        {
            return false;
        }

        // Frame callbacks may have moved, shown or hidden things since the input pass.
        ui.UpdateLayout();
        var cover = UiCover.FindTop(ui.ElementList, runtime.Device.ScreenWidth, runtime.Device.ScreenHeight, ShapeForPrepared);
        _first = Math.Max(cover, 0);
        _dimmer = UiCover.FindDimmer(ui.ElementList, cover, runtime.Device.ScreenWidth, runtime.Device.ScreenHeight);
        return cover >= 0;
    }

    /// <summary>The first element the last <see cref="Prepare"/> left to draw (the cover, or 0).</summary>
    internal static int FirstDrawn => _first;

    public static void Draw(Runtime runtime, UiFonts fonts) => Draw(runtime, fonts, null);

    /// <summary>With a loaded <paramref name="dimmer"/>, a modal's backdrop over a cover is folded into what it covers.</summary>
    internal static void Draw(Runtime runtime, UiFonts fonts, UiDimmer? dimmer)
    {
        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null)
        {
            return;
        }

        if (!ReferenceEquals(runtime, _preparedRuntime) || runtime.Clock.FrameCount != _preparedFrame)
        {
            Prepare(runtime);
        }

        var time = runtime.Clock.UnscaledTimeAsDouble;
        var elements = ui.ElementList;
        var fold = dimmer is { Loaded: true } && _dimmer > _first;
        if (fold)
        {
            dimmer!.Begin(UiDraw.ToRaylib(ImageColor(elements[_dimmer].Image!, elements[_dimmer].Dimmed)));
        }

        for (var i = _first; i < elements.Count; i++)
        {
            var e = elements[i];
            if (fold && i == _dimmer)
            {
                // Everything under the backdrop is drawn tinted already; it has nothing else to draw.
                UiDimmer.End();
                fold = false;
                continue;
            }

            var canvas = e.LayoutCanvas;
            var b = e.LayoutScreenBounds;
            if (canvas == null || b.Width <= 0f || b.Height <= 0f)
            {
                continue;
            }

            var scale = canvas.LayoutScale;
            if (e.Image is { Enabled: true } image)
            {
                DrawImage(runtime, image, b, scale, e.Dimmed);
            }

            if (e.Slider is { Enabled: true } slider)
            {
                DrawSlider(slider, b, e.Dimmed);
            }

            if (e.InputField is { Enabled: true } field)
            {
                DrawInputField(fonts, field, e.Image is { Enabled: true }, b, scale, time, e.Dimmed);
            }

            if (e.Label is { Enabled: true } label && label.Text.Length > 0)
            {
                var color = e.Dimmed ? label.Color * Dim : label.Color;
                UiTextDrawer.DrawBlock(fonts, label.Text, b, label.FontSize * scale, UiDraw.ToRaylib(color), label.Alignment, label.Bold, label.Wrap, label.ShrinkToFit, label.Shadow);
            }
        }

        if (fold)
        {
            UiDimmer.End();
        }

        // Nothing static keeps a game alive after its frame.
        _preparedRuntime = null;
    }

    /// <summary>The colour an image is drawn in: its own, tinted by its button, greyed under a disabled one.</summary>
    internal static EngineColor ImageColor(UiImage image, bool dimmed)
    {
        var tinted = image.TintedBy is { IsActiveAndEnabled: true };
        var color = image.DrawColor;
        return dimmed && !tinted ? color * Dim : color;
    }

    private static void DrawImage(Runtime runtime, UiImage image, UiBounds b, float scale, bool dimmed)
    {
        var color = ImageColor(image, dimmed);
        var fill = image.FillMethod == UiFillMethod.None ? 1f : image.FillAmount;
        var outline = image.OutlineWidth * scale;
        if ((!UiDraw.IsVisible(color) && outline <= 0f) || fill <= 0f)
        {
            return;
        }

        var shape = image.Sprite == null ? null : Shape(runtime, image.Sprite);
        var radius = image.CornerRadius * scale;
        var rl = UiDraw.ToRaylib(color);

        if (fill < 1f && image.FillMethod == UiFillMethod.Radial360)
        {
            DrawRadial(shape, b, fill, rl);
            return;
        }

        var clipped = fill < 1f;
        if (clipped)
        {
            UiDraw.BeginClip(image.FillMethod == UiFillMethod.Vertical
                ? new UiBounds(b.X, b.Y + (b.Height * (1f - fill)), b.Width, b.Height * fill)
                : new UiBounds(b.X, b.Y, b.Width * fill, b.Height));
        }

        if (UiDraw.IsVisible(color))
        {
            if (shape != null)
            {
                UiSprites.Draw(shape, b, radius, image.Rotation, rl, rl);
            }
            else if (image.Rotation != 0f)
            {
                Raylib.DrawRectanglePro(new Rectangle(b.Center.X, b.Center.Y, b.Width, b.Height), b.Size * 0.5f, image.Rotation, rl);
            }
            else
            {
                UiDraw.Box(b, radius, rl);
            }
        }

        if (outline > 0f)
        {
            var oc = UiDraw.ToRaylib(dimmed ? image.OutlineColor * Dim : image.OutlineColor);
            if (shape is { IsRound: true })
            {
                var r = Math.Min(b.Width, b.Height) * 0.5f;
                Raylib.DrawRing(b.Center, r - outline, r, 0f, 360f, 48, oc);
            }
            else
            {
                UiDraw.BoxOutline(b, radius, outline, oc);
            }
        }

        if (clipped)
        {
            UiDraw.EndClip();
        }
    }

    /// <summary>A clockwise sweep from twelve o'clock: round sprites sweep as a disc, others as the rectangle cut by the sweep.</summary>
    private static void DrawRadial(UiSpriteShape? shape, UiBounds b, float fill, Color color)
    {
        var end = -90f + (360f * fill);
        if (shape is { IsRound: true })
        {
            var r = Math.Min(b.Width, b.Height) * 0.5f;
            if (shape.Kind == UiSpriteKind.Ring)
            {
                Raylib.DrawRing(b.Center, r * 0.78f, r, -90f, end, 48, color);
            }
            else
            {
                Raylib.DrawCircleSector(b.Center, r, -90f, end, 48, color);
            }

            return;
        }

        var reach = b.Size.Length() * 0.5f;
        UiDraw.BeginClip(b);
        Raylib.DrawCircleSector(b.Center, reach, -90f, end, 48, color);
        UiDraw.EndClip();
    }

    private static void DrawSlider(UiSlider slider, UiBounds b, bool dimmed)
    {
        var t = slider.NormalizedValue;
        var trackHeight = slider.ShowHandle ? Math.Max(4f, b.Height * 0.34f) : b.Height;
        var track = new UiBounds(b.X, b.Center.Y - (trackHeight * 0.5f), b.Width, trackHeight);
        var k = dimmed ? Dim : EngineColor.White;
        if (slider.FillImage == null)
        {
            UiDraw.Pill(track, UiDraw.ToRaylib(slider.TrackColor * k));
            if (t > 0f)
            {
                // The fill keeps its round ends at any value: it grows from a full circle.
                var w = trackHeight + ((track.Width - trackHeight) * t);
                UiDraw.Pill(track with { Width = Math.Min(w, track.Width) }, UiDraw.ToRaylib(slider.FillColor * k));
            }
        }

        if (slider.ShowHandle && slider.Handle == null)
        {
            var c = new Vector2(track.X + (track.Width * t), b.Center.Y);
            var r = Math.Max(5f, b.Height * 0.45f);
            Raylib.DrawCircleV(c + new Vector2(0f, r * 0.1f), r, new Color(0, 0, 0, 70));
            Raylib.DrawCircleV(c, r, UiDraw.ToRaylib(slider.HandleColor * k));
            Raylib.DrawRing(c, r * 0.82f, r, 0f, 360f, 32, UiDraw.ToRaylib(slider.FillColor * k));
        }
    }

    private static void DrawInputField(UiFonts fonts, UiInputField field, bool hasImage, UiBounds b, float scale, double time, bool dimmed)
    {
        var focused = field.IsFocused;
        var radius = 14f * scale;
        if (!hasImage)
        {
            UiDraw.Box(b, radius, UiDraw.ToRaylib(dimmed ? field.BoxColor * Dim : field.BoxColor));
        }

        if (focused)
        {
            UiDraw.BoxOutline(b, radius, Math.Max(2f, 3f * scale), UiDraw.ToRaylib(field.FocusColor));
        }
        else if (!hasImage)
        {
            UiDraw.BoxOutline(b, radius, Math.Max(1f, 2f * scale), new Color(0, 0, 0, 60));
        }

        var pad = field.Padding * scale;
        var inner = new UiBounds(b.X + pad, b.Y, Math.Max(0f, b.Width - (2f * pad)), b.Height);
        var size = field.FontSize * scale;
        var empty = field.Text.Length == 0;
        var text = empty ? field.Placeholder : field.Text;
        var color = UiDraw.ToRaylib(empty ? field.PlaceholderColor : field.TextColor);
        var width = text.Length == 0 ? 0f : fonts.Measure(text, size, false);
        var column = (int)field.Alignment % 3;

        // Long text scrolls so that its end, where the caret is, stays in view.
        var x = width > inner.Width && !empty ? inner.Right - width : column switch
        {
            0 => inner.X,
            1 => inner.X + ((inner.Width - width) * 0.5f),
            _ => inner.Right - width,
        };
        var y = b.Center.Y - (size * 0.5f);
        UiDraw.BeginClip(new UiBounds(b.X + (pad * 0.5f), b.Y, Math.Max(0f, b.Width - pad), b.Height));
        if (text.Length > 0)
        {
            fonts.DrawLine(text, new Vector2(x, y), size, false, color);
        }

        if (focused && time % 1.0 < 0.55)
        {
            var caretX = !empty ? x + width : column switch
            {
                0 => inner.X,
                1 => inner.X + (inner.Width * 0.5f),
                _ => inner.Right,
            };
            var caretW = Math.Max(2f, 2.5f * scale);
            Raylib.DrawRectangleRec(new Rectangle(caretX + 1f, b.Center.Y - (size * 0.6f), caretW, size * 1.2f), UiDraw.ToRaylib(field.TextColor));
        }

        UiDraw.EndClip();
    }

    private static UiSpriteShape Shape(Runtime runtime, string name)
    {
        if (!Sprites.TryGetValue(name, out var shape))
        {
            shape = UiSpriteShape.Parse(name);
            Sprites[name] = shape;
        }

        if (shape.Kind == UiSpriteKind.Unknown && Reported.Add(name))
        {
            runtime.Log.Warning($"UI: unknown sprite '{name}', drawn as a plain shape.");
        }

        return shape;
    }
}

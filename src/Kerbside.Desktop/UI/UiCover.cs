using Kerbside.Engine.UI;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Finds the topmost element that paints every pixel of the window opaquely: a plain square
/// image or an opaque vertical gradient, unrotated, unclipped, at least as large as the window.
/// Nothing drawn before it can show, the 3D scene included, so drawing starts there. Above a
/// cover, a modal's see-through backdrop can be folded into what lies under it.
/// </summary>
internal static class UiCover
{
    /// <summary>Index in <paramref name="elements"/> (drawing order) of the topmost cover, or -1.</summary>
    public static int FindTop(IReadOnlyList<UiRect> elements, int screenWidth, int screenHeight, Func<string, UiSpriteShape> shape)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (Hides(elements[i], screenWidth, screenHeight, shape))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Index of the topmost element above <paramref name="cover"/> (a cover's index, not -1) that
    /// only tints the whole window by a see-through colour: a modal's backdrop. What lies between
    /// the cover and it can be drawn already tinted, and the backdrop need not be drawn as a
    /// full-screen layer of its own. -1 for none.
    /// </summary>
    public static int FindDimmer(IReadOnlyList<UiRect> elements, int cover, int screenWidth, int screenHeight)
    {
        if (cover < 0)
        {
            return -1;
        }

        for (var i = elements.Count - 1; i > cover; i--)
        {
            if (Dims(elements[i], screenWidth, screenHeight))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A plain unrotated square box over the whole window in a colour neither clear nor opaque, with nothing else drawn on it.</summary>
    public static bool Dims(UiRect e, int screenWidth, int screenHeight)
    {
        var b = e.LayoutScreenBounds;
        if (e.LayoutCanvas is not { } canvas || e.Image is not { Enabled: true } image || image.Rotation != 0f || image.Sprite != null
            || image.OutlineWidth > 0f || image.FillMethod != UiFillMethod.None || image.CornerRadius * canvas.LayoutScale >= 0.5f
            || e.Label is { Enabled: true } || e.Slider is { Enabled: true } || e.InputField is { Enabled: true })
        {
            return false;
        }

        var alpha = UiDraw.ToRaylib(UiRenderer.ImageColor(image, e.Dimmed)).A;
        return alpha is > 0 and < 255 && OverWindow(b, screenWidth, screenHeight);
    }

    private static bool OverWindow(UiBounds b, int screenWidth, int screenHeight) =>
        b.X <= 0f && b.Y <= 0f && b.Right >= screenWidth && b.Bottom >= screenHeight;

    public static bool Hides(UiRect e, int screenWidth, int screenHeight, Func<string, UiSpriteShape> shape)
    {
        var b = e.LayoutScreenBounds;
        if (e.LayoutCanvas is not { } canvas || e.Image is not { Enabled: true } image || image.Rotation != 0f)
        {
            return false;
        }

        if (image.FillMethod != UiFillMethod.None && image.FillAmount < 1f)
        {
            return false;
        }

        var color = UiRenderer.ImageColor(image, e.Dimmed);
        if (UiDraw.ToRaylib(color).A != 255)
        {
            return false;
        }

        var kind = image.Sprite == null ? UiSpriteKind.Unknown : shape(image.Sprite).Kind;
        switch (kind)
        {
            case UiSpriteKind.Unknown:
                // A square box is drawn as the float rectangle itself.
                return image.CornerRadius * canvas.LayoutScale < 0.5f && OverWindow(b, screenWidth, screenHeight);
            case UiSpriteKind.GradientVertical:
                // Drawn on whole pixels from the truncated corner; every colour must be opaque after the tint.
                var x = (int)b.X;
                var y = (int)b.Y;
                if (x > 0 || y > 0 || x + (int)MathF.Ceiling(b.Width) < screenWidth || y + (int)MathF.Ceiling(b.Height) < screenHeight)
                {
                    return false;
                }

                var colors = shape(image.Sprite!).Colors;
                var tint = UiDraw.ToRaylib(color);
                return colors.Length > 0 && UiSprites.Mix(colors[0], tint).A == 255 && UiSprites.Mix(colors[^1], tint).A == 255;
            default:
                return false;
        }
    }
}

/*
 * Draws a parsed sprite into a rectangle with raylib shapes, without textures. Draw picks the
 * branch by kind; simple shapes are drawn there, the others in a helper each, with geometry given
 * as fractions of the square's side or radius so that it scales. Plain icons use color, while
 * stripes, gradients and portraits multiply their own colours by tint through Mix. Later shapes
 * cover earlier ones, so the order of the raylib calls is part of each picture.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Draws the procedural sprites with raylib primitives. Icon sprites keep their aspect (drawn in
/// the largest centred square); pedals, stripes and gradients fill the whole rectangle.
/// </summary>
internal static class UiSprites
{
    /// <summary>
    /// Colour of the mark on the wheel's rim; Wheel passes it on with the wheel's own alpha, so
    /// that both fade together.
    /// </summary>
    private static readonly Color Marker = new(255, 112, 38, 255);

    /// <summary>
    /// The rotation is in degrees and turns the wheel, arrow, cross, check and star; the other
    /// kinds ignore it. The radius matters only to pedals and the fallback box.
    /// </summary>
    public static void Draw(UiSpriteShape shape, UiBounds b, float radius, float rotation, Color color, Color tint)
    {
        // The largest centred square: a 100 by 40 rectangle gives side 40 and r 20, centred in the
        // 100.
        var side = Math.Min(b.Width, b.Height);
        var c = b.Center;
        var r = side * 0.5f;
        switch (shape.Kind)
        {
            case UiSpriteKind.Circle:
                Raylib.DrawCircleV(c, r, color);
                break;
            case UiSpriteKind.Ring:
                Raylib.DrawRing(c, r * 0.78f, r, 0f, 360f, 48, color);
                break;
            case UiSpriteKind.Wheel:
                Wheel(c, r, rotation, color);
                break;
            case UiSpriteKind.Arrow:
                // The built-in direction and the image's rotation add up: "arrow-up" (270) turned
                // by 90 gives 360 and points right.
                Arrow(c, r, shape.Angle + rotation, color);
                break;
            case UiSpriteKind.Pause:
                // Across the square the bars cover -0.30 to -0.06 and 0.06 to 0.30 of the side,
                // which leaves a gap of 0.12 around the centre.
                var barW = side * 0.24f;
                var barH = side * 0.7f;
                UiDraw.Box(new UiBounds(c.X - (side * 0.3f), c.Y - (barH * 0.5f), barW, barH), barW * 0.25f, color);
                UiDraw.Box(new UiBounds(c.X + (side * 0.06f), c.Y - (barH * 0.5f), barW, barH), barW * 0.25f, color);
                break;
            case UiSpriteKind.Cross:
                // Stroke ends are in units of r from the centre with y pointing down, so this one
                // runs from top left to bottom right.
                Stroke(c, r, rotation, color, side * 0.16f, new Vector2(-0.56f, -0.56f), new Vector2(0.56f, 0.56f));
                Stroke(c, r, rotation, color, side * 0.16f, new Vector2(0.56f, -0.56f), new Vector2(-0.56f, 0.56f));
                break;
            case UiSpriteKind.Check:
                // The short and the long stroke overlap at the low corner, where their round caps
                // close the joint.
                Stroke(c, r, rotation, color, side * 0.15f, new Vector2(-0.62f, 0.05f), new Vector2(-0.18f, 0.5f));
                Stroke(c, r, rotation, color, side * 0.15f, new Vector2(-0.24f, 0.5f), new Vector2(0.66f, -0.5f));
                break;
            case UiSpriteKind.Lock:
                Lock(c, side, color);
                break;
            case UiSpriteKind.Coin:
                Raylib.DrawCircleV(c, r, color);
                Raylib.DrawRing(c, r * 0.66f, r * 0.8f, 0f, 360f, 40, UiDraw.Shade(color, 0.78f));
                // A small highlight to the upper left; its alpha follows the coin's, 0.55 for an
                // opaque coin, so it fades with it.
                Raylib.DrawCircleV(c - new Vector2(r * 0.28f, r * 0.3f), r * 0.14f, UiDraw.WithAlpha(new Color(255, 255, 255, 255), color.A / 255f * 0.55f));
                break;
            case UiSpriteKind.Star:
                Star(c, r, rotation, color);
                break;
            case UiSpriteKind.Pedal:
                Pedal(b, radius, color);
                break;
            case UiSpriteKind.Avatar:
                Raylib.DrawCircleV(new Vector2(c.X, c.Y - (side * 0.14f)), side * 0.2f, color);
                // The angles 180 to 360 are the upper half of a disc, as y points down. Its centre
                // lies on the square's bottom edge, so the shoulders start 0.12 of the side below
                // the centre, clear of the head, which ends at 0.06.
                Raylib.DrawCircleSector(new Vector2(c.X, c.Y + (side * 0.5f)), side * 0.38f, 180f, 360f, 32, color);
                break;
            case UiSpriteKind.Portrait:
                Portrait(shape, c, r, tint);
                break;
            case UiSpriteKind.StripesHorizontal:
                for (var i = 0; i < shape.Colors.Length; i++)
                {
                    var h = b.Height / shape.Colors.Length;
                    // Each band is half a pixel taller than its share, so fractional heights leave
                    // no gap. With three colours and a height of 90 the bands start at 0, 30 and
                    // 60 and are 30.5 tall, each covering the end of the one before.
                    Raylib.DrawRectangleRec(new Rectangle(b.X, b.Y + (i * h), b.Width, h + 0.5f), Mix(shape.Colors[i], tint));
                }

                break;
            case UiSpriteKind.StripesVertical:
                for (var i = 0; i < shape.Colors.Length; i++)
                {
                    var w = b.Width / shape.Colors.Length;
                    Raylib.DrawRectangleRec(new Rectangle(b.X + (i * w), b.Y, w + 0.5f, b.Height), Mix(shape.Colors[i], tint));
                }

                break;
            case UiSpriteKind.GradientVertical:
                // raylib takes whole pixels here: the position is cut off and the size rounded up.
                // Only the first and last colours are used, so a middle one has no effect.
                Raylib.DrawRectangleGradientV((int)b.X, (int)b.Y, (int)MathF.Ceiling(b.Width), (int)MathF.Ceiling(b.Height), Mix(shape.Colors[0], tint), Mix(shape.Colors[^1], tint));
                break;
            // Unknown names end here and show as a plain box in the image colour.
            default:
                UiDraw.Box(b, radius, color);
                break;
        }
    }

    /// <summary>A sprite's own colour times the image colour, as drawn.</summary>
    internal static Color Mix(Kerbside.Engine.Rendering.Color c, Color tint) =>
        UiDraw.ToRaylib(c * new Kerbside.Engine.Rendering.Color(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f));

    /// <summary>Head and shoulders on a round backdrop; colours: backdrop, skin, hair, clothes.</summary>
    private static void Portrait(UiSpriteShape shape, Vector2 c, float r, Color tint)
    {
        // Indices 0 to 3 rely on UiSpriteShape.Parse, which builds a portrait only from exactly
        // four colours.
        var back = Mix(shape.Colors[0], tint);
        var skin = Mix(shape.Colors[1], tint);
        var hair = Mix(shape.Colors[2], tint);
        var top = Mix(shape.Colors[3], tint);
        // The eyes have a fixed dark colour but still go through Mix, so they are tinted and faded
        // like the rest.
        var eyes = Mix(new Kerbside.Engine.Rendering.Color(0.08f, 0.08f, 0.1f), tint);
        Raylib.DrawCircleV(c, r, back);
        var head = new Vector2(c.X, c.Y - (r * 0.12f));
        var hr = r * 0.34f;
        if (shape.Hair == UiPortraitHair.Long)
        {
            // Long hair falls behind the head to the shoulders.
            Raylib.DrawRectangleRec(new Rectangle(head.X - (hr * 1.08f), head.Y - (hr * 0.2f), hr * 2.16f, hr * 1.9f), hair);
        }

        // Shoulders: a half disc cut by the backdrop's lower edge.
        Raylib.DrawCircleSector(new Vector2(c.X, c.Y + (r * 0.98f)), r * 0.7f, 180f, 360f, 32, top);
        // The neck bridges the chin, 0.22 r below the centre, and the shoulders, which start at
        // 0.28 r. It runs on to about 0.32 r, and the head drawn next covers its upper end.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (hr * 0.32f), head.Y + (hr * 0.7f), hr * 0.64f, hr * 0.6f), skin);
        Raylib.DrawCircleV(head, hr, skin);
        switch (shape.Hair)
        {
            case UiPortraitHair.Cap:
                // The cap takes the clothes' colour, so the hair colour is not seen with this
                // style. Its peak reaches 1.35 hr to the right, past the cap's edge at 1.06 hr.
                Raylib.DrawCircleSector(head, hr * 1.06f, 180f, 360f, 24, top);
                Raylib.DrawRectangleRec(new Rectangle(head.X - (hr * 0.2f), head.Y - (hr * 0.12f), hr * 1.55f, hr * 0.22f), UiDraw.Shade(top, 0.75f));
                break;
            case UiPortraitHair.Bun:
                // The bun spans 0.70 to 1.54 hr above the head's centre, so its lower part merges
                // with the hair drawn next.
                Raylib.DrawCircleV(new Vector2(head.X, head.Y - (hr * 1.12f)), hr * 0.42f, hair);
                Raylib.DrawCircleSector(head, hr * 1.04f, 180f, 360f, 24, hair);
                break;
            // Short and long hair share this crown; long hair differs only by the rectangle
            // already drawn behind the head.
            default:
                Raylib.DrawCircleSector(head, hr * 1.04f, 180f, 360f, 24, hair);
                break;
        }

        Raylib.DrawCircleV(new Vector2(head.X - (hr * 0.36f), head.Y + (hr * 0.12f)), hr * 0.11f, eyes);
        Raylib.DrawCircleV(new Vector2(head.X + (hr * 0.36f), head.Y + (hr * 0.12f)), hr * 0.11f, eyes);
    }

    /// <summary>A steering wheel: rim, three spokes, hub and a marker at twelve o'clock that shows the turn.</summary>
    private static void Wheel(Vector2 c, float r, float rotation, Color color)
    {
        var dark = UiDraw.Shade(color, 0.72f);
        Raylib.DrawRing(c, r * 0.78f, r, 0f, 360f, 56, color);
        // Spokes run from the hub's edge to the rim's inner edge, so translucent wheels show no seams.
        var spoke = r * 0.17f;
        // At rotation 0 the three spokes point left, right and down, which leaves the top free for
        // the marker.
        Raylib.DrawLineEx(UiDraw.Polar(c, r * 0.28f, rotation + 180f), UiDraw.Polar(c, r * 0.785f, rotation + 180f), spoke, color);
        Raylib.DrawLineEx(UiDraw.Polar(c, r * 0.28f, rotation), UiDraw.Polar(c, r * 0.785f, rotation), spoke, color);
        Raylib.DrawLineEx(UiDraw.Polar(c, r * 0.28f, rotation + 90f), UiDraw.Polar(c, r * 0.785f, rotation + 90f), spoke, color);
        Raylib.DrawRing(c, r * 0.16f, r * 0.28f, 0f, 360f, 32, dark);
        Raylib.DrawCircleV(c, r * 0.16f, color);
        // The rim runs from 0.78 r to r, so 0.89 r is its middle, and a mark of radius 0.09 r
        // stays inside it.
        Raylib.DrawCircleV(UiDraw.Polar(c, r * 0.89f, rotation - 90f), r * 0.09f, UiDraw.WithAlpha(Marker, color.A / 255f));
    }

    /// <summary>
    /// The triangle is laid out pointing right, tip at 0.72 r and base at -0.5 r, and each corner
    /// is then turned about the centre, so 0 degrees means right.
    /// </summary>
    private static void Arrow(Vector2 c, float r, float degrees, Color color)
    {
        var tip = UiDraw.Rotate(c + new Vector2(r * 0.72f, 0f), c, degrees);
        var top = UiDraw.Rotate(c + new Vector2(-r * 0.5f, -r * 0.72f), c, degrees);
        var bottom = UiDraw.Rotate(c + new Vector2(-r * 0.5f, r * 0.72f), c, degrees);
        UiDraw.Triangle(tip, top, bottom, color);
    }

    /// <summary>
    /// A line with a disc at each end, because DrawLineEx leaves square ends. The ends are scaled
    /// by r first and turned about the centre afterwards.
    /// </summary>
    private static void Stroke(Vector2 c, float r, float rotation, Color color, float thickness, Vector2 from, Vector2 to)
    {
        var a = UiDraw.Rotate(c + (from * r), c, rotation);
        var b = UiDraw.Rotate(c + (to * r), c, rotation);
        Raylib.DrawLineEx(a, b, thickness, color);
        Raylib.DrawCircleV(a, thickness * 0.5f, color);
        Raylib.DrawCircleV(b, thickness * 0.5f, color);
    }

    private static void Lock(Vector2 c, float side, Color color)
    {
        // The height where the shackle's half ring ends; the legs and the body are placed from it.
        var bodyTop = c.Y - (side * 0.05f);
        Raylib.DrawRing(new Vector2(c.X, bodyTop), side * 0.17f, side * 0.27f, 180f, 360f, 24, color);
        // The legs are as wide as the ring is thick (0.17 to 0.27 of the side) and start a pixel
        // higher, so no seam shows where they meet it.
        Raylib.DrawRectangleRec(new Rectangle(c.X - (side * 0.27f), bodyTop - 1f, side * 0.1f, side * 0.06f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X + (side * 0.17f), bodyTop - 1f, side * 0.1f, side * 0.06f), color);
        var body = new UiBounds(c.X - (side * 0.34f), bodyTop + (side * 0.04f), side * 0.68f, side * 0.46f);
        UiDraw.Box(body, side * 0.07f, color);
        var hole = UiDraw.Shade(color, 0.45f);
        Raylib.DrawCircleV(new Vector2(c.X, body.Y + (body.Height * 0.42f)), side * 0.065f, hole);
        Raylib.DrawRectangleRec(new Rectangle(c.X - (side * 0.025f), body.Y + (body.Height * 0.42f), side * 0.05f, side * 0.13f), hole);
    }

    private static void Star(Vector2 c, float r, float rotation, Color color)
    {
        var inner = r * 0.45f;
        for (var i = 0; i < 5; i++)
        {
            // Points lie 72 degrees apart, the first straight up. Neighbours share an inner
            // corner: the first point's right one is at -90 + 36 = -54, the next one's left at -18
            // - 36 = -54.
            var a = rotation - 90f + (i * 72f);
            var tip = UiDraw.Polar(c, r, a);
            var left = UiDraw.Polar(c, inner, a - 36f);
            var right = UiDraw.Polar(c, inner, a + 36f);
            UiDraw.Triangle(tip, left, right, color);
            // The triangle back to the centre fills this point's fifth of the inner pentagon.
            UiDraw.Triangle(c, left, right, color);
        }
    }

    private static void Pedal(UiBounds b, float radius, Color color)
    {
        // Corners are rounded by at least 12% of the shorter side, even when the image asks for no
        // radius.
        UiDraw.Box(b, Math.Max(radius, Math.Min(b.Width, b.Height) * 0.12f), color);
        var groove = UiDraw.Shade(color, 0.7f);
        const int grooves = 4;
        var gh = b.Height * 0.07f;
        var gap = (b.Height * 0.7f) / grooves;
        for (var i = 0; i < grooves; i++)
        {
            // The grooves share the middle 70% of the height, each centred in its slot. For a
            // height of 200 a slot is 35 and a groove 14 tall, so the first starts 30 + 10.5 =
            // 40.5 below the top and the next at 75.5.
            var y = b.Y + (b.Height * 0.15f) + (gap * i) + ((gap - gh) * 0.5f);
            UiDraw.Box(new UiBounds(b.X + (b.Width * 0.2f), y, b.Width * 0.6f, gh), gh * 0.5f, groove);
        }
    }
}

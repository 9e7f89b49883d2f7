using System.Numerics;
using Kerbside.Engine.UI;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.UI;

/// <summary>Small drawing helpers over raylib's 2D primitives, in window pixels.</summary>
internal static class UiDraw
{
    public static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Rectangle ToRectangle(UiBounds b) => new(b.X, b.Y, b.Width, b.Height);

    public static bool IsVisible(EngineColor c) => c.A > 0.004f;

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (square below half a pixel).</summary>
    public static void Box(UiBounds b, float radius, Color color)
    {
        if (b.Width <= 0f || b.Height <= 0f)
        {
            return;
        }

        if (radius < 0.5f)
        {
            Raylib.DrawRectangleRec(ToRectangle(b), color);
            return;
        }

        Raylib.DrawRectangleRounded(ToRectangle(b), Roundness(b, radius), Segments(radius), color);
    }

    public static void BoxOutline(UiBounds b, float radius, float thickness, Color color)
    {
        if (b.Width <= 0f || b.Height <= 0f || thickness <= 0f)
        {
            return;
        }

        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(b), radius < 0.5f ? 0f : Roundness(b, radius), Segments(radius), thickness, color);
    }

    /// <summary>A horizontal pill of height <paramref name="b"/>.Height (track and fill of bars).</summary>
    public static void Pill(UiBounds b, Color color) => Box(b, Math.Min(b.Width, b.Height) * 0.5f, color);

    /// <summary>raylib culls clockwise triangles; this orders the corners so any three points draw.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void BeginClip(UiBounds b)
    {
        var x = (int)MathF.Floor(b.X);
        var y = (int)MathF.Floor(b.Y);
        var right = (int)MathF.Ceiling(b.Right);
        var bottom = (int)MathF.Ceiling(b.Bottom);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    public static void EndClip() => Raylib.EndScissorMode();

    /// <summary>Rotates <paramref name="p"/> about <paramref name="center"/> by <paramref name="degrees"/> clockwise on screen.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 center, float degrees)
    {
        if (degrees == 0f)
        {
            return p;
        }

        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var d = p - center;
        return center + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    /// <summary>A point at <paramref name="radius"/> from the centre, <paramref name="degrees"/> clockwise from pointing right.</summary>
    public static Vector2 Polar(Vector2 center, float radius, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return center + new Vector2(cos * radius, sin * radius);
    }

    public static Color Shade(Color c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    private static float Roundness(UiBounds b, float radius) => Math.Clamp((2f * radius) / Math.Max(1f, Math.Min(b.Width, b.Height)), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 4, 16);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

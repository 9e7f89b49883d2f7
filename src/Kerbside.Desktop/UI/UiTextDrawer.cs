/*
 * Lays a string out into lines and draws them aligned inside a rectangle. DrawBlock calls Layout,
 * which finds the breaks and hands each line to Emit; Emit stores start, length and width in the
 * shared static arrays that DrawBlock then reads. The arrays hold the last layout only, so each
 * change of size needs a new Layout before drawing, and two blocks cannot be laid out at once.
 */
using System.Numerics;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>Breaks, aligns and draws text blocks. Line storage is reused, so drawing allocates nothing.</summary>
internal static class UiTextDrawer
{
    public const float LineSpacing = 1.18f;
    private const int MaxLines = 64;

    // Scratch storage for one block at a time; drawing happens on the window thread only.
    private static readonly int[] LineStart = new int[MaxLines];
    /// <summary>
    /// Only the first entries, up to the count Layout returned, belong to the current block; those
    /// after them are left over from earlier ones.
    /// </summary>
    private static readonly int[] LineLength = new int[MaxLines];
    private static readonly float[] LineWidth = new float[MaxLines];

    public static void DrawBlock(UiFonts fonts, string text, UiBounds b, float pixelSize, Color color, UiAlignment alignment, bool bold, bool wrap, bool shrink, bool shadow)
    {
        if (text.Length == 0 || pixelSize < 1f || color.A == 0)
        {
            return;
        }

        var size = pixelSize;
        var lines = Layout(fonts, text, size, b.Width, wrap, bold, out var widest);
        if (shrink)
        {
            // At most 12 steps of 0.9, so the text keeps at least about 28% of its size, and no
            // step starts at 6 or below. Half a pixel of tolerance keeps rounding from causing a
            // step. Text that still does not fit is drawn anyway and overflows.
            for (var i = 0; i < 12 && size > 6f && (lines * size * LineSpacing > b.Height + 0.5f || widest > b.Width + 0.5f); i++)
            {
                size *= 0.9f;
                // Smaller glyphs can break at other places, so lines, widths and count are all
                // found anew.
                lines = Layout(fonts, text, size, b.Width, wrap, bold, out widest);
            }
        }

        var lineHeight = size * LineSpacing;
        var total = lines * lineHeight;
        // Relies on alignments numbered row by row, three to a row: 5 gives row 1 and column 2,
        // the middle right.
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var y = row switch
        {
            0 => b.Y,
            1 => b.Y + ((b.Height - total) * 0.5f),
            _ => b.Bottom - total,
        };

        // Glyph boxes are one size tall; centre them in the taller line box.
        y += (lineHeight - size) * 0.5f;
        // The same offset right and down, at least a pixel: 1.8 at size 30, but 1 at size 10.
        var shadowOffset = new Vector2(Math.Max(1f, size * 0.06f));
        var shadowColor = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.45f));
        for (var i = 0; i < lines; i++)
        {
            var x = column switch
            {
                0 => b.X,
                1 => b.X + ((b.Width - LineWidth[i]) * 0.5f),
                _ => b.Right - LineWidth[i],
            };
            var span = text.AsSpan(LineStart[i], LineLength[i]);
            var at = new Vector2(x, y + (i * lineHeight));
            if (shadow)
            {
                fonts.DrawLine(span, at + shadowOffset, size, bold, shadowColor);
            }

            fonts.DrawLine(span, at, size, bold, color);
        }
    }

    /// <summary>Greedy breaking at spaces (or mid-word when a word alone is too wide) and at '\n'.</summary>
    private static int Layout(UiFonts fonts, string text, float size, float maxWidth, bool wrap, bool bold, out float widest)
    {
        var count = 0;
        widest = 0f;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length && count < MaxLines - 1; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Emit(fonts, text, start, i - start, size, bold, ref count, ref widest);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }

            var next = i;
            // A surrogate pair is measured as one character, since half of it is no glyph.
            var advance = fonts.Measure(text.AsSpan(i, char.IsHighSurrogate(ch) && i + 1 < text.Length ? 2 : 1), size, bold);
            // A space never starts a new line, and i > start gives each line at least one
            // character, even when the box is narrower than a glyph.
            if (wrap && ch != ' ' && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    Emit(fonts, text, start, lastSpace - start, size, bold, ref count, ref widest);
                    // The space at the break is dropped. In "ab cd" breaking at 'd', the line is
                    // "ab", and the new one starts at 'c', whose width is measured again.
                    start = lastSpace + 1;
                    width = fonts.Measure(text.AsSpan(start, i - start), size, bold);
                }
                else
                {
                    Emit(fonts, text, start, i - start, size, bold, ref count, ref widest);
                    start = i;
                    width = 0f;
                }

                lastSpace = -1;
            }

            if (ch == ' ')
            {
                lastSpace = i;
            }

            width += advance;
            if (char.IsHighSurrogate(ch) && next + 1 < text.Length)
            {
                i++;
            }
        }

        // Emits the rest even when it is empty, so "a\n" counts as two lines.
        Emit(fonts, text, start, text.Length - start, size, bold, ref count, ref widest);

        return count;
    }

    private static void Emit(UiFonts fonts, string text, int start, int length, float size, bool bold, ref int count, ref float widest)
    {
        // Trailing spaces neither show nor count for alignment.
        while (length > 0 && text[start + length - 1] == ' ')
        {
            length--;
        }

        // Measured as a whole after trimming, so alignment does not depend on the summed advances
        // used for breaking.
        var w = fonts.Measure(text.AsSpan(start, length), size, bold);
        LineStart[count] = start;
        LineLength[count] = length;
        LineWidth[count] = w;
        widest = Math.Max(widest, w);
        count++;
    }
}

namespace Kerbside.Desktop.UI;

/// <summary>
/// Shelf packing for the UI atlas: tallest first, left to right in rows. Glyph boxes are much
/// alike in height within a size, so rows waste little, and it is quick enough to run at start.
/// </summary>
internal static class UiAtlasPacker
{
    /// <summary>
    /// Places boxes of <paramref name="sizes"/> in a sheet <paramref name="width"/> wide, writing
    /// each top-left corner to <paramref name="positions"/>; returns the height used.
    /// </summary>
    public static int Pack(ReadOnlySpan<(int Width, int Height)> sizes, int width, Span<(int X, int Y)> positions)
    {
        if (positions.Length < sizes.Length)
        {
            throw new ArgumentException("One position per box is needed.", nameof(positions));
        }

        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w < 0 || h < 0 || w > width)
            {
                throw new ArgumentOutOfRangeException(nameof(sizes), $"Box {i} ({w}x{h}) does not fit a sheet {width} wide.");
            }

            order[i] = i;
        }

        // Stable: equal heights keep their order, so a face's glyphs sit together.
        var heights = new int[sizes.Length];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = -sizes[i].Height;
        }

        Array.Sort(heights, order);
        SortRunsByIndex(heights, order);

        int x = 0, y = 0, row = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width)
            {
                y += row;
                x = 0;
                row = 0;
            }

            positions[i] = (x, y);
            x += w;
            row = Math.Max(row, h);
        }

        return y + row;
    }

    /// <summary>The smallest power-of-two width whose square holds <paramref name="area"/> pixels, at least <paramref name="widest"/>.</summary>
    public static int WidthFor(long area, int widest)
    {
        var width = 64;
        while (((long)width * width < area || width < widest) && width < 16384)
        {
            width *= 2;
        }

        return width;
    }

    // Array.Sort is not stable; within each run of equal heights restore the original order.
    private static void SortRunsByIndex(int[] keys, int[] order)
    {
        var start = 0;
        for (var i = 1; i <= keys.Length; i++)
        {
            if (i == keys.Length || keys[i] != keys[start])
            {
                Array.Sort(order, start, i - start);
                start = i;
            }
        }
    }
}

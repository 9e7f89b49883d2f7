/*
 * Checks the packer that places UI boxes on one sheet: Pack writes each box's corner into the
 * caller's array and returns the height used, and WidthFor picks the sheet width.
 */
using Kerbside.Desktop.UI;

namespace Kerbside.Tests.Desktop;

public class UiAtlasPackerTests
{
    /// <summary>
    /// Includes boxes as wide as the sheet, a one-pixel box and one of zero width.
    /// </summary>
    public static TheoryData<int, int[]> Sheets => new()
    {
        // sheet width, then box sizes as width,height pairs
        { 64, [8, 8, 8, 8, 8, 8, 8, 8] },
        { 128, [40, 30, 10, 60, 128, 5, 64, 64, 64, 64, 1, 1, 0, 12] },
        { 100, [30, 20, 30, 20, 30, 20, 30, 20, 30, 20, 10, 90, 100, 1] },
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Boxes_land_inside_the_sheet_without_overlapping(int width, int[] flat)
    {
        var sizes = new (int Width, int Height)[flat.Length / 2];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (flat[2 * i], flat[(2 * i) + 1]);
        }

        var at = new (int X, int Y)[sizes.Length];
        var height = UiAtlasPacker.Pack(sizes, width, at);

        for (var i = 0; i < sizes.Length; i++)
        {
            // The upper bound is the last position where the box still ends within the sheet.
            Assert.InRange(at[i].X, 0, width - sizes[i].Width);
            Assert.InRange(at[i].Y, 0, height - sizes[i].Height);
            for (var j = i + 1; j < sizes.Length; j++)
            {
                // Two boxes are apart if one ends before the other begins on either axis. Sharing
                // an edge is allowed, hence <=.
                var apart = at[i].X + sizes[i].Width <= at[j].X || at[j].X + sizes[j].Width <= at[i].X
                    || at[i].Y + sizes[i].Height <= at[j].Y || at[j].Y + sizes[j].Height <= at[i].Y;
                Assert.True(apart, $"boxes {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Rows_are_filled_before_a_new_one_starts()
    {
        var at = new (int X, int Y)[6];
        // Three boxes of width 10 fill a row of 30, so six take two rows of 5.
        var height = UiAtlasPacker.Pack([(10, 5), (10, 5), (10, 5), (10, 5), (10, 5), (10, 5)], 30, at);

        Assert.Equal(10, height);
        Assert.Equal([(0, 0), (10, 0), (20, 0), (0, 5), (10, 5), (20, 5)], at);
    }

    [Fact]
    public void A_box_wider_than_the_sheet_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => UiAtlasPacker.Pack([(10, 10), (65, 2)], 64, new (int, int)[2]));
    }

    [Theory]
    [InlineData(100, 10, 64)]
    [InlineData(64 * 64, 10, 64)]
    [InlineData((64 * 64) + 1, 10, 128)]
    [InlineData(1000, 300, 512)]
    [InlineData(3_000_000, 10, 2048)]
    public void Sheet_width_is_the_smallest_power_of_two_that_fits(long area, int widest, int width)
    {
        // An area of 4096 just fits 64 × 64 and one more needs 128; a box 300 wide forces 512
        // whatever the area. The first case would fit 16, yet 64 is expected as the least.
        Assert.Equal(width, UiAtlasPacker.WidthFor(area, widest));
    }
}

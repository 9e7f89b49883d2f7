/*
 * Checks how UiRect turns anchors, pivot, position, size and scale into rectangles, and how the
 * canvas maps those to the window. Each test builds its own UiRig, sets up elements on its canvas
 * and passes the results to AssertBounds. Rect is in reference units and ScreenRect in window
 * pixels, and both are read without stepping a frame; LayoutScreenBounds is compared only after a
 * step. Coordinates start at the top left, with y growing downwards.
 */
using System.Numerics;
using Kerbside.Engine.Device;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Both sides are rounded to two decimals before comparing, so an expected 6.667 matches a
    /// computed 6.66667.
    /// </summary>
    private static void AssertBounds(float x, float y, float w, float h, UiBounds actual)
    {
        Assert.Equal(x, actual.X, 2);
        Assert.Equal(y, actual.Y, 2);
        Assert.Equal(w, actual.Width, 2);
        Assert.Equal(h, actual.Height, 2);
    }

    /// <summary>
    /// The size is the anchor span times the parent size plus sizeDelta, and the pivot then places
    /// the rect between the anchors. In the band row the width is 1920 - 100 = 1820 and x is 0.5 *
    /// 1920 - 0.5 * 1820 = 50, while y is 540 + 10 = 550 because the pivot is on the top edge.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, sizeDelta -> rect in reference units on the 1920x1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1f, 1f, 0f, 0f, 100f, 100f, 860f, 440f, 100f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1810f, 1010f, 100f, 50f)]
    // A horizontal band across the middle, pivot on its top edge, 50 in from each side.
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 10f, -100f, 80f, 50f, 550f, 1820f, 80f)]
    // Anchors spanning the right half: the size follows the parent, sizeDelta adds to it.
    [InlineData(0.5f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 20f, -80f, 960f, 0f, 980f, 1000f)]
    public void Rect_follows_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var rig = new UiRig();
        var rect = rig.Runtime.CreateObject("E", rig.Root).AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        AssertBounds(x, y, w, h, rect.Rect);
    }

    /// <summary>
    /// Shrink-to-fit takes the smaller of width / 1920 and height / 1080, and match-height takes
    /// the second. At 1024x768 these are 0.5333 and 0.7111, so the canvas is 1920 or 1440 units
    /// wide, and a 100 wide element at the right edge starts at 1820 * 0.5333 = 970.667 or 1340 *
    /// 0.7111 = 952.889 pixels.
    /// </summary>
    [Theory]
    // window, scale mode, preset, position, size -> reference rect, then window-pixel rect
    [InlineData(1280, 720, CanvasScaleMode.ShrinkToFit, UiAnchor.TopLeft, 10f, 20f, 100f, 50f, 10f, 20f, 6.667f, 13.333f, 66.667f, 33.333f)]
    [InlineData(1280, 720, CanvasScaleMode.ShrinkToFit, UiAnchor.BottomRight, -10f, -20f, 100f, 50f, 1810f, 1010f, 1206.667f, 673.333f, 66.667f, 33.333f)]
    // Wider than 16:9: the canvas grows to 2560 wide, so right-anchored elements follow the edge.
    [InlineData(2560, 1080, CanvasScaleMode.ShrinkToFit, UiAnchor.BottomRight, -10f, -20f, 100f, 50f, 2450f, 1010f, 2450f, 1010f, 100f, 50f)]
    [InlineData(2560, 1080, CanvasScaleMode.ShrinkToFit, UiAnchor.Center, 0f, 0f, 200f, 100f, 1180f, 490f, 1180f, 490f, 200f, 100f)]
    [InlineData(2560, 1080, CanvasScaleMode.MatchHeight, UiAnchor.TopRight, 0f, 0f, 100f, 100f, 2460f, 0f, 2460f, 0f, 100f, 100f)]
    // Narrower than 16:9: shrink-to-fit keeps the whole 1920 width, match-height crops it to 1440.
    [InlineData(1024, 768, CanvasScaleMode.ShrinkToFit, UiAnchor.TopRight, 0f, 0f, 100f, 100f, 1820f, 0f, 970.667f, 0f, 53.333f, 53.333f)]
    [InlineData(1024, 768, CanvasScaleMode.MatchHeight, UiAnchor.TopRight, 0f, 0f, 100f, 100f, 1340f, 0f, 952.889f, 0f, 71.111f, 71.111f)]
    public void Canvas_scales_reference_layout_to_the_window(
        int width, int height, CanvasScaleMode mode, UiAnchor anchor, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float sx, float sy, float sw, float sh)
    {
        using var rig = new UiRig(width, height);
        rig.Canvas.ScaleMode = mode;
        var rect = rig.Rect("E", null, anchor, posX, posY, sizeX, sizeY);

        AssertBounds(x, y, sizeX, sizeY, rect.Rect);
        AssertBounds(sx, sy, sw, sh, rect.ScreenRect);

        // The per-frame layout pass agrees with the on-demand computation.
        rig.Step();
        AssertBounds(sx, sy, sw, sh, rect.LayoutScreenBounds);
    }

    /// <summary>
    /// Group has no UiRect, so its children resolve against the panel at 1500, 20. The child's y is
    /// 20 + 300 - 10 - 50 = 260. Stretch takes its insets as left, top, right, bottom, which leaves
    /// 400 - 5 - 15 = 380 by 300 - 10 - 20 = 270.
    /// </summary>
    [Fact]
    public void Children_lay_out_inside_their_parent_and_plain_objects_pass_the_rect_through()
    {
        using var rig = new UiRig();
        var panel = rig.Rect("Panel", null, UiAnchor.TopRight, -20f, 20f, 400f, 300f);
        var group = rig.Runtime.CreateObject("Group", panel.Object);
        var child = rig.Rect("Child", group, UiAnchor.BottomLeft, 10f, -10f, 100f, 50f);
        var fill = rig.Runtime.CreateObject("Fill", group).AddComponent<UiRect>().Stretch(5f, 10f, 15f, 20f);

        AssertBounds(1500f, 20f, 400f, 300f, panel.Rect);
        AssertBounds(1510f, 260f, 100f, 50f, child.Rect);
        AssertBounds(1505f, 30f, 380f, 270f, fill.Rect);
    }

    /// <summary>
    /// Unscaled, the panel would start at 760, 440; halving it about its centre at 960, 540 moves
    /// that corner to 860, 490. The child inherits the scale, so its 100 units become 50.
    /// </summary>
    [Fact]
    public void Scale_shrinks_the_element_and_its_children_about_its_pivot()
    {
        using var rig = new UiRig();
        var panel = rig.Rect("Panel", null, UiAnchor.Center, 0f, 0f, 400f, 200f);
        var corner = rig.Rect("Corner", panel.Object, UiAnchor.TopLeft, 0f, 0f, 100f, 100f);
        panel.Scale = new Vector2(0.5f, 0.5f);

        AssertBounds(860f, 490f, 200f, 100f, panel.Rect);
        AssertBounds(860f, 490f, 50f, 50f, corner.Rect);
    }

    [Theory]
    // Safe areas come with a bottom-left origin; a left cut-out and a bottom cut-out on 2400x1080.
    [InlineData(100f, 0f, 2300f, 1080f, 100f, 0f, 2300f, 1080f)]
    [InlineData(0f, 50f, 2400f, 1030f, 0f, 0f, 2400f, 1030f)]
    public void Bottom_left_anchors_are_flipped_into_top_left_ones(float ax, float ay, float aw, float ah, float x, float y, float w, float h)
    {
        using var rig = new UiRig(2400, 1080);
        var area = new ScreenRect(ax, ay, aw, ah);
        var rect = rig.Runtime.CreateObject("Safe", rig.Root).AddComponent<UiRect>().Stretch();
        // The window edges are divided out to give anchors from 0 to 1. With 50 units cut off at
        // the bottom, the y anchors 50 / 1080 and 1 become 0 and 1030 / 1080 once flipped, so the
        // rect starts at the top and is 1030 high.
        rect.SetAnchorsFromBottomLeft(new Vector2(area.X / 2400f, area.Y / 1080f), new Vector2((area.X + area.Width) / 2400f, (area.Y + area.Height) / 1080f));

        AssertBounds(x, y, w, h, rect.Rect);
    }
}

/*
 * Checks how UiCover searches a laid-out element list for the image that hides the whole window
 * (FindTop) and for the see-through backdrop above it that can be folded into it (FindDimmer).
 * Tests add images from bottom to top on a 1280 by 720 rig, so later ones lie over earlier ones.
 * Cover lays the interface out and returns an index into the rig's element list, or a negative
 * number when nothing covers. FindDimmer takes that index, so Cover has to run first, and again
 * after a change.
 */
using Kerbside.Desktop.UI;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Tests.Engine.UI;

namespace Kerbside.Tests.Desktop;

public class UiCoverTests
{
    private static readonly Func<string, UiSpriteShape> Shapes = UiSpriteShape.Parse;

    /// <summary>
    /// Layout runs before the search so that new, resized or deactivated elements are seen in their
    /// current state.
    /// </summary>
    private static int Cover(UiRig rig)
    {
        rig.Ui.UpdateLayout();
        return UiCover.FindTop(rig.Ui.ElementList, rig.Runtime.Device.ScreenWidth, rig.Runtime.Device.ScreenHeight, Shapes);
    }

    private static UiImage Backdrop(UiRig rig, string name, Color color, string? sprite = null)
    {
        // Stretch makes the rect fill its parent, so the 100 by 100 size does not decide what it
        // covers.
        var rect = rig.Rect(name, null, UiAnchor.TopLeft, 0, 0, 100, 100).Stretch();
        var image = rect.Object.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Rows that expect false differ from a covering row in one property. The second gradient ends
    /// in alpha 80 hex, 128 of 255, so one translucent end is enough to disqualify it.
    /// </summary>
    [Theory]
    // colour alpha, sprite, corner radius, fill amount (horizontal fill), rotation -> hides the window
    [InlineData(1f, null, 0f, 1f, 0f, true)]
    [InlineData(1f, "gradient-v:#1B2B4D,#0B1220", 0f, 1f, 0f, true)]
    [InlineData(0.78f, null, 0f, 1f, 0f, false)]
    [InlineData(1f, "gradient-v:#1B2B4D,#0B122080", 0f, 1f, 0f, false)]
    [InlineData(1f, null, 12f, 1f, 0f, false)]
    [InlineData(1f, null, 0f, 0.5f, 0f, false)]
    [InlineData(1f, null, 0f, 1f, 3f, false)]
    [InlineData(1f, "circle", 0f, 1f, 0f, false)]
    public void Only_an_opaque_square_fill_hides_the_window(float alpha, string? sprite, float radius, float fill, float rotation, bool hides)
    {
        using var rig = new UiRig(1280, 720);
        var image = Backdrop(rig, "Background", new Color(0.2f, 0.3f, 0.5f, alpha), sprite);
        image.CornerRadius = radius;
        // Only the 0.5 row gets a fill method; the rows at 1 stay ordinary, uncut images.
        image.FillMethod = fill < 1f ? UiFillMethod.Horizontal : UiFillMethod.None;
        image.FillAmount = fill;
        image.Rotation = rotation;

        var index = Cover(rig);
        Assert.Equal(hides, index >= 0);
        if (hides)
        {
            Assert.Same(image.Rect, rig.Ui.ElementList[index]);
        }
    }

    [Fact]
    public void The_topmost_cover_wins_and_smaller_or_hidden_ones_do_not_count()
    {
        using var rig = new UiRig(1280, 720);
        Backdrop(rig, "Bottom", Color.White);
        rig.Rect("Button", null, UiAnchor.Center, 0, 0, 300, 100).Object.AddComponent<UiImage>();
        var top = Backdrop(rig, "Top", Color.Black);
        // Small lies above Top, so it would win if it counted. Its width exceeds 1280 yet must not
        // cover, because rect sizes are layout units, not window pixels.
        var small = rig.Rect("Small", null, UiAnchor.TopLeft, 0, 0, 1919, 1080).Object.AddComponent<UiImage>();
        small.Color = Color.White;

        Assert.Same(top.Rect, rig.Ui.ElementList[Cover(rig)]);

        // With Top inactive the search has to fall through to Bottom, passing over Small and the
        // button.
        top.Object.SetActive(false);
        Assert.Equal("Bottom", rig.Ui.ElementList[Cover(rig)].Object.Name);
    }

    [Fact]
    public void A_greyed_cover_under_a_disabled_button_no_longer_hides()
    {
        using var rig = new UiRig(1280, 720);
        var image = Backdrop(rig, "Background", Color.White);
        var button = image.Object.AddComponent<UiButton>();
        // Even without a target image, disabling the button must stop the image on its own object
        // from counting as a cover.
        button.TargetImage = null;
        Assert.True(Cover(rig) >= 0);

        button.Interactable = false;
        Assert.Equal(-1, Cover(rig));
    }

    /// <summary>
    /// The first row is the only one folded, and the others each change one condition. At alpha 1
    /// the backdrop is itself the topmost cover, so no backdrop is left above it to fold.
    /// </summary>
    [Theory]
    // backdrop alpha, sprite, corner radius, outline, label, full size, cover under it -> folded
    [InlineData(0.78f, null, 0f, 0f, false, true, true, true)]
    [InlineData(0.78f, null, 0f, 0f, false, true, false, false)]
    [InlineData(1f, null, 0f, 0f, false, true, true, false)]
    [InlineData(0f, null, 0f, 0f, false, true, true, false)]
    [InlineData(0.78f, "circle", 0f, 0f, false, true, true, false)]
    [InlineData(0.78f, null, 12f, 0f, false, true, true, false)]
    [InlineData(0.78f, null, 0f, 3f, false, true, true, false)]
    [InlineData(0.78f, null, 0f, 0f, true, true, true, false)]
    [InlineData(0.78f, null, 0f, 0f, false, false, true, false)]
    public void Only_a_plain_see_through_backdrop_over_a_cover_is_folded_into_it(float alpha, string? sprite, float radius, float outline, bool label, bool full, bool cover, bool folded)
    {
        using var rig = new UiRig(1280, 720);
        // At alpha 0.5 the background covers nothing, so FindDimmer receives a negative cover
        // index and must find nothing.
        Backdrop(rig, "Background", new Color(0.1f, 0.1f, 0.2f, cover ? 1f : 0.5f));
        rig.Rect("Button", null, UiAnchor.Center, 0, 0, 300, 100).Object.AddComponent<UiImage>();
        var dim = full ? Backdrop(rig, "Dim", new Color(0f, 0f, 0f, alpha), sprite) : rig.Rect("Dim", null, UiAnchor.TopLeft, 0, 0, 1900, 1080).Object.AddComponent<UiImage>();
        // Set for both branches, since the 1900-wide image was made without Backdrop and has no
        // colour from it yet.
        dim.Color = new Color(0f, 0f, 0f, alpha);
        dim.CornerRadius = radius;
        dim.OutlineWidth = outline;
        if (label)
        {
            dim.Object.AddComponent<UiText>().Text = "Paused";
        }

        // The button below Dim and this panel above it show that a backdrop need not touch the
        // cover or be the topmost element.
        rig.Rect("Panel", null, UiAnchor.Center, 0, 0, 600, 400).Object.AddComponent<UiImage>();

        var index = UiCover.FindDimmer(rig.Ui.ElementList, Cover(rig), rig.Runtime.Device.ScreenWidth, rig.Runtime.Device.ScreenHeight);
        Assert.Equal(folded, index >= 0);
        if (folded)
        {
            Assert.Same(dim.Rect, rig.Ui.ElementList[index]);
        }
    }

    [Fact]
    public void The_topmost_backdrop_is_folded_and_one_under_a_cover_is_not()
    {
        using var rig = new UiRig(1280, 720);
        Backdrop(rig, "Under", new Color(0f, 0f, 0f, 0.5f));
        Backdrop(rig, "Background", Color.White);
        var lower = Backdrop(rig, "Lower", new Color(0f, 0f, 0f, 0.5f));
        rig.Rect("Panel", null, UiAnchor.Center, 0, 0, 600, 400).Object.AddComponent<UiImage>();
        var upper = Backdrop(rig, "Upper", new Color(0f, 0f, 0f, 0.6f));
        var cover = Cover(rig);

        Assert.Same(upper.Rect, rig.Ui.ElementList[UiCover.FindDimmer(rig.Ui.ElementList, cover, 1280, 720)]);
        upper.Object.SetActive(false);
        // The cover is searched for again because hiding Upper changes the interface. Lower is now
        // the topmost backdrop above Background, while Under stays out because it lies beneath the
        // cover.
        Assert.Same(lower.Rect, rig.Ui.ElementList[UiCover.FindDimmer(rig.Ui.ElementList, Cover(rig), 1280, 720)]);
    }
}

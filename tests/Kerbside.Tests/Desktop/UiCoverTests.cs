/*
 * Checks how UiCover finds the topmost element that hides the whole window, so that what lies
 * behind it need not be drawn. Cover brings the layout up to date and returns FindTop's index into
 * the rig's ElementList, negative when nothing covers. Backdrop makes the stretched images that
 * the tests then spoil, stack, hide or disable.
 */
using Kerbside.Desktop.UI;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Tests.Engine.UI;

namespace Kerbside.Tests.Desktop;

public class UiCoverTests
{
    private static readonly Func<string, UiSpriteShape> Shapes = UiSpriteShape.Parse;

    private static int Cover(UiRig rig)
    {
        // These tests step no frames, so the layout has to be refreshed by hand after objects are
        // added or hidden.
        rig.Ui.UpdateLayout();
        return UiCover.FindTop(rig.Ui.ElementList, rig.Runtime.Device.ScreenWidth, rig.Runtime.Device.ScreenHeight, Shapes);
    }

    private static UiImage Backdrop(UiRig rig, string name, Color color, string? sprite = null)
    {
        // Stretch replaces the 100 by 100 size, so the image fills the window.
        var rect = rig.Rect(name, null, UiAnchor.TopLeft, 0, 0, 100, 100).Stretch();
        var image = rect.Object.AddComponent<UiImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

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
        // A fill amount only applies with a fill method, so the partial case switches one on.
        image.FillMethod = fill < 1f ? UiFillMethod.Horizontal : UiFillMethod.None;
        image.FillAmount = fill;
        // Even 3 degrees uncovers the window's corners, as a rounded corner or a half-empty fill
        // does elsewhere.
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
        // One unit short of the full layout width, and added last: it lies on top but leaves a
        // strip open, so it must be passed over.
        var small = rig.Rect("Small", null, UiAnchor.TopLeft, 0, 0, 1919, 1080).Object.AddComponent<UiImage>();
        small.Color = Color.White;

        Assert.Same(top.Rect, rig.Ui.ElementList[Cover(rig)]);

        // Once the top cover is inactive, the search has to go on down to the one below.
        top.Object.SetActive(false);
        Assert.Equal("Bottom", rig.Ui.ElementList[Cover(rig)].Object.Name);
    }

    [Fact]
    public void A_greyed_cover_under_a_disabled_button_no_longer_hides()
    {
        using var rig = new UiRig(1280, 720);
        var image = Backdrop(rig, "Background", Color.White);
        var button = image.Object.AddComponent<UiButton>();
        button.TargetImage = null;
        Assert.True(Cover(rig) >= 0);

        // The test leaves the image's own colour alone, so the cover is lost purely through the
        // button's disabled state.
        button.Interactable = false;
        Assert.Equal(-1, Cover(rig));
    }
}

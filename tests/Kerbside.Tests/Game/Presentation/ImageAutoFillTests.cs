/*
 * Checks that ImageAutoFill copies a slider's value into an image's fill amount when the slider
 * moves. It needs both references, and with either one missing a slider change must pass without
 * an error or any effect on the image.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class ImageAutoFillTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void MovingTheSliderSetsTheFill(float value, float fill)
    {
        using var rig = new PresentationRig();
        var canvas = UiKit.Canvas(rig.Rt, "UI");
        // The slider starts at 0.6, which differs from all three test values, so each case is a
        // real change and not a repeat of the current value.
        var slider = UiKit.Slider(canvas, "Volume", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 40f), value: 0.6f);
        var image = UiKit.Image(canvas, "VolumeFill", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 40f), Color.Green);
        var auto = rig.Object("AutoFill").AddComponent<ImageAutoFill>();
        auto.slider = slider;
        auto.fillImage = image;
        rig.Step();

        Assert.True(rig.Ui.SetSliderPath("UI/Volume", value));

        Assert.Equal(fill, image.FillAmount);
    }

    [Fact]
    public void AFillWithoutASliderOrAnImageDoesNothing()
    {
        using var rig = new PresentationRig();
        var canvas = UiKit.Canvas(rig.Rt, "UI");
        var slider = UiKit.Slider(canvas, "Volume", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 40f));
        var image = UiKit.Image(canvas, "VolumeFill", UiAnchor.Center, Vector2.Zero, new Vector2(400f, 40f), Color.Green);
        // Two components each lack one reference, so a single slider move covers both gaps.
        rig.Object("No slider").AddComponent<ImageAutoFill>().fillImage = image;
        rig.Object("No image").AddComponent<ImageAutoFill>().slider = slider;
        rig.Step();

        slider.Value = 0.3f;

        // The image keeps its full starting fill, although the slider now reads 0.3.
        Assert.Equal(1f, image.FillAmount);
    }
}

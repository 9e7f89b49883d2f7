/*
 * Checks how UiSlider turns pointer positions, assigned values and scripted paths into a value
 * within its range, and when it tells its listeners. The Slider helper builds the control on a
 * UiRig canvas with its left edge at 100 and a width of 1000 reference units, so a pointer at
 * reference x gives the fraction (x - 100) / 1000. Listeners are added after the helper has set
 * the range, so setting it up is not heard.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

public class UiSliderTests
{
    /// <summary>A slider spanning reference x 100..1100 near the top of the canvas.</summary>
    private static UiSlider Slider(UiRig rig, float min, float max, bool whole)
    {
        var slider = rig.Rect("Volume", null, UiAnchor.TopLeft, 100, 0, 1000, 50).Object.AddComponent<UiSlider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    /// <summary>
    /// The fraction is scaled to the range, then rounded for whole numbers. At 1280x720, pixel 580
    /// is reference 580 * 1.5 = 870, a fraction of 0.77, so the range 10..20 gives 17.7 and rounds
    /// to 18.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1f, false, 600f, 0.5f)]
    [InlineData(1920, 1080, 0f, 100f, false, 350f, 25f)]
    [InlineData(1920, 1080, 0f, 10f, true, 640f, 5f)]
    [InlineData(1920, 1080, 0f, 10f, true, 680f, 6f)]
    [InlineData(1920, 1080, -5f, 5f, true, 100f, -5f)]
    // Dragged beyond the ends (and off the slider) the value stays at the range's limits.
    [InlineData(1920, 1080, 0f, 1f, false, 20f, 0f)]
    [InlineData(1920, 1080, 0f, 1f, false, 1500f, 1f)]
    // At 1280x720 the slider spans window pixels 66.7..733.3.
    [InlineData(1280, 720, 0f, 1f, false, 400f, 0.5f)]
    [InlineData(1280, 720, 10f, 20f, true, 580f, 18f)]
    public void Pressing_and_dragging_map_the_pointer_x_across_the_slider_to_its_range(
        int width, int height, float min, float max, bool whole, float pixelX, float expected)
    {
        using var rig = new UiRig(width, height);
        var slider = Slider(rig, min, max, whole);
        // A drag has to begin on the slider, so the press is kept within reference x 100 to about
        // 1067, and only the later move goes to the tested position.
        var inside = Math.Clamp(pixelX, width / 19.2f, width / 1.8f);

        rig.Press(inside, 5);
        var pressed = slider.Value;
        rig.MoveHeld(pixelX, 300);

        Assert.Equal(expected, slider.Value, 3);
        // Clamp returns an in-range value unchanged, so exact equality is enough to tell that the
        // press itself was at the tested position.
        if (inside == pixelX)
        {
            Assert.Equal(expected, pressed, 3);
        }
    }

    [Fact]
    public void Dragging_follows_the_pointer_while_held_and_stops_on_release()
    {
        using var rig = new UiRig();
        var slider = Slider(rig, 0f, 1f, false);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        rig.Press(600, 10);
        rig.MoveHeld(850, 400);
        rig.Release(850, 400);
        // With the button up, x 350 would give 0.25 if the slider still followed the pointer. The
        // release adds no entry either, since it happens where the drag ended.
        rig.Input.SetPointer(new(350, 10), false);
        rig.Step();

        Assert.Equal([0.5f, 0.75f], heard);
    }

    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    // Halves round to even.
    [InlineData(0f, 10f, true, 2.5f, 2f)]
    public void Setting_the_value_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        using var rig = new UiRig();
        var slider = Slider(rig, min, max, whole);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    /// <summary>
    /// The repeated 80 is silent because nothing changes. Lowering the maximum to 50 pulls the
    /// value down and is heard, while SetValueWithoutNotify changes the value unheard.
    /// </summary>
    [Fact]
    public void Listeners_hear_changes_only_and_a_narrowed_range_reclamps()
    {
        using var rig = new UiRig();
        var slider = Slider(rig, 0f, 100f, false);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 80f;
        slider.Value = 80f;
        slider.MaxValue = 50f;
        slider.SetValueWithoutNotify(10f);

        Assert.Equal([80f, 50f], heard);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_fill_image_follows_the_value()
    {
        using var rig = new UiRig();
        var slider = Slider(rig, 0f, 100f, false);
        var fill = rig.Rect("Fill", slider.Object, UiAnchor.TopLeft, 0, 0, 10, 10).Object.AddComponent<UiImage>();
        slider.FillImage = fill;

        slider.Value = 30f;

        // The fill amount is the position within the range, 30 / 100, and the test sets neither
        // fill property on the image itself.
        Assert.Equal(0.3f, fill.FillAmount, 5);
        Assert.Equal(UiFillMethod.Horizontal, fill.FillMethod);
    }

    [Fact]
    public void SetSliderPath_sets_an_interactable_slider_and_refuses_a_locked_one()
    {
        using var rig = new UiRig();
        var slider = Slider(rig, 0f, 1f, false);

        Assert.True(rig.Ui.SetSliderPath("Canvas/Volume", 0.3f));
        slider.Interactable = false;
        Assert.False(rig.Ui.SetSliderPath("Canvas/Volume", 0.9f));
        // On an unlocked slider this press would give (1000 - 100) / 1000 = 0.9, so the unchanged
        // 0.3 shows that locking stops the pointer as well as the path call.
        rig.Press(1000, 10);

        Assert.Equal(0.3f, slider.Value);
        Assert.True(rig.Warned("UI: 'Canvas/Volume' is not interactable."));
    }
}

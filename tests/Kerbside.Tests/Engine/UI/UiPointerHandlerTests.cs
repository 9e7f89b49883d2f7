/*
 * Checks that UiPointerHandler raises one down and one up per hold, whether the hold comes from
 * the pointer or from a scripted path, and that it reports where the pointer is within the
 * element. The Pedal helper places a handler on a UiRig canvas and records its events in order.
 * The tests then drive the rig, which runs a frame after each pointer change.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

public class UiPointerHandlerTests
{
    /// <summary>
    /// The element covers x 100..300 and y 100..400 while its parent starts at the canvas origin,
    /// which the positions used by the tests rely on.
    /// </summary>
    private static (UiPointerHandler Pedal, List<string> Events) Pedal(UiRig rig, SceneObject? parent = null)
    {
        var pedal = rig.Rect("Gas", parent, UiAnchor.TopLeft, 100, 100, 200, 300).Object.AddComponent<UiPointerHandler>();
        var events = new List<string>();
        pedal.PointerDown.AddListener(() => events.Add("down"));
        pedal.PointerUp.AddListener(() => events.Add("up"));
        return (pedal, events);
    }

    [Fact]
    public void Down_on_press_and_up_on_release_even_off_the_element()
    {
        using var rig = new UiRig();
        var (pedal, events) = Pedal(rig);

        rig.Press(150, 150);
        var held = pedal.IsPressed;
        rig.MoveHeld(1500, 900);
        rig.Step(10);
        // Copied here because the list goes on growing when the release adds its event.
        var stillHeld = events.ToArray();
        rig.Release(1500, 900);

        Assert.True(held);
        Assert.Equal(["down"], stillHeld);
        Assert.Equal(["down", "up"], events);
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void Hiding_a_held_element_releases_it()
    {
        using var rig = new UiRig();
        var controls = rig.Rect("Controls", null, UiAnchor.TopLeft, 0, 0, 800, 800).Object;
        var (_, events) = Pedal(rig, controls);

        rig.Press(150, 150);
        // The pointer is still down when the parent is hidden, so the hold has to end without a
        // release. The real release afterwards must not add a second up.
        controls.SetActive(false);
        rig.Step();
        rig.Release(150, 150);

        Assert.Equal(["down", "up"], events);
    }

    [Fact]
    public void Scripted_hold_lasts_until_released_by_path()
    {
        using var rig = new UiRig();
        var (pedal, events) = Pedal(rig);

        Assert.True(rig.Ui.PointerDownPath("Canvas/Gas"));
        // No pointer is pressed during these 30 frames, so an idle pointer must not end a scripted
        // hold.
        rig.Step(30);
        var held = pedal.IsPressed;
        Assert.True(rig.Ui.PointerUpPath("Canvas/Gas"));
        Assert.False(rig.Ui.PointerUpPath("Canvas/Gas"));

        Assert.True(held);
        Assert.Equal(["down", "up"], events);
        Assert.True(rig.Warned("UI: 'Canvas/Gas' is not held."));
    }

    /// <summary>
    /// The position is a fraction of the element's size, measured from its top left: (150 - 100) /
    /// 200 = 0.25 across, and 1, 1 at the bottom right corner.
    /// </summary>
    [Fact]
    public void The_pointer_position_is_reported_relative_to_the_element()
    {
        using var rig = new UiRig();
        var (pedal, _) = Pedal(rig);

        rig.Press(150, 100);
        var first = pedal.PointerNormalized;
        rig.MoveHeld(300, 400);

        Assert.Equal(new(0.25f, 0f), first);
        Assert.Equal(new(1f, 1f), pedal.PointerNormalized);
    }
}

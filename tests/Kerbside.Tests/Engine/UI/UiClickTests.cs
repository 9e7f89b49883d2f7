/*
 * Checks which UI element receives a click, from a simulated pointer or from a scripted path, and
 * how button state follows the pointer. Each test builds its own UiRig, places elements by
 * top-left coordinates and drives them with Press, Release, Tap or ClickPath. Buttons made by the
 * rig append their name to the clicks list, so that list shows which buttons fired and in what
 * order. Refused scripted clicks are also checked through the logged warning.
 */
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

public class UiClickTests
{
    [Fact]
    public void A_press_and_release_on_an_active_button_clicks_once_on_release()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("Play", clicks, 100, 100);

        rig.Press(150, 150);
        Assert.Empty(clicks);
        rig.Release(150, 150);
        // Extra frames after the release would expose a click that fires again while the pointer
        // rests on the button.
        rig.Step(3);

        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void Releasing_off_the_button_cancels_the_click()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("Play", clicks, 100, 100);

        rig.Press(150, 150);
        // The pointer leaves while still held, so press and release happen over different places,
        // and a click needs both on the button.
        rig.MoveHeld(900, 900);
        rig.Release(900, 900);

        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("hidden panel", "UI: 'Canvas/Panel/Play' is inactive.")]
    [InlineData("not interactable", "UI: 'Canvas/Panel/Play' is not interactable.")]
    [InlineData("disabled", "UI: 'Canvas/Panel/Play' has nothing to click.")]
    public void A_button_that_cannot_be_used_neither_clicks_nor_accepts_a_scripted_click(string blocker, string warning)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The panel sits at the canvas origin, so the button keeps its screen position and the tap
        // at 150, 150 still aims at it.
        var panel = rig.Rect("Panel", null, UiAnchor.TopLeft, 0, 0, 1000, 1000).Object;
        var button = rig.Button("Play", clicks, 100, 100, parent: panel);
        switch (blocker)
        {
            case "hidden panel":
                panel.SetActive(false);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            default:
                button.Enabled = false;
                break;
        }

        rig.Tap(150, 150);
        // The path is resolved even when the panel is hidden: the warning names the reason for the
        // refusal instead of reporting a missing object.
        var scripted = rig.Ui.ClickPath("Canvas/Panel/Play");

        Assert.Empty(clicks);
        Assert.False(scripted);
        Assert.True(rig.Warned(warning));
        Assert.False(button.Click());
    }

    [Fact]
    public void ClickPath_clicks_by_hierarchy_path_and_warns_about_a_missing_one()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var menu = rig.Rect("MainMenu", null, UiAnchor.TopLeft, 0, 0, 800, 800).Object;
        rig.Button("PlayButton", clicks, 10, 10, parent: menu);

        Assert.True(rig.Ui.ClickPath("Canvas/MainMenu/PlayButton"));
        Assert.False(rig.Ui.ClickPath("Canvas/MainMenu/Missing"));

        Assert.Equal(["PlayButton"], clicks);
        Assert.True(rig.Warned("UI: no object at 'Canvas/MainMenu/Missing'."));
    }

    [Fact]
    public void A_press_on_a_label_or_icon_inside_a_button_clicks_the_button()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // The button spans x 100 to 500, so the taps at 150 and 450 fall on the label to the left
        // and the icon to the right. Neither child handles clicks, so the click goes to the button
        // that contains them, and a path to the label resolves the same way.
        var button = rig.Button("Buy", clicks, 100, 100, 400, 200);
        rig.Rect("Label", button.Object, UiAnchor.TopLeft, 0, 0, 200, 200).Object.AddComponent<UiText>().Text = "BUY";
        rig.Rect("Icon", button.Object, UiAnchor.TopRight, 0, 0, 200, 200).Object.AddComponent<UiImage>();

        rig.Tap(150, 150);
        rig.Tap(450, 150);
        Assert.True(rig.Ui.ClickPath("Canvas/Buy/Label"));

        Assert.Equal(["Buy", "Buy", "Buy"], clicks);
    }

    [Fact]
    public void Where_elements_overlap_the_topmost_takes_the_click()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        rig.Button("Under", clicks, 100, 100);
        rig.Button("Over", clicks, 150, 150);

        // A panel background in front blocks what lies under it without being clickable itself.
        rig.Button("Covered", clicks, 1100, 100);
        rig.Rect("Blocker", null, UiAnchor.TopLeft, 1000, 0, 400, 400).Object.AddComponent<UiImage>();

        // This point lies in both buttons, and "Over", created later, wins. The next tap, at 120,
        // 120, is outside "Over" and reaches "Under". The last one lands on the blocker, which
        // swallows it, so "Covered" adds nothing to the list.
        rig.Tap(160, 160);
        rig.Tap(120, 120);
        rig.Tap(1150, 150);

        Assert.Equal(["Over", "Under"], clicks);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_on_top_whatever_the_creation_order()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        // Created first but given the higher sort order, so "Close" can win only if sort order
        // outranks creation order. Once the overlay is inactive, the same tap falls through to
        // "Play".
        var overlay = rig.AddCanvas("AdOverlay", sortOrder: 100);
        var scene = rig.AddCanvas("SceneCanvas");
        rig.Button("Close", clicks, 0, 0, 500, 500, overlay.Object);
        rig.Button("Play", clicks, 0, 0, 500, 500, scene.Object);

        rig.Tap(100, 100);
        overlay.Object.SetActive(false);
        rig.Tap(100, 100);

        Assert.Equal(["Close", "Play"], clicks);
    }

    [Fact]
    public void A_destroyed_canvas_leaves_the_ui()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var popup = rig.AddCanvas("Popup", sortOrder: 5);
        rig.Button("Ok", clicks, 0, 0, 500, 500, popup.Object);
        rig.Button("Play", clicks, 0, 0, 500, 500);

        rig.Runtime.Destroy(popup.Object);
        // Destruction takes effect as the runtime steps, so a frame must pass before the popup is
        // gone. Its higher sort order would otherwise let "Ok" take the tap.
        rig.Step();
        rig.Tap(100, 100);

        Assert.Equal(["Play"], clicks);
        Assert.DoesNotContain(popup, rig.Ui.Canvases);
    }

    [Fact]
    public void Pointer_over_ui_is_reported_over_targets_only()
    {
        using var rig = new UiRig();
        rig.Rect("Panel", null, UiAnchor.TopLeft, 0, 0, 300, 300).Object.AddComponent<UiImage>();
        rig.Rect("Caption", null, UiAnchor.TopLeft, 500, 0, 300, 300).Object.AddComponent<UiText>().Text = "Score";

        rig.Input.SetPointer(new(100, 100), false);
        rig.Step();
        // Read right after the step that saw this pointer position, since the next step overwrites
        // it. An image counts as a target even with no button on it, while plain text does not.
        var overPanel = rig.Ui.IsPointerOverUi;
        rig.Input.SetPointer(new(600, 100), false);
        rig.Step();
        var overCaption = rig.Ui.IsPointerOverUi;

        Assert.True(overPanel);
        Assert.False(overCaption);
    }

    [Fact]
    public void Button_state_follows_the_pointer_and_interactable()
    {
        using var rig = new UiRig();
        var button = rig.Button("B", new List<string>(), 0, 0);

        rig.Input.SetPointer(new(50, 50), false);
        rig.Step();
        var hovered = button.State;
        rig.Press(50, 50);
        var pressed = button.State;
        rig.MoveHeld(900, 900);
        // Still held but off the button, it shows Highlighted rather than Pressed, so the player
        // can see that letting go will not click.
        var draggedOff = button.State;
        rig.Release(900, 900);
        button.Interactable = false;

        Assert.Equal(UiSelectionState.Highlighted, hovered);
        Assert.Equal(UiSelectionState.Pressed, pressed);
        Assert.Equal(UiSelectionState.Highlighted, draggedOff);
        // Disabled applies as soon as Interactable changes, with no step in between, and the
        // button's image already draws in the disabled color.
        Assert.Equal(UiSelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledColor, button.Rect.Object.GetComponent<UiImage>()!.DrawColor);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_runtime_policy_applies()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var button = rig.Button("B", clicks, 0, 0);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        // The rig's own listener was added first, so "B" is recorded before the second one throws.
        // The failure then reaches the caller of ClickPath; ThrowsAny also allows a wrapping
        // exception, as long as its message contains "boom".
        var e = Assert.ThrowsAny<Exception>(() => rig.Ui.ClickPath("Canvas/B"));

        Assert.Contains("boom", e.Message);
        Assert.Equal(["B"], clicks);
    }
}

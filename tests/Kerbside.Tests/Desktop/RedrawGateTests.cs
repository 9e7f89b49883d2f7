/*
 * Checks when the window may skip drawing a frame because nothing on it changed. Screen holds a
 * small menu, its own clock and one RedrawGate; Frame steps the UI, prepares it for rendering and
 * asks the gate. The gate remembers what it saw, so the tests first take a frame to settle it,
 * then change something and count draws. Changes, held input, a blinking caret, a visible 3D view
 * and a slow heartbeat are the reasons to draw covered here.
 */
using System.Numerics;
using Kerbside.Desktop;
using Kerbside.Desktop.UI;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Tests.Engine.UI;

namespace Kerbside.Tests.Desktop;

public class RedrawGateTests
{
    /// <summary>A small menu: a backdrop over the whole window, a labelled button, a slider and a text field.</summary>
    public sealed class Screen : IDisposable
    {
        private readonly RedrawGate _gate = new();
        private double _now;

        public Screen()
        {
            // Stretched over the window and opaque, so it hides any 3D view until a test switches
            // it off.
            var back = Rig.Rect("Background", null, UiAnchor.TopLeft, 0, 0, 100, 100).Stretch().Object.AddComponent<UiImage>();
            back.Color = new Color(0.1f, 0.1f, 0.2f);
            Button = Rig.Button("Play", new List<string>(), 100, 100, 300, 120);
            Label = Rig.Rect("Caption", Button.Object, UiAnchor.Center, 0, 0, 300, 120).Object.AddComponent<UiText>();
            Label.Text = "PLAY";
            Slider = Rig.Rect("Music", null, UiAnchor.TopLeft, 100, 400, 600, 40).Object.AddComponent<UiSlider>();
            Field = Rig.Rect("Name", null, UiAnchor.TopLeft, 100, 500, 600, 80).Object.AddComponent<UiInputField>();
        }

        public UiRig Rig { get; } = new(1280, 720);

        public UiButton Button { get; }

        public UiText Label { get; }

        public UiSlider Slider { get; }

        public UiInputField Field { get; }

        /// <summary>Steps one frame as the window host does and tells whether it would be drawn.</summary>
        public bool Frame()
        {
            // Step comes first so that Prepare works on this frame's state, and Prepare before the
            // gate, which takes its result. With forced off, a draw has to come from the gate's
            // own reasons.
            Rig.Step();
            _now += UiRig.Frame;
            var covered = UiRenderer.Prepare(Rig.Runtime);
            return _gate.ShouldDraw(Rig.Runtime, Rig.Runtime, covered, UiRenderer.FirstDrawn, forced: false, _now);
        }

        /// <summary>Frames drawn out of <paramref name="frames"/>.</summary>
        public int Drawn(int frames)
        {
            // Counting really runs the frames: the clock and the gate's memory move on with each
            // one.
            var drawn = 0;
            for (var i = 0; i < frames; i++)
            {
                drawn += Frame() ? 1 : 0;
            }

            return drawn;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Each entry makes a single change, so a failing case names the kind of change the gate
    /// missed.
    /// </summary>
    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "label text", s => s.Label.Text = "GO" },
        { "label colour", s => s.Label.Color = Color.Black },
        { "image colour", s => s.Button.GetComponent<UiImage>()!.Color = new Color(1f, 0f, 0f) },
        { "button disabled (greyed)", s => s.Button.Interactable = false },
        { "object hidden", s => s.Label.Object.SetActive(false) },
        { "rect moved", s => s.Button.GetComponent<UiRect>()!.AnchoredPosition += new Vector2(10f, 0f) },
        { "slider value", s => s.Slider.Value = 0.7f },
        { "field text", s => s.Field.Text = "Alex" },
        { "window resized", s => s.Rig.Runtime.Device.ScreenWidth = 1600 },
        { "new element", s => s.Rig.Rect("Toast", null, UiAnchor.Center, 0, 0, 200, 50).Object.AddComponent<UiImage>() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_screen_is_drawn_once_and_again_on_each_change(string what, Action<Screen> change)
    {
        using var s = new Screen();
        Assert.True(s.Frame(), "first frame");
        // Ten frames have to stay shorter than the heartbeat, or a draw would turn up here without
        // any change.
        Assert.Equal(0, s.Drawn(10));

        change(s);
        Assert.True(s.Frame(), what);
        Assert.Equal(0, s.Drawn(10));
    }

    [Fact]
    public void Setting_the_same_values_again_is_no_change()
    {
        using var s = new Screen();
        s.Frame();
        // A new string object with equal text: comparing references instead of contents would
        // count this as a change.
        s.Label.Text = new string("PLAY".ToCharArray());
        s.Slider.Value = s.Slider.Value;
        s.Button.GetComponent<UiImage>()!.Color = s.Button.GetComponent<UiImage>()!.Color;
        Assert.False(s.Frame());
    }

    [Fact]
    public void A_visible_3D_view_is_drawn_every_frame_and_a_covered_one_is_not()
    {
        using var s = new Screen();
        s.Rig.Runtime.CreateObject("Camera").AddComponent<Camera>();
        s.Frame();
        // The camera is present but lies behind the opaque backdrop, so it gives no reason to
        // draw.
        Assert.Equal(0, s.Drawn(5));

        s.Rig.Runtime.Find("Canvas/Background")!.SetActive(false);
        Assert.Equal(5, s.Drawn(5));
    }

    [Fact]
    public void Held_input_and_a_blinking_caret_keep_drawing_and_a_still_screen_beats_twice_a_second()
    {
        using var s = new Screen();
        s.Frame();

        // Half a second of nothing: one heartbeat frame.
        Assert.Equal(1, s.Drawn((int)Math.Ceiling(RedrawGate.HeartbeatSeconds * 60)));

        // The point is to the right of all the controls, so it is the held pointer itself that
        // keeps frames coming, not a control changing its look.
        s.Rig.Input.SetPointer(new Vector2(900, 650), true);
        Assert.Equal(5, s.Drawn(5));
        s.Rig.Input.SetPointer(new Vector2(900, 650), false);
        // The release may still cost a draw, so this frame's answer is ignored before stillness is
        // checked.
        s.Frame();
        Assert.Equal(0, s.Drawn(5));

        // The caret turns on and off: about two draws a second, not sixty.
        Assert.True(s.Field.Focus());
        var drawn = s.Drawn(120);
        // Two seconds of frames give about four caret flips; the range leaves room for the draw on
        // gaining focus and for where the blink starts.
        Assert.InRange(drawn, 3, 8);
    }
}

using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Desktop;

/// <summary>
/// Decides whether a frame needs drawing, so a screen nobody touches (the menu, a notice) stops
/// costing the software renderer a full frame sixty times a second. Rather than trusting every
/// setter in the game to report itself, it writes down what the UI pass would read this frame and
/// compares it with what the last drawn frame read: nothing can change on screen without changing
/// that record. The 3D view is not recorded; whenever it shows, every frame is drawn. Input, a
/// resize, a scene load, a pending screenshot and a heartbeat twice a second (the window may have
/// been uncovered) draw too.
/// </summary>
internal sealed class RedrawGate
{
    /// <summary>Longest a still screen goes without being drawn again.</summary>
    public const double HeartbeatSeconds = 0.5;

    private List<int> _values = new(4096);
    private List<object?> _refs = new(1024);
    private List<int> _lastValues = new(4096);
    private List<object?> _lastRefs = new(1024);
    private double _lastDrawn = double.NegativeInfinity;
    private bool _hasLast;

    /// <summary>
    /// True when the frame must be drawn. <paramref name="covered"/> and <paramref name="firstDrawn"/>
    /// are what the UI's prepare pass found (a cover over the whole window, the first element drawn);
    /// <paramref name="now"/> is any steady clock in seconds. A true answer takes the frame as drawn.
    /// </summary>
    public bool ShouldDraw(Runtime runtime, Runtime world, bool covered, int firstDrawn, bool forced, double now)
    {
        _values.Clear();
        _refs.Clear();
        var changed = forced
            || now - _lastDrawn >= HeartbeatSeconds
            || !ReferenceEquals(world, runtime)
            || (!covered && RenderRegistry.Of(world).ActiveCamera != null)
            || runtime.Input.AnyKey
            || runtime.Input.PointerHeld
            || runtime.Input.PointerReleased;

        // Recorded even when the answer is already known: the next frame compares with this one.
        Record(runtime, covered, firstDrawn);
        changed |= !_hasLast || !Same();
        (_values, _lastValues) = (_lastValues, _values);
        (_refs, _lastRefs) = (_lastRefs, _refs);
        _hasLast = true;
        if (changed)
        {
            _lastDrawn = now;
        }

        return changed;
    }

    /// <summary>Forgets the last frame, so the next one is drawn whatever it holds (the screen was lost, say).</summary>
    public void Reset() => _hasLast = false;

    private bool Same()
    {
        if (_values.Count != _lastValues.Count || _refs.Count != _lastRefs.Count)
        {
            return false;
        }

        for (var i = 0; i < _values.Count; i++)
        {
            if (_values[i] != _lastValues[i])
            {
                return false;
            }
        }

        for (var i = 0; i < _refs.Count; i++)
        {
            // Strings by content: a label set to the same text again each frame is no change.
            if (!Equals(_refs[i], _lastRefs[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Everything the frame's host-drawn layers read, in the order UiRenderer reads it.</summary>
    private void Record(Runtime runtime, bool covered, int firstDrawn)
    {
        Add(runtime.Device.ScreenWidth);
        Add(runtime.Device.ScreenHeight);
        Add(runtime.Scenes.ActiveIndex);
        _refs.Add(runtime.ActiveScene);
        Add(covered ? 1 : 0);
        Add(runtime.Prefs.SaveFailing ? 1 : 0);
        Add(runtime.Quality().AntiAliasing);
        Add(runtime.Device.Display.RenderScale);

        var ui = runtime.GetSystem<UiSystem>();
        if (ui == null)
        {
            return;
        }

        var elements = ui.ElementList;
        Add(elements.Count);
        for (var i = Math.Max(firstDrawn, 0); i < elements.Count; i++)
        {
            var e = elements[i];
            _refs.Add(e);
            var canvas = e.LayoutCanvas;
            _refs.Add(canvas);
            var b = e.LayoutScreenBounds;
            Add(b.X);
            Add(b.Y);
            Add(b.Width);
            Add(b.Height);
            Add(canvas?.LayoutScale ?? 0f);
            Add(e.Dimmed ? 1 : 0);
            RecordImage(e.Image, e.Dimmed);
            RecordSlider(e.Slider);
            RecordField(e.InputField, runtime.Clock.UnscaledTimeAsDouble);
            RecordLabel(e.Label);
        }
    }

    private void RecordImage(UiImage? image, bool dimmed)
    {
        if (image is not { Enabled: true })
        {
            Add(0);
            return;
        }

        Add(1);
        Add(UI.UiRenderer.ImageColor(image, dimmed));
        _refs.Add(image.Sprite);
        Add((int)image.FillMethod);
        Add(image.FillAmount);
        Add(image.CornerRadius);
        Add(image.OutlineWidth);
        Add(image.OutlineColor);
        Add(image.Rotation);
    }

    private void RecordSlider(UiSlider? slider)
    {
        if (slider is not { Enabled: true })
        {
            Add(0);
            return;
        }

        Add(1);
        Add(slider.NormalizedValue);
        Add(slider.ShowHandle ? 1 : 0);
        _refs.Add(slider.FillImage);
        _refs.Add(slider.Handle);
        Add(slider.TrackColor);
        Add(slider.FillColor);
        Add(slider.HandleColor);
    }

    private void RecordField(UiInputField? field, double time)
    {
        if (field is not { Enabled: true })
        {
            Add(0);
            return;
        }

        var focused = field.IsFocused;

        // The caret blinks while the field has the keyboard: its phase is part of the picture.
        Add(focused ? (time % 1.0 < 0.55 ? 3 : 2) : 1);
        _refs.Add(field.Text);
        _refs.Add(field.Placeholder);
        Add(field.FontSize);
        Add(field.TextColor);
        Add(field.PlaceholderColor);
        Add(field.BoxColor);
        Add(field.FocusColor);
        Add((int)field.Alignment);
        Add(field.Padding);
    }

    private void RecordLabel(UiText? label)
    {
        if (label is not { Enabled: true })
        {
            Add(0);
            return;
        }

        Add(1);
        _refs.Add(label.Text);
        Add(label.FontSize);
        Add(label.Color);
        Add((int)label.Alignment);
        Add((label.Bold ? 1 : 0) | (label.Wrap ? 2 : 0) | (label.ShrinkToFit ? 4 : 0) | (label.Shadow ? 8 : 0));
    }

    private void Add(int value) => _values.Add(value);

    // Bits, not values: NaN equals itself here, and -0 differs from 0 as it may on screen.
    private void Add(float value) => _values.Add(BitConverter.SingleToInt32Bits(value));

    private void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }
}

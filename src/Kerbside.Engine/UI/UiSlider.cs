using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A value in [MinValue, MaxValue] shown as a horizontal bar. Pressing or dragging the pointer sets
/// the value from the pointer's x across the slider's rectangle (left edge = minimum, right edge =
/// maximum, clamped beyond). Without a <see cref="FillImage"/> or <see cref="Handle"/> of its own
/// the slider draws its track, fill and a round handle.
/// </summary>
public sealed class UiSlider : UiWidget
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UiImage? _fillImage;

    public bool Interactable { get; set; } = true;

    public UiValueEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    /// <summary>Rounds every value to an integer (halves to even).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, true);
        }
    }

    /// <summary>Clamped to the range (and rounded with <see cref="WholeNumbers"/>); listeners hear real changes only.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Where the value sits in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>An image whose fill amount follows the value (drawn instead of the slider's own fill).</summary>
    public UiImage? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            if (value != null && value.FillMethod == UiFillMethod.None)
            {
                value.FillMethod = UiFillMethod.Horizontal;
            }

            SyncParts();
        }
    }

    /// <summary>A rectangle whose horizontal anchors follow the value (drawn instead of the slider's own handle).</summary>
    public UiRect? Handle { get; set; }

    public Color TrackColor { get; set; } = new(0.12f, 0.14f, 0.19f, 0.85f);

    public Color FillColor { get; set; } = new(0.18f, 0.78f, 0.36f, 1f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Off for loading bars: the track then fills the whole rectangle.</summary>
    public bool ShowHandle { get; set; } = true;

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>The value the pointer at window x <paramref name="pixelX"/> picks on a slider spanning <paramref name="screenRect"/>.</summary>
    public float ValueAtPixel(float pixelX, UiBounds screenRect)
    {
        var t = screenRect.Width <= 0f ? 0f : Math.Clamp((pixelX - screenRect.X) / screenRect.Width, 0f, 1f);
        return _min + ((_max - _min) * t);
    }

    private void Set(float value, bool notify)
    {
        var v = Constrain(value);
        if (v == _value)
        {
            SyncParts();
            return;
        }

        _value = v;
        SyncParts();
        if (notify)
        {
            OnValueChanged.Invoke(this, v);
        }
    }

    private float Constrain(float value)
    {
        if (float.IsNaN(value))
        {
            value = _min;
        }

        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Round within the range; a range holding no integer keeps the clamped value.
            var first = MathF.Ceiling(lo);
            var last = MathF.Floor(hi);
            if (first <= last)
            {
                v = Math.Clamp(MathF.Round(v), first, last);
            }
        }

        return v;
    }

    private void SyncParts()
    {
        var t = NormalizedValue;
        if (_fillImage != null)
        {
            _fillImage.FillAmount = t;
        }

        if (Handle != null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }
}

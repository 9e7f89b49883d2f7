using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A filled shape: a rounded rectangle in <see cref="Color"/>, or a named procedural sprite
/// ("circle", "ring", "wheel", "arrow-left" …; the window host lists them), optionally drawn only
/// up to <see cref="FillAmount"/> (loading bars, gauges, cooldown clocks).
/// </summary>
public sealed class UiImage : UiWidget
{
    private float _fillAmount = 1f;
    private UiButton? _tintedBy;

    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a procedural sprite or picture; null draws the plain shape.</summary>
    public string? Sprite { get; set; }

    /// <summary>0..1; only used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    /// <summary>Whether the image catches the pointer (and blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Corner radius in reference units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Clockwise rotation of the drawing about the centre, in degrees (a steering wheel); the pointer still uses the upright rectangle.</summary>
    public float Rotation { get; set; }

    /// <summary>
    /// The button whose state tints this image: one that names it as its target, else a button on
    /// the same object that has not been given another target.
    /// </summary>
    public UiButton? TintedBy
    {
        get
        {
            if (_tintedBy is { IsDestroyed: false } explicitOwner && explicitOwner.TargetImage == this)
            {
                return explicitOwner;
            }

            var own = Rect.Button;
            return own != null && !own.HasExplicitTarget ? own : null;
        }
    }

    internal void SetTintedBy(UiButton? button) => _tintedBy = button;

    /// <summary>The colour to draw with: <see cref="Color"/> times the tint of the button driving it.</summary>
    public Color DrawColor
    {
        get
        {
            var button = TintedBy;
            return button != null && button.IsActiveAndEnabled ? Color * button.CurrentTint : Color;
        }
    }
}

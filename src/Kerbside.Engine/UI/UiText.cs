using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>A text label drawn in its rectangle. Lines break at '\n' and, with <see cref="Wrap"/>, between words.</summary>
public sealed class UiText : UiWidget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line of text in reference units.</summary>
    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.White;

    public UiAlignment Alignment { get; set; } = UiAlignment.Center;

    public bool Bold { get; set; }

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (never grows it) until the text fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A soft drop shadow, for labels over the 3D scene.</summary>
    public bool Shadow { get; set; }

    /// <summary>Labels let the pointer through by default.</summary>
    public bool RaycastTarget { get; set; }
}

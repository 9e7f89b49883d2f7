using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A clickable element: a pointer press and release on it (or <see cref="Click"/>) calls the
/// <see cref="OnClick"/> listeners, unless the button is not interactable, disabled or inside an
/// inactive panel. Its state tints <see cref="TargetImage"/>; children of a non-interactable
/// button are drawn greyed.
/// </summary>
public sealed class UiButton : UiWidget
{
    private UiImage? _target;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; } = new();

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.9f, 0.9f, 0.9f, 1f);

    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    internal bool HasExplicitTarget { get; private set; }

    /// <summary>The image the state tints; the image on the button's own object unless set.</summary>
    public UiImage? TargetImage
    {
        get => HasExplicitTarget ? _target : Rect.Image;
        set
        {
            _target?.SetTintedBy(null);
            _target = value;
            HasExplicitTarget = true;
            value?.SetTintedBy(this);
        }
    }

    /// <summary>Clicks as the pointer would; returns false (and calls nothing) when the button cannot be clicked.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return false;
        }

        OnClick.Invoke(this);
        return true;
    }

    public UiSelectionState State
    {
        get
        {
            if (!Interactable)
            {
                return UiSelectionState.Disabled;
            }

            var system = System;
            if (system == null || IsDestroyed)
            {
                return UiSelectionState.Normal;
            }

            var rect = Rect;
            if (system.PressedElement == rect)
            {
                return system.HoveredElement == rect ? UiSelectionState.Pressed : UiSelectionState.Highlighted;
            }

            return system.PressedElement == null && system.HoveredElement == rect ? UiSelectionState.Highlighted : UiSelectionState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        UiSelectionState.Highlighted => HighlightedColor,
        UiSelectionState.Pressed => PressedColor,
        UiSelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

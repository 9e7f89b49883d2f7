namespace Kerbside.Engine.UI;

/// <summary>The visual state of a button, chosen each frame from the pointer.</summary>
public enum UiSelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

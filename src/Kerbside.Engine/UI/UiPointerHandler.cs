using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// Press and release of the element it sits on, for hold buttons (pedals, nitro, horn) and drag
/// pads (steering wheel, joystick). A release always follows a press: when the pointer lets go
/// anywhere, and when the element is hidden or destroyed while held.
/// </summary>
public sealed class UiPointerHandler : UiWidget
{
    public UiEvent PointerDown { get; } = new();

    public UiEvent PointerUp { get; } = new();

    public bool IsPressed { get; private set; }

    /// <summary>While pressed: the pointer relative to the element, 0..1 each way from the top-left (not clamped).</summary>
    public Vector2 PointerNormalized { get; internal set; }

    internal void Press()
    {
        if (IsPressed)
        {
            return;
        }

        IsPressed = true;
        PointerDown.Invoke(this);
    }

    internal void Release()
    {
        if (!IsPressed)
        {
            return;
        }

        IsPressed = false;
        if (!IsDestroyed)
        {
            PointerUp.Invoke(this);
        }
    }
}

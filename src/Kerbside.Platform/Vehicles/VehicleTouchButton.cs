using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// A hold button of the on-screen controls (pedal, handbrake, arrow, horn): pressed while the
/// pointer holds it, or while code holds it through <see cref="Press"/> (the nitro drives the
/// accelerator that way). Needs a <see cref="UiPointerHandler"/> on its object.
/// </summary>
public sealed class VehicleTouchButton : Behaviour
{
    private UiPointerHandler? _handler;
    private bool _held;

    /// <summary>Held by the pointer or by code.</summary>
    public bool isPressed => _held || (_handler != null && _handler.IsPressed && _handler.IsActiveAndEnabled);

    /// <summary>Held by the pointer.</summary>
    public bool PointerHeld => _handler != null && _handler.IsPressed;

    /// <summary>Raised when the button goes down, from the pointer or from <see cref="Press"/>.</summary>
    public UiEvent Pressed { get; } = new();

    public UiEvent Released { get; } = new();

    public void Press()
    {
        var was = isPressed;
        _held = true;
        if (!was)
        {
            Pressed.Invoke(this);
        }
    }

    public void Release()
    {
        var was = isPressed;
        _held = false;
        if (was && !isPressed)
        {
            Released.Invoke(this);
        }
    }

    protected override void OnCreated()
    {
        _handler = GetComponent<UiPointerHandler>() ?? Object.AddComponent<UiPointerHandler>();
        _handler.PointerDown.AddListener(OnPointerDown);
        _handler.PointerUp.AddListener(OnPointerUp);
    }

    private void OnPointerDown()
    {
        if (!_held)
        {
            Pressed.Invoke(this);
        }
    }

    private void OnPointerUp()
    {
        if (!_held)
        {
            Released.Invoke(this);
        }
    }
}

using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// Everything <see cref="InputState"/> latched for one frame: held keys and gamepad buttons, the
/// gamepad axes, the pointer and the scroll. Fed back before a frame it makes that frame see the
/// same input, so a recording of these re-runs the game's reaction to the devices exactly.
/// Typed text is not part of it.
/// </summary>
public readonly record struct InputFrame(
    UInt128 Keys,
    ushort Buttons,
    float LeftX,
    float LeftY,
    float RightX,
    float RightY,
    float LeftTrigger,
    float RightTrigger,
    Vector2 Pointer,
    bool PointerDown,
    bool GamepadConnected,
    float Scroll)
{
    public float Axis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => LeftX,
        GamepadAxis.LeftY => LeftY,
        GamepadAxis.RightX => RightX,
        GamepadAxis.RightY => RightY,
        GamepadAxis.LeftTrigger => LeftTrigger,
        _ => RightTrigger,
    };

    public bool Key(Key key) => ((Keys >> (int)key) & UInt128.One) != UInt128.Zero;

    public bool Button(GamepadButton button) => ((Buttons >> (int)button) & 1) != 0;
}

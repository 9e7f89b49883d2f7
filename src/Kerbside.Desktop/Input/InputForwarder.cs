/*
 * Turns raylib's polled device state into calls on an InputState. Poll compares the mapped keys
 * and the mouse with what it remembered last time, then PollGamepad does the same for gamepad 0.
 * The remembered arrays match the KeyMap tables index for index. Scroll and typed text are passed
 * on without comparison. Poll belongs once in each raylib frame, since a second call would see the
 * same pressed flags and repeat a quick tap.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Raylib_cs;
using GamepadAxis = Kerbside.Engine.Input.GamepadAxis;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Passes raylib's keyboard, mouse and gamepad to the input model. Only changes are passed on, so
/// keys and clicks that a script holds are not undone by an idle device. The mouse is the touch.
/// </summary>
internal sealed class InputForwarder
{
    private readonly bool[] _keys = new bool[KeyMap.Keys.Length];
    private readonly bool[] _buttons = new bool[KeyMap.Buttons.Length];
    private readonly float[] _axes = new float[KeyMap.Axes.Length];
    /// <summary>
    /// NaN is unequal to everything, so the first Poll forwards the pointer even when it is at (0,
    /// 0).
    /// </summary>
    private Vector2 _pointer = new(float.NaN);
    private bool _pointerDown;
    private bool _padConnected;

    public void Poll(InputState input)
    {
        var keys = KeyMap.Keys;
        for (var i = 0; i < keys.Length; i++)
        {
            var code = keys[i].Code;
            bool down = Raylib.IsKeyDown(code);
            bool pressed = Raylib.IsKeyPressed(code);
            bool released = Raylib.IsKeyReleased(code);
            if (down != _keys[i] || pressed || released)
            {
                // A press and release between two polls still reaches the game as a tap; a release
                // and a new press between them still lets go once.
                if (pressed && !down)
                {
                    input.SetKey(keys[i].Key, true);
                }
                else if (released && down && _keys[i])
                {
                    input.SetKey(keys[i].Key, false);
                }

                // The current level goes last, so the model ends in step with the device: a quick
                // tap sends true, false, and a quick re-press sends false, true.
                input.SetKey(keys[i].Key, down);
                _keys[i] = down;
            }
        }

        var pos = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool let = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pos != _pointer || held != _pointerDown || clicked || let)
        {
            // The same two cases as for keys; the extra event uses the newest position.
            if (clicked && !held)
            {
                input.SetPointer(pos, true);
            }
            else if (let && held && _pointerDown)
            {
                input.SetPointer(pos, false);
            }

            input.SetPointer(pos, held);
            _pointer = pos;
            _pointerDown = held;
        }

        // Assigned even when zero, so a wheel step does not linger into the next poll.
        input.ScrollDelta = Raylib.GetMouseWheelMove();

        // raylib queues typed characters and returns 0 once the queue is empty, so this drains it.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.TypeText((char)c);
            }
            else
            {
                // Code points from 0x10000 up need two chars: 0x1F600 becomes D83D DE00.
                input.TypeText(char.ConvertFromUtf32(c));
            }
        }

        PollGamepad(input);
    }

    private void PollGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padConnected)
        {
            input.GamepadConnected = connected;
            _padConnected = connected;
            if (!connected)
            {
                // A pad that is gone reports no releases, and the early return below skips it, so
                // held buttons and axes are let go here or they would stay stuck.
                for (var i = 0; i < _buttons.Length; i++)
                {
                    if (_buttons[i])
                    {
                        input.SetGamepadButton(KeyMap.Buttons[i].Button, false);
                        _buttons[i] = false;
                    }
                }

                for (var i = 0; i < _axes.Length; i++)
                {
                    input.SetGamepadAxis(KeyMap.Axes[i].Axis, 0f);
                    _axes[i] = 0f;
                }
            }
        }

        if (!connected)
        {
            return;
        }

        for (var i = 0; i < KeyMap.Buttons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(0, KeyMap.Buttons[i].Code);
            if (down != _buttons[i])
            {
                input.SetGamepadButton(KeyMap.Buttons[i].Button, down);
                _buttons[i] = down;
            }
        }

        for (var i = 0; i < KeyMap.Axes.Length; i++)
        {
            var (axis, code) = KeyMap.Axes[i];
            var v = Raylib.GetGamepadAxisMovement(0, code);

            // Triggers rest at -1 in raylib; the game reads them 0 (released) to 1.
            if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
            {
                // -1 becomes 0, 0 becomes 0.5 and 1 stays 1.
                v = (v + 1f) * 0.5f;
            }
            else if (MathF.Abs(v) < 0.12f)
            {
                // Dead zone for stick drift. Values outside it are not rescaled, so a stick steps
                // from 0 straight to about 0.12.
                v = 0f;
            }

            // Resting sticks and triggers both come out as 0, the initial content of _axes, so an
            // idle pad sends nothing.
            if (v != _axes[i])
            {
                input.SetGamepadAxis(axis, v);
                _axes[i] = v;
            }
        }
    }
}

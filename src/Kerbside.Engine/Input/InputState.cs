using System.Numerics;

namespace Kerbside.Engine.Input;

/// <summary>
/// Keyboard, pointer and gamepad as the game sees them in one frame. Hosts (and tests and
/// scripts) write raw states at any time; <see cref="BeginFrame"/> latches them so that
/// "pressed this frame" and "released this frame" hold for exactly one frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _now = new bool[KeyCount];
    private readonly bool[] _before = new bool[KeyCount];
    private readonly bool[] _pressedSinceLatch = new bool[KeyCount];
    private readonly bool[] _padRaw = new bool[ButtonCount];
    private readonly bool[] _padNow = new bool[ButtonCount];
    private readonly bool[] _padBefore = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _axesNow = new float[AxisCount];
    private readonly float[] _axesBefore = new float[AxisCount];
    private readonly List<char> _textRaw = new();
    private readonly List<char> _text = new();
    private bool _pointerRaw;
    private bool _pointerNow;
    private bool _pointerBefore;
    private bool _pointerPressedSinceLatch;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool GamepadConnected { get; set; }

    public float ScrollDelta { get; set; }

    public void SetKey(Key key, bool down)
    {
        _raw[(int)key] = down;
        if (down)
        {
            _pressedSinceLatch[(int)key] = true;
        }
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        _pointerRaw = down;
        if (down)
        {
            _pointerPressedSinceLatch = true;
        }
    }

    public void SetGamepadButton(GamepadButton button, bool down) => _padRaw[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void TypeText(char c) => _textRaw.Add(c);

    public void TypeText(string s) => _textRaw.AddRange(s);

    /// <summary>What this frame latched.</summary>
    public InputFrame Capture()
    {
        var keys = UInt128.Zero;
        for (var i = 0; i < KeyCount; i++)
        {
            if (_now[i])
            {
                keys |= UInt128.One << i;
            }
        }

        ushort buttons = 0;
        for (var i = 0; i < ButtonCount; i++)
        {
            if (_padNow[i])
            {
                buttons |= (ushort)(1 << i);
            }
        }

        return new InputFrame(keys, buttons, _axesNow[0], _axesNow[1], _axesNow[2], _axesNow[3], _axesNow[4], _axesNow[5], PointerPosition, _pointerNow, GamepadConnected, ScrollDelta);
    }

    /// <summary>Sets the raw state so the next frame latches exactly <paramref name="frame"/> (no taps in between).</summary>
    public void Feed(in InputFrame frame)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _raw[i] = frame.Key((Key)i);
            _pressedSinceLatch[i] = false;
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            _padRaw[i] = frame.Button((GamepadButton)i);
        }

        for (var i = 0; i < AxisCount; i++)
        {
            _axes[i] = frame.Axis((GamepadAxis)i);
        }

        PointerPosition = frame.Pointer;
        _pointerRaw = frame.PointerDown;
        _pointerPressedSinceLatch = false;
        GamepadConnected = frame.GamepadConnected;
        ScrollDelta = frame.Scroll;
    }

    /// <summary>
    /// Makes <paramref name="frame"/> the last latched state, as if a frame had just seen it, so the
    /// next frame's presses and releases are measured against it (a re-run's first frame).
    /// </summary>
    public void Prime(in InputFrame frame)
    {
        Feed(frame);
        for (var i = 0; i < KeyCount; i++)
        {
            _now[i] = _raw[i];
        }

        Array.Copy(_padRaw, _padNow, ButtonCount);
        Array.Copy(_axes, _axesNow, AxisCount);
        _pointerNow = _pointerRaw;
    }

    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_padRaw);
        _pointerRaw = false;
    }

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _before[i] = _now[i];

            // A tap that went down and up between two frames still counts as one press.
            _now[i] = _raw[i] || (_pressedSinceLatch[i] && !_before[i]);
            _pressedSinceLatch[i] = false;
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            _padBefore[i] = _padNow[i];
            _padNow[i] = _padRaw[i];
        }

        for (var i = 0; i < AxisCount; i++)
        {
            _axesBefore[i] = _axesNow[i];
            _axesNow[i] = _axes[i];
        }

        _pointerBefore = _pointerNow;
        _pointerNow = _pointerRaw || (_pointerPressedSinceLatch && !_pointerBefore);
        _pointerPressedSinceLatch = false;
        _text.Clear();
        _text.AddRange(_textRaw);
        _textRaw.Clear();
    }

    public bool GetKey(Key key) => _now[(int)key];

    public bool GetKeyDown(Key key) => _now[(int)key] && !_before[(int)key];

    public bool GetKeyUp(Key key) => !_now[(int)key] && _before[(int)key];

    public bool AnyKey
    {
        get
        {
            foreach (var k in _now)
            {
                if (k)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool GetButton(GamepadButton b) => _padNow[(int)b];

    public bool GetButtonDown(GamepadButton b) => _padNow[(int)b] && !_padBefore[(int)b];

    public bool GetButtonPrevious(GamepadButton b) => _padBefore[(int)b];

    public float GetAxis(GamepadAxis axis) => _axesNow[(int)axis];

    public float GetAxisPrevious(GamepadAxis axis) => _axesBefore[(int)axis];

    /// <summary>The player's bindings and feel; every reader of the driving keys goes through these.</summary>
    public ControlSettings Controls { get; } = new();

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/> (a panel waiting for a key).</summary>
    public Key FirstKeyDown()
    {
        for (var i = 1; i < KeyCount; i++)
        {
            if (_now[i] && !_before[i])
            {
                return (Key)i;
            }
        }

        return Key.None;
    }

    /// <summary>The first gamepad button or axis half that was pressed this frame, or none.</summary>
    public PadBinding FirstPadPressed()
    {
        if (!GamepadConnected)
        {
            return PadBinding.None;
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            if (_padNow[i] && !_padBefore[i])
            {
                return PadBinding.Of((GamepadButton)i);
            }
        }

        for (var i = 0; i < AxisCount; i++)
        {
            foreach (var negative in (ReadOnlySpan<bool>)[false, true])
            {
                var p = PadBinding.Of((GamepadAxis)i, negative);
                if (p.Pressed(this))
                {
                    return p;
                }
            }
        }

        return PadBinding.None;
    }

    public bool PointerHeld => _pointerNow;

    public bool PointerPressed => _pointerNow && !_pointerBefore;

    public bool PointerReleased => !_pointerNow && _pointerBefore;

    /// <summary>Characters typed since the last frame.</summary>
    public IReadOnlyList<char> TypedText => _text;
}

namespace Kerbside.Engine.Input;

/// <summary>
/// Which keys and gamepad inputs do each <see cref="InputAction"/>: two key slots and two gamepad
/// slots an action. A key (or pad input) belongs to at most one slot of one action: binding one
/// that another slot holds swaps the two, so nothing is ever silently doubled or lost.
/// </summary>
public sealed class ActionMap
{
    public const int Slots = 2;

    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    /// <summary>Keys the hosts answer themselves (network switch, fullscreen): never bindable.</summary>
    public static bool IsReserved(Key key) => key is Key.F9 or Key.F11;

    private static readonly int Count = All.Length;

    private readonly Key[] _keys = new Key[Count * Slots];
    private readonly PadBinding[] _pads = new PadBinding[Count * Slots];

    public ActionMap()
    {
        ResetToDefaults();
    }

    /// <summary>Bumped on every change, so panels know when to redraw their labels.</summary>
    public int Revision { get; private set; }

    public Key GetKey(InputAction action, int slot) => _keys[Index(action, slot)];

    public PadBinding GetPad(InputAction action, int slot) => _pads[Index(action, slot)];

    /// <summary>The action and slot that hold <paramref name="key"/>, if any.</summary>
    public (InputAction Action, int Slot)? Find(Key key)
    {
        if (key == Key.None)
        {
            return null;
        }

        var i = Array.IndexOf(_keys, key);
        return i < 0 ? null : (All[i / Slots], i % Slots);
    }

    public (InputAction Action, int Slot)? Find(PadBinding pad)
    {
        if (pad.IsNone)
        {
            return null;
        }

        var i = Array.IndexOf(_pads, pad);
        return i < 0 ? null : (All[i / Slots], i % Slots);
    }

    /// <summary>
    /// Puts <paramref name="key"/> on the slot (<see cref="Key.None"/> clears it). When another slot
    /// held the key, that slot gets this slot's old key and is returned, so the caller can say so.
    /// A reserved key changes nothing and returns null.
    /// </summary>
    public Swap? BindKey(InputAction action, int slot, Key key)
    {
        if (IsReserved(key))
        {
            return null;
        }

        var at = Index(action, slot);
        var old = _keys[at];
        if (old == key)
        {
            return null;
        }

        Swap? swap = null;
        if (Find(key) is { } other)
        {
            _keys[Index(other.Action, other.Slot)] = old;
            swap = new Swap(other.Action, other.Slot, old.ToString(), key.ToString());
        }

        _keys[at] = key;
        Revision++;
        return swap;
    }

    /// <summary>The gamepad twin of <see cref="BindKey"/>.</summary>
    public Swap? BindPad(InputAction action, int slot, PadBinding pad)
    {
        var at = Index(action, slot);
        var old = _pads[at];
        if (old == pad)
        {
            return null;
        }

        Swap? swap = null;
        if (Find(pad) is { } other)
        {
            _pads[Index(other.Action, other.Slot)] = old;
            swap = new Swap(other.Action, other.Slot, old.ToString(), pad.ToString());
        }

        _pads[at] = pad;
        Revision++;
        return swap;
    }

    public void ResetToDefaults()
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
        foreach (var (action, keys, pads) in Defaults)
        {
            for (var s = 0; s < keys.Length; s++)
            {
                _keys[Index(action, s)] = keys[s];
            }

            for (var s = 0; s < pads.Length; s++)
            {
                _pads[Index(action, s)] = pads[s];
            }
        }

        Revision++;
    }

    /// <summary>Copies every binding of <paramref name="other"/>.</summary>
    public void CopyFrom(ActionMap other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._pads, _pads, _pads.Length);
        Revision++;
    }

    /// <summary>Sets a slot without the swap rule; a loader clears duplicates afterwards.</summary>
    internal void SetRaw(InputAction action, int slot, Key key, PadBinding pad)
    {
        _keys[Index(action, slot)] = key;
        _pads[Index(action, slot)] = pad;
        Revision++;
    }

    internal void ClearAll()
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
        Revision++;
    }

    public bool KeyHeld(InputState input, InputAction action)
    {
        var at = Index(action, 0);
        for (var s = 0; s < Slots; s++)
        {
            if (_keys[at + s] != Key.None && input.GetKey(_keys[at + s]))
            {
                return true;
            }
        }

        return false;
    }

    public bool KeyPressed(InputState input, InputAction action)
    {
        var at = Index(action, 0);
        for (var s = 0; s < Slots; s++)
        {
            if (_keys[at + s] != Key.None && input.GetKeyDown(_keys[at + s]))
            {
                return true;
            }
        }

        return false;
    }

    public bool KeyReleased(InputState input, InputAction action)
    {
        var at = Index(action, 0);
        var released = false;
        for (var s = 0; s < Slots; s++)
        {
            var k = _keys[at + s];
            if (k == Key.None)
            {
                continue;
            }

            if (input.GetKey(k))
            {
                return false;
            }

            released |= input.GetKeyUp(k);
        }

        return released;
    }

    /// <summary>The strongest of the action's gamepad slots, 0 to 1; 0 without a gamepad.</summary>
    public float PadValue(InputState input, InputAction action)
    {
        if (!input.GamepadConnected)
        {
            return 0f;
        }

        var at = Index(action, 0);
        var v = 0f;
        for (var s = 0; s < Slots; s++)
        {
            v = MathF.Max(v, _pads[at + s].Value(input));
        }

        return v;
    }

    public bool PadPressed(InputState input, InputAction action)
    {
        if (!input.GamepadConnected)
        {
            return false;
        }

        var at = Index(action, 0);
        for (var s = 0; s < Slots; s++)
        {
            if (!_pads[at + s].IsNone && _pads[at + s].Pressed(input))
            {
                return true;
            }
        }

        return false;
    }

    public bool PadReleased(InputState input, InputAction action)
    {
        if (!input.GamepadConnected)
        {
            return false;
        }

        var at = Index(action, 0);
        for (var s = 0; s < Slots; s++)
        {
            if (!_pads[at + s].IsNone && _pads[at + s].Released(input))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Held on the keyboard or the gamepad.</summary>
    public bool Held(InputState input, InputAction action) =>
        KeyHeld(input, action) || PadValue(input, action) >= PadBinding.PressThreshold;

    /// <summary>Went down this frame on either device.</summary>
    public bool Pressed(InputState input, InputAction action) => KeyPressed(input, action) || PadPressed(input, action);

    public bool Released(InputState input, InputAction action) => KeyReleased(input, action) || PadReleased(input, action);

    /// <summary>"W / Up": the keys of an action, for prompts and panels.</summary>
    public string DescribeKeys(InputAction action)
    {
        var a = GetKey(action, 0);
        var b = GetKey(action, 1);
        return a == Key.None ? b == Key.None ? "-" : KeyName(b) : b == Key.None ? KeyName(a) : $"{KeyName(a)} / {KeyName(b)}";
    }

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    private static int Index(InputAction action, int slot)
    {
        if ((uint)slot >= Slots)
        {
            throw new ArgumentOutOfRangeException(nameof(slot));
        }

        return ((int)action * Slots) + slot;
    }

    /// <summary>The README's key table, and a gamepad laid out the usual way.</summary>
    public static readonly (InputAction Action, Key[] Keys, PadBinding[] Pads)[] Defaults =
    [
        (InputAction.Throttle, [Key.W, Key.Up], [PadBinding.Of(GamepadAxis.RightTrigger), PadBinding.Of(GamepadButton.DpadUp)]),
        (InputAction.Brake, [Key.S, Key.Down], [PadBinding.Of(GamepadAxis.LeftTrigger), PadBinding.Of(GamepadButton.DpadDown)]),
        (InputAction.SteerLeft, [Key.A, Key.Left], [PadBinding.Of(GamepadAxis.LeftX, negative: true), PadBinding.Of(GamepadButton.DpadLeft)]),
        (InputAction.SteerRight, [Key.D, Key.Right], [PadBinding.Of(GamepadAxis.LeftX), PadBinding.Of(GamepadButton.DpadRight)]),
        (InputAction.Handbrake, [Key.Space], [PadBinding.Of(GamepadButton.South)]),
        (InputAction.Nitro, [Key.F], [PadBinding.Of(GamepadButton.West)]),
        (InputAction.LeftIndicator, [Key.Q], [PadBinding.Of(GamepadButton.LeftShoulder)]),
        (InputAction.RightIndicator, [Key.E], [PadBinding.Of(GamepadButton.RightShoulder)]),
        (InputAction.Hazard, [Key.X], [PadBinding.Of(GamepadButton.North)]),
        (InputAction.Horn, [Key.H], [PadBinding.Of(GamepadButton.East)]),
        (InputAction.Camera, [Key.C], [PadBinding.Of(GamepadAxis.RightY, negative: true)]),
        (InputAction.Respawn, [Key.R], [PadBinding.Of(GamepadButton.Select)]),
        (InputAction.EnterExit, [Key.Enter], [PadBinding.Of(GamepadAxis.RightY)]),
        (InputAction.Pause, [Key.Escape], [PadBinding.Of(GamepadButton.Start)]),
    ];

    /// <summary>What a bind displaced: that slot now holds <see cref="Given"/> (possibly nothing).</summary>
    public readonly record struct Swap(InputAction Action, int Slot, string Given, string Taken);
}

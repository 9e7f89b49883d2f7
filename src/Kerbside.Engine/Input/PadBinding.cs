namespace Kerbside.Engine.Input;

/// <summary>
/// One gamepad input bound to an action: a button, or one direction of an axis (a stick half or a
/// trigger). Written as the button's name, or the axis name with "+" or "-" ("LeftX-", "RightTrigger+").
/// </summary>
public readonly record struct PadBinding
{
    /// <summary>How far an axis must move before it counts as pressed.</summary>
    public const float PressThreshold = 0.5f;

    private PadBinding(GamepadButton? button, GamepadAxis? axis, bool negative)
    {
        Button = button;
        Axis = axis;
        Negative = negative;
    }

    public static PadBinding None => default;

    public GamepadButton? Button { get; }

    public GamepadAxis? Axis { get; }

    /// <summary>For an axis: the binding reads its negative half.</summary>
    public bool Negative { get; }

    public bool IsNone => Button is null && Axis is null;

    public static PadBinding Of(GamepadButton button) => new(button, null, false);

    public static PadBinding Of(GamepadAxis axis, bool negative = false) => new(null, axis, negative);

    /// <summary>0 to 1: a button's state, or how far the axis points the bound way.</summary>
    public float Value(InputState input) => Button is { } b
        ? input.GetButton(b) ? 1f : 0f
        : Axis is { } a ? MathF.Max(0f, Negative ? -input.GetAxis(a) : input.GetAxis(a)) : 0f;

    public float PreviousValue(InputState input) => Button is { } b
        ? input.GetButtonPrevious(b) ? 1f : 0f
        : Axis is { } a ? MathF.Max(0f, Negative ? -input.GetAxisPrevious(a) : input.GetAxisPrevious(a)) : 0f;

    public bool Held(InputState input) => Value(input) >= PressThreshold;

    public bool Pressed(InputState input) => Held(input) && PreviousValue(input) < PressThreshold;

    public bool Released(InputState input) => !Held(input) && PreviousValue(input) >= PressThreshold;

    public override string ToString() => Button is { } b ? b.ToString() : Axis is { } a ? a + (Negative ? "-" : "+") : "";

    public static bool TryParse(string? text, out PadBinding binding)
    {
        binding = None;
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }

        if (Enum.TryParse<GamepadButton>(text, ignoreCase: false, out var button) && Enum.IsDefined(button) && !char.IsDigit(text[0]))
        {
            binding = Of(button);
            return true;
        }

        var sign = text[^1];
        if ((sign == '+' || sign == '-') && text.Length > 1
            && Enum.TryParse<GamepadAxis>(text[..^1], ignoreCase: false, out var axis) && Enum.IsDefined(axis) && !char.IsDigit(text[0]))
        {
            binding = Of(axis, sign == '-');
            return true;
        }

        return false;
    }
}

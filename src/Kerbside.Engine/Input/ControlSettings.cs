namespace Kerbside.Engine.Input;

/// <summary>
/// The player's controls: the action map and how the keyboard and gamepad feel. Readers take the
/// values every frame, so a change in the settings panel applies at once. Values are kept in range
/// on every write, whatever a file or a slider hands in.
/// </summary>
public sealed class ControlSettings
{
    public const float DefaultSteerSpeed = 1f;
    public const float DefaultReturnSpeed = 1f;
    public const float DefaultDeadZone = 0.12f;
    public const float DefaultSensitivity = 1f;

    public static readonly (float Min, float Max) SpeedRange = (0.25f, 3f);
    public static readonly (float Min, float Max) DeadZoneRange = (0f, 0.5f);
    public static readonly (float Min, float Max) SensitivityRange = (0.5f, 2f);

    private float _steerSpeed = DefaultSteerSpeed;
    private float _returnSpeed = DefaultReturnSpeed;
    private float _deadZone = DefaultDeadZone;
    private float _sensitivity = DefaultSensitivity;

    public ActionMap Actions { get; } = new();

    /// <summary>Keyboard steering: how fast the wheel turns towards full lock, as a factor of the car's own rate.</summary>
    public float KeyboardSteerSpeed
    {
        get => _steerSpeed;
        set => _steerSpeed = Clamp(value, SpeedRange, DefaultSteerSpeed);
    }

    /// <summary>Keyboard steering: how fast the wheel comes back to the centre, as a factor.</summary>
    public float KeyboardReturnSpeed
    {
        get => _returnSpeed;
        set => _returnSpeed = Clamp(value, SpeedRange, DefaultReturnSpeed);
    }

    /// <summary>Stick travel (0 to 0.5) that steers nothing, so a worn stick does not drift the car.</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = Clamp(value, DeadZoneRange, DefaultDeadZone);
    }

    /// <summary>Factor on the stick's steering past the dead zone (0.5 to 2).</summary>
    public float GamepadSensitivity
    {
        get => _sensitivity;
        set => _sensitivity = Clamp(value, SensitivityRange, DefaultSensitivity);
    }

    /// <summary>Dragging an orbit camera turns it the other way.</summary>
    public bool InvertOrbit { get; set; }

    /// <summary>A stick or trigger value past the dead zone, rescaled to 0..1 and multiplied by the sensitivity.</summary>
    public float ShapeStick(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude <= _deadZone)
        {
            return 0f;
        }

        var shaped = MathF.Min(1f, (magnitude - _deadZone) / (1f - _deadZone) * _sensitivity);
        return MathF.CopySign(shaped, value);
    }

    public void ResetTuning()
    {
        _steerSpeed = DefaultSteerSpeed;
        _returnSpeed = DefaultReturnSpeed;
        _deadZone = DefaultDeadZone;
        _sensitivity = DefaultSensitivity;
        InvertOrbit = false;
    }

    public void ResetToDefaults()
    {
        Actions.ResetToDefaults();
        ResetTuning();
    }

    private static float Clamp(float value, (float Min, float Max) range, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, range.Min, range.Max) : fallback;
}

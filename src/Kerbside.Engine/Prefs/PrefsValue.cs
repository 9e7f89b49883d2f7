namespace Kerbside.Engine.Prefs;

/// <summary>
/// One stored prefs value with its type. A struct with the number and the text side by side,
/// so the store's dictionary holds values inline and reads never box or allocate.
/// </summary>
public readonly struct PrefsValue
{
    // Int value, or the bit pattern of the float value.
    private readonly int _number;
    private readonly string? _text;

    private PrefsValue(PrefsValueType type, int number, string? text)
    {
        Type = type;
        _number = number;
        _text = text;
    }

    public PrefsValueType Type { get; }

    public int IntValue => Type == PrefsValueType.Int ? _number : 0;

    public float FloatValue => Type == PrefsValueType.Float ? BitConverter.Int32BitsToSingle(_number) : 0f;

    public string StringValue => Type == PrefsValueType.String ? _text! : "";

    public static PrefsValue FromInt(int value) => new(PrefsValueType.Int, value, null);

    public static PrefsValue FromFloat(float value) => new(PrefsValueType.Float, BitConverter.SingleToInt32Bits(value), null);

    /// <summary>A null text is stored as the empty string, which is what a read of it would yield anyway.</summary>
    public static PrefsValue FromString(string? value) => new(PrefsValueType.String, 0, value ?? "");

    /// <summary>
    /// Same type and same value; floats compare by bit pattern so NaN equals itself and
    /// 0.0 differs from -0.0 (both matter for whether the file needs rewriting).
    /// </summary>
    public bool SameAs(PrefsValue other) =>
        Type == other.Type && _number == other._number && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override string ToString() => Type switch
    {
        PrefsValueType.Int => $"int {IntValue}",
        PrefsValueType.Float => $"float {FloatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}",
        _ => $"string \"{StringValue}\"",
    };
}

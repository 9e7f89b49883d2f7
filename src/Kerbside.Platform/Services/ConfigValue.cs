using System.Globalization;

namespace Kerbside.Platform.Services;

/// <summary>
/// One active remote value, held as text and read as text, number or boolean. A text that is not
/// a number reads 0; the boolean reading accepts "true", "1", "yes", "y" and "on" (any case) and
/// reads everything else as false.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ConfigValueSource Source)
{
    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            {
                return l;
            }

            return double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d is >= long.MinValue and <= long.MaxValue
                ? (long)d
                : 0;
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    public bool BooleanValue
    {
        get
        {
            var s = StringValue.AsSpan().Trim();
            return s.Equals("true", StringComparison.OrdinalIgnoreCase)
                || s.Equals("1", StringComparison.Ordinal)
                || s.Equals("yes", StringComparison.OrdinalIgnoreCase)
                || s.Equals("y", StringComparison.OrdinalIgnoreCase)
                || s.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }
}

namespace Kerbside.Game.Career;

/// <summary>
/// Strings for whole numbers, made on first use and kept, so read-outs that change every frame
/// (speed, engine speed) stop allocating once each value has been seen.
/// </summary>
public static class NumberLabels
{
    private const int Cached = 20000;
    private static readonly string?[] Labels = new string?[Cached];

    public static string Get(int value)
    {
        if (value is < 0 or >= Cached)
        {
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return Labels[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

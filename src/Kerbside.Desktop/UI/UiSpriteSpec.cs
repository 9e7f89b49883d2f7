/*
 * Turns a sprite name into a kind, a built-in angle and a colour list, without hair styles or
 * portraits. Parse is the way in, as the constructor is private: it compares the name with the
 * fixed names, then splits a coloured form at its first colon and lets ParseColors read the rest.
 * Names it cannot use come back with kind Unknown instead of an exception.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.UI;

/// <summary>
/// A sprite name parsed once. Names: "circle", "ring", "wheel", "arrow-left|right|up|down",
/// "play", "pause", "cross", "check", "lock", "coin", "star", "pedal", "avatar", and the coloured
/// forms "stripes-h:#RRGGBB,#RRGGBB,…" (bands top to bottom, flags), "stripes-v:…" (left to right)
/// and "gradient-v:#top,#bottom". Colours of coloured forms are multiplied by the image colour.
/// </summary>
internal sealed class UiSpriteSpec
{
    private UiSpriteSpec(UiSpriteKind kind, float angle = 0f, Color[]? colors = null)
    {
        Kind = kind;
        Angle = angle;
        // Kinds without colours get an empty array rather than null.
        Colors = colors ?? [];
    }

    public UiSpriteKind Kind { get; }

    /// <summary>Built-in direction, degrees clockwise from pointing right.</summary>
    public float Angle { get; }

    /// <summary>
    /// Filled for stripes (one or more) and gradients (two or more), in the order of the name;
    /// empty for other kinds. Callers receive the array itself, not a copy.
    /// </summary>
    public Color[] Colors { get; }

    /// <summary>Round sprites take a round fill sweep and outline.</summary>
    public bool IsRound => Kind is UiSpriteKind.Circle or UiSpriteKind.Ring or UiSpriteKind.Wheel or UiSpriteKind.Coin;

    /// <summary>
    /// Matching is exact and case-sensitive. The portrait forms are not known here:
    /// "avatar-short:…" has no kind in the second switch and ends as Unknown, while plain "avatar"
    /// is a fixed name.
    /// </summary>
    public static UiSpriteSpec Parse(string name)
    {
        switch (name)
        {
            case "circle":
                return new UiSpriteSpec(UiSpriteKind.Circle);
            case "ring":
                return new UiSpriteSpec(UiSpriteKind.Ring);
            case "wheel":
                return new UiSpriteSpec(UiSpriteKind.Wheel);
            case "arrow-right":
            case "play":
                return new UiSpriteSpec(UiSpriteKind.Arrow, 0f);
            case "arrow-down":
                return new UiSpriteSpec(UiSpriteKind.Arrow, 90f);
            case "arrow-left":
                return new UiSpriteSpec(UiSpriteKind.Arrow, 180f);
            case "arrow-up":
                return new UiSpriteSpec(UiSpriteKind.Arrow, 270f);
            case "pause":
                return new UiSpriteSpec(UiSpriteKind.Pause);
            case "cross":
                return new UiSpriteSpec(UiSpriteKind.Cross);
            case "check":
                return new UiSpriteSpec(UiSpriteKind.Check);
            case "lock":
                return new UiSpriteSpec(UiSpriteKind.Lock);
            case "coin":
                return new UiSpriteSpec(UiSpriteKind.Coin);
            case "star":
                return new UiSpriteSpec(UiSpriteKind.Star);
            case "pedal":
                return new UiSpriteSpec(UiSpriteKind.Pedal);
            case "avatar":
                return new UiSpriteSpec(UiSpriteKind.Avatar);
        }

        var colon = name.IndexOf(':');
        // A name without a colon, or with nothing before it, skips the coloured forms and ends as
        // Unknown.
        if (colon > 0)
        {
            var kind = name[..colon] switch
            {
                "stripes-h" => UiSpriteKind.StripesHorizontal,
                "stripes-v" => UiSpriteKind.StripesVertical,
                "gradient-v" => UiSpriteKind.GradientVertical,
                _ => UiSpriteKind.Unknown,
            };
            var colors = ParseColors(name.AsSpan(colon + 1));
            // Stripes need at least one colour and a gradient two, one for each end.
            // "gradient-v:#102030" therefore falls through to Unknown, and so does a list that
            // ParseColors refused.
            if (kind != UiSpriteKind.Unknown && colors != null && colors.Length >= (kind == UiSpriteKind.GradientVertical ? 2 : 1))
            {
                return new UiSpriteSpec(kind, 0f, colors);
            }
        }

        return new UiSpriteSpec(UiSpriteKind.Unknown);
    }

    /// <summary>
    /// Keeps the order of the list and gives null as soon as one entry is not a colour, so the
    /// caller sees either the full list or nothing.
    /// </summary>
    private static Color[]? ParseColors(ReadOnlySpan<char> list)
    {
        var colors = new List<Color>();
        foreach (var range in list.Split(','))
        {
            if (!Color.TryParseHex(list[range].Trim(), out var c))
            {
                return null;
            }

            colors.Add(c);
        }

        return colors.ToArray();
    }
}

/*
 * Turns a sprite name into what a drawer needs: a kind, a built-in angle, a colour list and a hair
 * style. Parse is the way in, as the constructor is private; it tries the fixed names first, then
 * the forms with a colon, whose colours ParseColors reads. A name that fits neither, or has a bad
 * colour list, gives kind Unknown rather than an exception. Parse also checks the number of
 * colours, which lets UiSprites index into Colors without checks of its own.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.UI;

/// <summary>
/// A sprite name parsed once. Names: "circle", "ring", "wheel", "arrow-left|right|up|down",
/// "play", "pause", "cross", "check", "lock", "coin", "star", "pedal", "avatar", and the coloured
/// forms "stripes-h:#RRGGBB,#RRGGBB,…" (bands top to bottom, flags), "stripes-v:…" (left to right)
/// "gradient-v:#top,#bottom" and the portraits "avatar-short|long|cap|bun:#background,#skin,#hair,#clothes"
/// (a head and shoulders with that hair style). Colours of coloured forms are multiplied by the image colour.
/// </summary>
internal sealed class UiSpriteShape
{
    private UiSpriteShape(UiSpriteKind kind, float angle = 0f, Color[]? colors = null, UiPortraitHair hair = UiPortraitHair.Short)
    {
        Kind = kind;
        Angle = angle;
        // Kinds without colours get an empty array, so Length can be read whatever the kind.
        Colors = colors ?? [];
        Hair = hair;
    }

    public UiSpriteKind Kind { get; }

    /// <summary>Built-in direction, degrees clockwise from pointing right.</summary>
    public float Angle { get; }

    /// <summary>
    /// Colours in the order the name lists them: at least one for stripes, at least two for a
    /// gradient, exactly four for a portrait and none for other kinds. The array itself is handed
    /// out, so writing to it changes the sprite.
    /// </summary>
    public Color[] Colors { get; }

    /// <summary>Hair style of a portrait.</summary>
    public UiPortraitHair Hair { get; }

    /// <summary>Round sprites take a round fill sweep and outline.</summary>
    public bool IsRound => Kind is UiSpriteKind.Circle or UiSpriteKind.Ring or UiSpriteKind.Wheel or UiSpriteKind.Coin or UiSpriteKind.Portrait;

    /// <summary>
    /// Matching is exact and case-sensitive: "Circle" or " circle" ends as Unknown.
    /// </summary>
    public static UiSpriteShape Parse(string name)
    {
        switch (name)
        {
            case "circle":
                return new UiSpriteShape(UiSpriteKind.Circle);
            case "ring":
                return new UiSpriteShape(UiSpriteKind.Ring);
            case "wheel":
                return new UiSpriteShape(UiSpriteKind.Wheel);
            case "arrow-right":
            case "play":
                return new UiSpriteShape(UiSpriteKind.Arrow, 0f);
            case "arrow-down":
                return new UiSpriteShape(UiSpriteKind.Arrow, 90f);
            case "arrow-left":
                return new UiSpriteShape(UiSpriteKind.Arrow, 180f);
            case "arrow-up":
                return new UiSpriteShape(UiSpriteKind.Arrow, 270f);
            case "pause":
                return new UiSpriteShape(UiSpriteKind.Pause);
            case "cross":
                return new UiSpriteShape(UiSpriteKind.Cross);
            case "check":
                return new UiSpriteShape(UiSpriteKind.Check);
            case "lock":
                return new UiSpriteShape(UiSpriteKind.Lock);
            case "coin":
                return new UiSpriteShape(UiSpriteKind.Coin);
            case "star":
                return new UiSpriteShape(UiSpriteKind.Star);
            case "pedal":
                return new UiSpriteShape(UiSpriteKind.Pedal);
            case "avatar":
                return new UiSpriteShape(UiSpriteKind.Avatar);
        }

        var colon = name.IndexOf(':');
        // IndexOf gives -1 without a colon and 0 when nothing stands before it; both fall through
        // to Unknown.
        if (colon > 0)
        {
            var form = name[..colon];
            if (form.StartsWith("avatar-", StringComparison.Ordinal))
            {
                // Null marks a hair style that is not listed, so "avatar-curly:…" is rejected
                // below instead of being drawn with some other style.
                UiPortraitHair? hair = form switch
                {
                    "avatar-short" => UiPortraitHair.Short,
                    "avatar-long" => UiPortraitHair.Long,
                    "avatar-cap" => UiPortraitHair.Cap,
                    "avatar-bun" => UiPortraitHair.Bun,
                    _ => null,
                };
                var portrait = ParseColors(name.AsSpan(colon + 1));
                // The portrait drawing reads colours 0 to 3, so a list of three or five is refused
                // as a whole.
                return hair != null && portrait is { Length: 4 }
                    ? new UiSpriteShape(UiSpriteKind.Portrait, 0f, portrait, hair.Value)
                    : new UiSpriteShape(UiSpriteKind.Unknown);
            }

            var kind = form switch
            {
                "stripes-h" => UiSpriteKind.StripesHorizontal,
                "stripes-v" => UiSpriteKind.StripesVertical,
                "gradient-v" => UiSpriteKind.GradientVertical,
                _ => UiSpriteKind.Unknown,
            };
            var colors = ParseColors(name.AsSpan(colon + 1));
            // A gradient needs two ends and stripes need one band: "gradient-v:#102030" becomes
            // Unknown, while "stripes-h:#102030" is a single full band.
            if (kind != UiSpriteKind.Unknown && colors != null && colors.Length >= (kind == UiSpriteKind.GradientVertical ? 2 : 1))
            {
                return new UiSpriteShape(kind, 0f, colors);
            }
        }

        return new UiSpriteShape(UiSpriteKind.Unknown);
    }

    /// <summary>
    /// Reads the comma-separated list in order. One entry that does not parse makes the whole
    /// result null, so a sprite is never built from part of its colours.
    /// </summary>
    private static Color[]? ParseColors(ReadOnlySpan<char> list)
    {
        var colors = new List<Color>();
        foreach (var range in list.Split(','))
        {
            // Trimming allows spaces around the commas, as in "#102030, #405060".
            if (!Color.TryParseHex(list[range].Trim(), out var c))
            {
                return null;
            }

            colors.Add(c);
        }

        return colors.ToArray();
    }
}

/*
 * Holds the colours as shared read-only values and turns colour text into a colour. The fixed
 * fields are used directly from code, while the private name table is reached only through the
 * parsing methods and the list of names. Parse wraps TryParse, which sends text starting with '#'
 * to the hex reader and looks up other text in the table. The two sets are independent: changing
 * YellowPaint leaves the name "yellow" as it was.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>The level palette: named colours the level files may use, and the fixed colours of the pieces.</summary>
public static class LevelColors
{
    public static readonly Color LinePaint = new(0.96f, 0.96f, 0.93f);
    public static readonly Color YellowPaint = new(0.98f, 0.8f, 0.12f);
    public static readonly Color BluePaint = new(0.18f, 0.42f, 0.9f);
    public static readonly Color Asphalt = new(0.36f, 0.37f, 0.39f);
    public static readonly Color LotAsphalt = new(0.42f, 0.43f, 0.45f);
    public static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    public static readonly Color Sidewalk = new(0.74f, 0.72f, 0.68f);
    public static readonly Color KerbStone = new(0.82f, 0.81f, 0.78f);
    public static readonly Color Grass = new(0.36f, 0.56f, 0.26f);
    /// <summary>
    /// Must stay above Sea, as must SeaFloor: static fields are initialised in textual order, so
    /// Sea would otherwise mix default values. With alpha 0.86, Sea's red is 0.13 * 0.86 + 0.55 *
    /// 0.14, about 0.189.
    /// </summary>
    public static readonly Color Water = new(0.13f, 0.42f, 0.62f, 0.86f);
    public static readonly Color SeaFloor = new(0.55f, 0.5f, 0.38f);

    /// <summary><see cref="Water"/> over <see cref="SeaFloor"/>, mixed once.</summary>
    public static readonly Color Sea = new(
        (Water.R * Water.A) + (SeaFloor.R * (1f - Water.A)),
        (Water.G * Water.A) + (SeaFloor.G * (1f - Water.A)),
        (Water.B * Water.A) + (SeaFloor.B * (1f - Water.A)));
    public static readonly Color Glass = new(0.16f, 0.24f, 0.33f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    public static readonly Color Metal = new(0.5f, 0.52f, 0.55f);
    public static readonly Color DarkMetal = new(0.16f, 0.17f, 0.19f);
    public static readonly Color ConeOrange = new(1f, 0.42f, 0.05f);
    public static readonly Color Trunk = new(0.4f, 0.27f, 0.16f);
    public static readonly Color Leaves = new(0.22f, 0.46f, 0.2f);
    public static readonly Color SignRed = new(0.85f, 0.1f, 0.1f);
    public static readonly Color SignBlue = new(0.1f, 0.3f, 0.78f);
    public static readonly Color Hazard = new(0.98f, 0.78f, 0.08f);

    /// <summary>
    /// An entry added here is at once accepted by TryParse and listed by Names. The lookup stops at
    /// the first match, so a repeated name would never reach its second colour.
    /// </summary>
    private static readonly (string Name, Color Color)[] Named =
    {
        ("white", new Color(0.92f, 0.92f, 0.9f)),
        ("black", new Color(0.08f, 0.08f, 0.09f)),
        ("silver", new Color(0.68f, 0.7f, 0.72f)),
        ("grey", new Color(0.45f, 0.46f, 0.48f)),
        ("red", new Color(0.75f, 0.1f, 0.1f)),
        ("maroon", new Color(0.45f, 0.08f, 0.1f)),
        ("orange", new Color(0.95f, 0.45f, 0.1f)),
        ("yellow", new Color(0.95f, 0.8f, 0.15f)),
        ("green", new Color(0.15f, 0.5f, 0.25f)),
        ("teal", new Color(0.1f, 0.5f, 0.52f)),
        ("blue", new Color(0.14f, 0.3f, 0.7f)),
        ("navy", new Color(0.1f, 0.14f, 0.35f)),
        ("sky", new Color(0.45f, 0.68f, 0.9f)),
        ("purple", new Color(0.4f, 0.2f, 0.55f)),
        ("brown", new Color(0.45f, 0.3f, 0.2f)),
        ("beige", new Color(0.85f, 0.78f, 0.62f)),
        ("brick", new Color(0.62f, 0.3f, 0.22f)),
        ("cream", new Color(0.93f, 0.89f, 0.78f)),
    };

    /// <summary>
    /// Names come in table order; hex colours are accepted by TryParse too but cannot be listed
    /// here.
    /// </summary>
    public static IEnumerable<string> Names => Named.Select(n => n.Name);

    /// <summary>A palette name or "#rrggbb"; false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        // Must come before text[0], which throws on an empty string.
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] == '#')
        {
            // The hex reader's answer is final: malformed hex is not tried as a name.
            return Color.TryParseHex(text, out color);
        }

        foreach (var (name, c) in Named)
        {
            // The match is exact and case-sensitive, so "Red" or "red " is not found.
            if (name == text)
            {
                color = c;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Failure is silent: a misspelt name gives the fallback just as null does. Use TryParse where
    /// the difference matters.
    /// </summary>
    public static Color Parse(string? text, Color fallback) => TryParse(text, out var c) ? c : fallback;

    /// <summary>Darker or lighter by <paramref name="k"/>, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
}

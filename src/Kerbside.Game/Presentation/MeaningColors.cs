using Kerbside.Engine.Core;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The one palette for colours that carry meaning (points given or deducted, bay outlines, light
/// prompts). The standard set is the game's green / amber / red; the colour-blind-safe set, on when
/// the player ticks it in Settings, swaps to blue / yellow / vermilion, which stay apart in the
/// common red-green deficiencies and differ in brightness for the blue-yellow one. Whatever the
/// palette, anything coloured by meaning also carries <see cref="Symbol"/> or a word, so colour is
/// never the only cue.
/// </summary>
public static class MeaningColors
{
    private static readonly Color[] Standard =
    [
        new(0.97f, 0.97f, 0.99f, 1f),
        new(0.20f, 0.74f, 0.36f, 1f),
        new(1.00f, 0.70f, 0.10f, 1f),
        new(0.90f, 0.26f, 0.24f, 1f),
    ];

    private static readonly Color[] Safe =
    [
        new(0.97f, 0.97f, 0.99f, 1f),
        new(0.00f, 0.45f, 0.70f, 1f),
        new(0.94f, 0.89f, 0.26f, 1f),
        new(0.84f, 0.37f, 0.00f, 1f),
    ];

    /// <summary>True when the player chose the colour-blind-safe palette.</summary>
    public static bool ColourBlindSafe(PrefsStore prefs) => prefs.GetInt(PrefKeys.ColourBlindSafe) == 1;

    public static void SetColourBlindSafe(PrefsStore prefs, bool on)
    {
        prefs.SetInt(PrefKeys.ColourBlindSafe, on ? 1 : 0);
        prefs.RequestSave();
    }

    public static Color Of(Meaning meaning, bool colourBlindSafe) => (colourBlindSafe ? Safe : Standard)[(int)meaning];

    /// <summary>The colour for the running game's setting (standard outside a game).</summary>
    public static Color Of(Meaning meaning) => Of(meaning, Runtime.Current is { } rt && ColourBlindSafe(rt.Prefs));

    public static Color Good => Of(Meaning.Good);

    public static Color Warning => Of(Meaning.Warning);

    public static Color Bad => Of(Meaning.Bad);

    public static Color Neutral => Of(Meaning.Neutral);

    /// <summary>A shape to put beside the colour, drawable with the UI font: "+", "!", "x" or "".</summary>
    public static string Symbol(Meaning meaning) => meaning switch
    {
        Meaning.Good => "+",
        Meaning.Warning => "!",
        Meaning.Bad => "x",
        _ => "",
    };
}

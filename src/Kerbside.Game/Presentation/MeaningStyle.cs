using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Keeps a notice's colour and words in line with the palette setting while it is shown: its image
/// takes <see cref="MeaningColors"/>' colour for <see cref="meaning"/>, and with the colour-blind-safe
/// palette its label gets the meaning's symbol and <see cref="safeText"/> when one is given.
/// </summary>
public sealed class MeaningStyle : Behaviour
{
    public Meaning meaning;

    /// <summary>The label's text with the standard palette.</summary>
    public string plainText = "";

    /// <summary>The label's text with the colour-blind-safe palette; empty = the symbol and the plain text.</summary>
    public string safeText = "";

    /// <summary>Tint the object's own image (notices) or leave it (prompts whose text is all that changes).</summary>
    public bool tintImage = true;

    private bool? _applied;

    public static MeaningStyle Attach(SceneObject notice, Meaning meaning, string safeText = "", bool tintImage = true)
    {
        var style = notice.GetComponent<MeaningStyle>() ?? notice.AddComponent<MeaningStyle>();
        style.meaning = meaning;
        style.safeText = safeText;
        style.tintImage = tintImage;
        style.plainText = Label(notice)?.Text ?? "";
        style._applied = null;
        return style;
    }

    protected override void OnEnabled() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        var safe = MeaningColors.ColourBlindSafe(Runtime.Prefs);
        if (_applied == safe)
        {
            return;
        }

        _applied = safe;
        if (tintImage && GetComponent<UiImage>() is { } image)
        {
            image.Color = MeaningColors.Of(meaning, safe);
        }

        if (Label(Object) is { } label)
        {
            var symbol = MeaningColors.Symbol(meaning);
            label.Text = !safe ? plainText : safeText.Length > 0 ? safeText : symbol.Length > 0 ? $"{symbol} {plainText}" : plainText;
        }
    }

    private static UiText? Label(SceneObject o) => o.FindChild("Text")?.GetComponent<UiText>() ?? o.FindChild("Detail")?.GetComponent<UiText>();
}

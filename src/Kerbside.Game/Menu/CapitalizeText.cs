using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>Turns its label into title case once, when it starts.</summary>
public sealed class CapitalizeText : Behaviour
{
    // The game runs with invariant globalization; its title-case rules are the English ones.
    private static readonly TextInfo English = CultureInfo.InvariantCulture.TextInfo;

    public UiText? text;

    protected override void OnStarted()
    {
        var label = text ?? GetComponent<UiText>();
        if (label != null)
        {
            label.Text = English.ToTitleCase(English.ToLower(label.Text));
        }
    }
}

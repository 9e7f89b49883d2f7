using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>Writes the player's name into its labels whenever it is shown.</summary>
public sealed class GetPlayerName : Behaviour
{
    public List<UiText> nam = new();

    protected override void OnEnabled() => ShowName();

    /// <summary>Also called right after the profile is confirmed, for labels already on screen.</summary>
    public void ShowName()
    {
        var shown = PlayerNameText.OrFallback(Runtime.Prefs.GetString(PrefKeys.Name));
        foreach (var label in nam)
        {
            label.Text = shown;
        }
    }
}

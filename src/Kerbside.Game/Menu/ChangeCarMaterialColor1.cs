/*
 * Wires tint buttons to palette colours by position: button i applies buttonColors[i] to the
 * tagged objects and stores i. Pairing stops at the shorter of the two lists, so surplus buttons
 * get no handler here.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>The storing tint picker: a press tints the tagged cars and keeps the index for the play scenes.</summary>
public sealed class ChangeCarMaterialColor1 : Behaviour
{
    public List<UiButton> buttons = new();
    public List<Color> buttonColors = TintPalette.Menu();
    public List<string> targetTags = new() { "Mustang", "Sport", "Jeep" };

    protected override void OnStarted()
    {
        for (var i = 0; i < buttons.Count && i < buttonColors.Count; i++)
        {
            var colour = buttonColors[i];
            // The handler needs its own copy because a for loop has one shared i; capturing that
            // would make a press on button 0 report the value i had when the loop ended.
            var index = i;
            buttons[i].OnClick.AddListener(() => ChangeCarAppearance(colour));
            buttons[i].OnClick.AddListener(() => OnButtonClick(index));
        }
    }

    public void ChangeCarAppearance(Color colour) => TintPalette.TintTagged(this, targetTags, colour);

    public void OnButtonClick(int index)
    {
        Log.Message("Clicked Button Index: " + index.ToString(CultureInfo.InvariantCulture));
        Runtime.Prefs.SetInt(PrefKeys.SelectedCarColourIs, index);
        if (index >= 0 && index < buttonColors.Count)
        {
            ChangeCarAppearance(buttonColors[index]);
        }
    }
}

using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>The menu's tint buttons: button i tints the tagged cars with palette colour i; nothing is stored.</summary>
public sealed class ChangeCarMaterialColor : Behaviour
{
    public List<UiButton> buttons = new();
    public List<Color> buttonColors = TintPalette.Menu();
    public List<string> targetTags = new() { "Mustang", "Sport", "Jeep", "M4", "Nissan" };

    protected override void OnStarted()
    {
        for (var i = 0; i < buttons.Count && i < buttonColors.Count; i++)
        {
            var colour = buttonColors[i];
            buttons[i].OnClick.AddListener(() => ChangeCarAppearance(colour));
        }
    }

    public void ChangeCarAppearance(Color colour) => TintPalette.TintTagged(this, targetTags, colour);
}

using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The call-a-car list names the cars and offers only the unlocked ones: calling puts the car in
/// front of the player, so a locked car called from here would skip its video. Read each time the
/// list is shown, since the phone can unlock a car in between.
/// </summary>
public sealed class CallCarLocks : Behaviour
{
    public readonly List<UiButton> buttons = new();
    public readonly List<string> names = new();

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var open = i >= OpenWorldRoster.Count || OpenWorldRoster.IsUnlocked(Runtime.Prefs, i);
            buttons[i].Interactable = open;
            if (buttons[i].Object.GetComponentInChildren<UiText>() is { } label && i < names.Count)
            {
                label.Text = open ? names[i] : names[i] + " · locked";
            }
        }
    }
}

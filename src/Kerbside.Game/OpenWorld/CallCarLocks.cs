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
    /// <summary>Each car's button in roster order, with the name it shows.</summary>
    public readonly List<(UiButton Button, string Name)> cars = new();

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        for (var i = 0; i < cars.Count; i++)
        {
            var (button, name) = cars[i];
            var open = !OpenWorldRoster.InRange(i) || OpenWorldRoster.IsUnlocked(Runtime.Prefs, i);
            button.Interactable = open;
            if (button.Object.GetComponentInChildren<UiText>() is { } label)
            {
                label.Text = open ? name : name + " · locked";
            }
        }
    }
}

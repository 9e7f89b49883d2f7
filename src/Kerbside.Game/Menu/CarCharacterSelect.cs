/*
 * Handles a click on an avatar: the index goes under the male or female key, then Mark highlights
 * it and reveals the save button. Both genders share the same outline and button lists, so an
 * index means the same position for either.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>The avatar grid of the profile: marks the chosen avatar and stores it for its gender.</summary>
public sealed class CarCharacterSelect : Behaviour
{
    public List<SceneObject> outlines = new();
    public List<UiButton> buttons = new();
    public SceneObject? savebtn;
    public AudioSource? clicksound;

    public void selectplayermal(int index)
    {
        Runtime.Prefs.SetInt(PrefKeys.Male, index);
        Mark(index);
        clicksound?.Play();
    }

    public void selectplayerfemale(int index)
    {
        Runtime.Prefs.SetInt(PrefKeys.Female, index);
        Mark(index);
        clicksound?.Play();
    }

    private void Mark(int index)
    {
        for (var i = 0; i < outlines.Count; i++)
        {
            outlines[i].SetActiveIfSet(i == index);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            var shine = buttons[i].GetComponent<ShineEffect>();
            if (shine != null)
            {
                shine.Enabled = i == index;
            }
        }

        // Records that some avatar was chosen; which one is held only by the gender keys.
        Runtime.Prefs.SetInt(PrefKeys.Character, 1);
        savebtn.SetActiveIfSet(true);
    }
}

/*
 * Stores the clicked country's index, outlines that entry alone and reveals the save button, which
 * this class leaves as the scene set it until a country is picked.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>The country grid of the profile.</summary>
public sealed class CarContrySelection : Behaviour
{
    public List<SceneObject> outlines = new();
    public AudioSource? clicksound;
    public SceneObject? savebtn;

    public void selectplayercon(int index)
    {
        Runtime.Prefs.SetInt(PrefKeys.Contry, index);
        for (var i = 0; i < outlines.Count; i++)
        {
            outlines[i].SetActiveIfSet(i == index);
        }

        savebtn.SetActiveIfSet(true);
        clicksound?.Play();
    }
}

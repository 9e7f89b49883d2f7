using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// In a career scene entered from the open world: shows the level (and skip button) of the stored
/// index 0.01 s after start. An index beyond the scene's levels shows none.
/// </summary>
public sealed class DrivingLevelOpenWorld : Behaviour
{
    public List<SceneObject?> levels = new();

    public List<SceneObject?> skipbtn = new();

    protected override void OnStarted()
    {
        if (levels.Count > 0)
        {
            levels[0].SetActiveIfSet(false);
            if (skipbtn.Count > 0)
            {
                skipbtn[0].SetActiveIfSet(false);
            }
        }

        CallAfter(0.01f, PlayDrivingLevel);
    }

    public void PlayDrivingLevel()
    {
        var n = Runtime.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected);
        if (n < 0 || n >= levels.Count)
        {
            return;
        }

        levels[n].SetActiveIfSet(true);
        if (n < skipbtn.Count)
        {
            skipbtn[n].SetActiveIfSet(true);
        }
    }
}

using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// On the player's vehicle: meeting a level trigger stores the level's kind and index and opens
/// the start panel. Triggers with any other tag are ignored.
/// </summary>
public sealed class DrivingMission : Behaviour
{
    /// <summary>The start panel.</summary>
    public SceneObject? drivingOpenWorldPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!MissionLevels.TryParseTag(other.Object.Tag, out var kind, out var level))
        {
            return;
        }

        var prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, level);
        prefs.SetString(PrefKeys.OpenWorld, kind);
        drivingOpenWorldPanel.SetActiveIfSet(true);
    }
}

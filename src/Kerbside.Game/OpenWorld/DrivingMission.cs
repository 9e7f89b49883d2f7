using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// On the player's vehicle: meeting a level trigger stores the level's kind and index and opens
/// the start panel. Triggers with any other tag are ignored, and so is a car nobody drives: leaving
/// a car parked in a marker turns its body kinematic, which the physics reports as a fresh contact,
/// and that must not offer the level again.
/// </summary>
public sealed class DrivingMission : Behaviour
{
    /// <summary>The start panel.</summary>
    public SceneObject? drivingOpenWorldPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!MissionLevels.TryParseTag(other.Object.Tag, out var kind, out var level) || GetComponent<VehicleController>() is { Enabled: false })
        {
            return;
        }

        var prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, level);
        prefs.SetString(PrefKeys.OpenWorld, kind);
        drivingOpenWorldPanel.SetActiveIfSet(true);
    }
}

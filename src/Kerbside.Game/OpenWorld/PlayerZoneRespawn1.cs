/*
 * Turns contact with a tagged zone into a stored car name, which RestoreCarPosition later uses to
 * find the car. Only the name is written here; the pose and the saved-position flag come from
 * SaveCarPosition.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>Entering a zone stores the zone's name, less its last two characters, as the saved car's name.</summary>
public sealed class PlayerZoneRespawn1 : Behaviour
{
    public SceneObject? player;

    public Transform? lastTriggered;

    public SceneObject? fade;

    protected override void OnTriggerEnter(Collider other)
    {
        fade.SetActiveIfSet(false);
        if (!other.CompareTag(PlayerZoneRespawn.ZoneTag))
        {
            return;
        }

        lastTriggered = other.Transform;
        var name = other.Object.Name;
        // "1st_a" becomes "1st", while a name of one or two characters is stored whole.
        if (name.Length > 2)
        {
            name = name[..^2];
        }

        Log.Message(name);
        Runtime.Prefs.SetString(PrefKeys.SavedCarName, name);
        Runtime.Prefs.Save();
        Log.Message(Runtime.Prefs.GetString(PrefKeys.SavedCarName));
    }
}

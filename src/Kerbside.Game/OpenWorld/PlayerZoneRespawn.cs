/*
 * Entering a collider with the zone tag records that zone and schedules RespawnPlayer, which moves
 * the player to the zone's position. The two steps share lastTriggeredZone, so a second zone
 * entered during the delay replaces the destination.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Character;

namespace Kerbside.Game.OpenWorld;

/// <summary>On the moving player: entering a respawn zone fades and puts the player at the zone's anchor 0.2 s later.</summary>
public sealed class PlayerZoneRespawn : Behaviour
{
    public const string ZoneTag = "Zone";

    public SceneObject? player;

    public Transform? lastTriggeredZone;

    public SceneObject? fade;

    protected override void OnTriggerEnter(Collider other)
    {
        // Runs before the tag check, so touching an untagged trigger also hides the fade object.
        fade.SetActiveIfSet(false);
        if (!other.CompareTag(ZoneTag))
        {
            return;
        }

        lastTriggeredZone = other.Transform;
        CallAfter(0.2f, RespawnPlayer);
    }

    public void RespawnPlayer()
    {
        fade.SetActiveIfSet(true);
        if (!player.Exists() || !lastTriggeredZone.Exists())
        {
            return;
        }

        if (player!.GetComponent<CharacterMotor>() is { } motor)
        {
            // Only the position comes from the zone; the player keeps its own rotation.
            motor.Teleport(lastTriggeredZone!.Position, player.Transform.Rotation);
        }
        else
        {
            player.Transform.Position = lastTriggeredZone!.Position;
        }
    }
}

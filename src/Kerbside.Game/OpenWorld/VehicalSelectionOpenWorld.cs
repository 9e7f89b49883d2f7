/*
 * Keeps at most one listed vehicle live by switching its controller and its body's kinematic flag
 * together. OnStarted parks them all, then a player entering a trigger is matched against each
 * record's zone, and ActivateVehicle applies the choice to the whole list.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Parks the town's vehicles (controllers off, bodies kinematic) and, when the player walks into
/// one's boarding area, makes that vehicle the live one and parks all the others.
/// </summary>
public sealed class VehicalSelectionOpenWorld : Behaviour
{
    public const string PlayerTag = "Player";

    public List<VehicleData> vehicles = new();

    protected override void OnStarted()
    {
        foreach (var record in vehicles)
        {
            if (!record.vehicle.Exists())
            {
                continue;
            }

            record.vehicle!.Enabled = false;
            if (record.vehicle.Rigid is { } body)
            {
                body.IsKinematic = true;
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(PlayerTag))
        {
            return;
        }

        // The collider passed in is the player's, so the zone is found by testing the player's
        // position against each zone's bounds. Where bounds overlap the earlier record wins, and
        // with no match nothing changes.
        var at = other.Object.Transform.Position;
        foreach (var record in vehicles)
        {
            if (record.triggerZone.Exists() && record.triggerZone!.Bounds.Contains(at))
            {
                ActivateVehicle(record.vehicle);
                return;
            }
        }
    }

    public void ActivateVehicle(VehicleController? selectedVehicle)
    {
        foreach (var record in vehicles)
        {
            if (!record.vehicle.Exists())
            {
                continue;
            }

            // Compared by reference, so passing null matches no existing vehicle and parks them
            // all.
            var chosen = ReferenceEquals(record.vehicle, selectedVehicle);
            record.vehicle!.Enabled = chosen;
            if (record.vehicle.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = !chosen;
            }
        }
    }
}

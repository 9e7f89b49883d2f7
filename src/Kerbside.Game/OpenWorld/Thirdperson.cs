/*
 * On enabling, scans the cars for one whose VehicleController is enabled and moves the listed
 * players to the seat that RestoreCarPosition.SeatOf picks.
 */
using Kerbside.Engine.Core;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>Each time it is enabled, puts the characters at the first car that is being driven.</summary>
public sealed class Thirdperson : Behaviour
{
    public List<SceneObject?> cars = new();

    public List<SceneObject?> players = new();

    protected override void OnEnabled() => PlaceActivePlayer();

    public void PlaceActivePlayer()
    {
        SceneObject? active = null;
        // List order decides when several controllers are enabled, because the scan stops at the
        // first.
        foreach (var car in cars)
        {
            if (car.Exists() && car!.GetComponent<VehicleController>() is { Enabled: true })
            {
                active = car;
                break;
            }
        }

        if (active == null)
        {
            Log.Warning("No active car found!");
            return;
        }

        // A car without children has no seat, so the players stay where they are.
        if (RestoreCarPosition.SeatOf(active) is not { } seat)
        {
            return;
        }

        foreach (var p in players)
        {
            if (p.Exists())
            {
                // Sets position only; rotation and active state are left alone.
                p!.Transform.Position = seat.Position;
            }
        }
    }
}

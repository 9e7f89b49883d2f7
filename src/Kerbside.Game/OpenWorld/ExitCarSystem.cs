/*
 * Undoes what a station's VehicalControl does: ExitCar hides the chase view and shows the on-foot
 * character, then OnPlayer parks the five cars and ZoneSystem shows their zones again. It doesn't
 * look up which car was driven, since parking a parked car changes nothing.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>Leaves a car taken over at a roster station: back on foot, every roster car parked, every zone back.</summary>
public sealed class ExitCarSystem : Behaviour
{
    public SceneObject? ChaseCanvas;
    public SceneObject? ChaseCamera;
    public SceneObject? ThirPerson;
    public SceneObject? One;
    public SceneObject? Two;
    public SceneObject? Three;
    public SceneObject? Four;
    public SceneObject? Five;
    public SceneObject? OneZone;
    public SceneObject? TwoZone;
    public SceneObject? ThreeZone;
    public SceneObject? FourZone;
    public SceneObject? FiveZone;

    public void ExitCar()
    {
        ChaseCanvas.SetActiveIfSet(false);
        ChaseCamera.SetActiveIfSet(false);
        ThirPerson.SetActiveIfSet(true);
        OnPlayer();
        ZoneSystem();
    }

    public void OnPlayer()
    {
        Park(One);
        Park(Two);
        Park(Three);
        Park(Four);
        Park(Five);
    }

    public void ZoneSystem()
    {
        OneZone.SetActiveIfSet(true);
        TwoZone.SetActiveIfSet(true);
        ThreeZone.SetActiveIfSet(true);
        FourZone.SetActiveIfSet(true);
        FiveZone.SetActiveIfSet(true);
    }

    /// <summary>
    /// An empty or destroyed slot is skipped, so a town can fill fewer than five. The car stays
    /// visible where it stopped; only its controller and physics are switched off, and
    /// VehicalControl turns both back on.
    /// </summary>
    private static void Park(SceneObject? car)
    {
        if (!car.Exists())
        {
            return;
        }

        if (car!.GetComponent<VehicleController>() is { } controller)
        {
            controller.Enabled = false;
        }

        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
        }
    }
}

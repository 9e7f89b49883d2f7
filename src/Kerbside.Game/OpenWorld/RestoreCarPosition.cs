using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Two frames after the open world starts, puts the car saved at a parking place back there with
/// the player at its wheel and the vehicle controls up. Every reference may be empty.
/// </summary>
public sealed class RestoreCarPosition : Behaviour
{
    /// <summary>Name of the child of a car where the driver sits; the first child when there is none.</summary>
    public const string DriverSeatName = "DriverSeat";

    public SceneObject? ThirdPerson;
    public List<SceneObject?> Player = new();
    public SceneObject? ChaseCanvas;
    public SceneObject? ChaseCamera;
    public SceneObject? StartEngine;
    public SceneObject? Controller;
    public List<SceneObject?> firstchild = new();
    public SceneObject? Exit;
    public SceneObject? Mobile;

    protected override void OnStarted() => StartSequence(Restore());

    private IEnumerator Restore()
    {
        yield return null;
        yield return null;
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(PrefKeys.HasSavedCarPos) != 1)
        {
            yield break;
        }

        var name = prefs.GetString(PrefKeys.SavedCarName);
        var car = Runtime.Find(name);
        if (!car.Exists())
        {
            Log.Warning("Restore failed: Car not found → " + name);
            yield break;
        }

        foreach (var o in firstchild)
        {
            o.SetActiveIfSet(false);
        }

        Exit.SetActiveIfSet(false);
        Mobile.SetActiveIfSet(true);
        var index = RosterIndexOf(name);
        if (index >= 0)
        {
            prefs.SetInt(PrefKeys.SelectedPlayerVehicle, index);
        }

        Log.Message("Restoring position for: " + name);
        var position = new Vector3(prefs.GetFloat(PrefKeys.CarPosX), prefs.GetFloat(PrefKeys.CarPosY), prefs.GetFloat(PrefKeys.CarPosZ));
        var rotation = MathUtil.Euler(prefs.GetFloat(PrefKeys.CarRotX), prefs.GetFloat(PrefKeys.CarRotY), prefs.GetFloat(PrefKeys.CarRotZ));
        if (car!.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            body.SetPose(position, rotation);
            body.IsKinematic = false;
        }

        if (car.GetComponent<VehicleController>() is { } controller)
        {
            controller.Enabled = true;
            if (!controller.engineRunning)
            {
                controller.StartEngine();
            }
        }

        yield return null;
        StartEngine.SetActiveIfSet(false);
        Controller.SetActiveIfSet(true);
        ThirdPerson.SetActiveIfSet(false);
        if (ChaseCamera.Exists() && !ChaseCamera!.ActiveSelf)
        {
            ChaseCamera.SetActive(true);
        }

        if (ChaseCanvas.Exists() && !ChaseCanvas!.ActiveSelf)
        {
            ChaseCanvas.SetActive(true);
        }

        if (SeatOf(car) is { } seat)
        {
            foreach (var p in Player)
            {
                if (p.Exists())
                {
                    p!.Transform.Position = seat.Position;
                }
            }

            seat.Object.SetActive(false);
        }

        Exit.SetActiveIfSet(true);
        Mobile.SetActiveIfSet(true);
    }

    /// <summary>The roster index a restored car's name stands for, or -1 for any other name.</summary>
    public static int RosterIndexOf(string name) => name switch
    {
        "1st" => 2,
        "2nd" => 3,
        "3rd" => 4,
        "4th" => 0,
        "5th" => 1,
        _ => -1,
    };

    /// <summary>Where the player is put at a car: its driver's seat, else its first child, else nowhere.</summary>
    public static Transform? SeatOf(SceneObject car)
    {
        var t = car.Transform;
        if (t.ChildCount == 0)
        {
            return null;
        }

        return t.Find(DriverSeatName) ?? t.GetChild(0);
    }
}

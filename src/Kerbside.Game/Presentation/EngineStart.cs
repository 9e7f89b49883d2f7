using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>
/// A scripted stop while its sequence is shown: the traffic goes away for 2 s of game time, the
/// listed objects hide, and the listed cars cut their engines and are held still for 0.5 s; the
/// engines start again when the component is disabled.
/// </summary>
public sealed class EngineStart : Behaviour
{
    public const float TrafficSeconds = 2f;
    public const float HoldSeconds = 0.5f;

    public List<SceneObject?> cars = new();
    public SceneObject? Traffic;
    public List<SceneObject?> firstchild = new();

    protected override void OnEnabled()
    {
        if (Traffic.Exists())
        {
            Traffic!.SetActive(false);
            StartSequence(ShowTrafficLater(Traffic));
        }

        foreach (var o in firstchild)
        {
            o.SetActiveIfSet(false);
        }

        foreach (var car in cars)
        {
            if (!car.Exists() || !car!.ActiveInHierarchy)
            {
                continue;
            }

            car.GetComponent<VehicleController>()?.KillEngine();
            if (car.GetComponent<RigidBody>() is { } body)
            {
                StartSequence(Hold(body));
            }
        }
    }

    protected override void OnDisabled()
    {
        foreach (var car in cars)
        {
            if (car.Exists() && car!.ActiveInHierarchy)
            {
                car.GetComponent<VehicleController>()?.StartEngine();
            }
        }
    }

    private static IEnumerator ShowTrafficLater(SceneObject traffic)
    {
        yield return Wait.Seconds(TrafficSeconds);
        traffic.SetActiveIfSet(true);
    }

    private IEnumerator Hold(RigidBody body)
    {
        var t = 0f;
        while (t < HoldSeconds)
        {
            if (body.Exists())
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }

            t += Clock.FrameDeltaTime;
            yield return null;
        }
    }
}

using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Career;

/// <summary>
/// The reverse-parking finish, on the player car: entering a "ReverseParkingPoint" volume hides
/// the controls and the target marker, freezes the player's vehicle in the finish pose, shows the
/// finish camera and effects, and completes the level 3 s later (paying the level's coins for
/// level indices 0 to 4). It runs beside the player-car rules' own reverse prompt for that tag.
/// The finish counts from the moment the car arrives, so a failure reported during those 3 s
/// (a countdown, a late hit) is ignored, and a second entry does nothing.
/// </summary>
public sealed class CarReverseParking : Behaviour
{
    public const string VolumeTag = LevelTags.ReverseParkingPoint;

    public const float FinishSeconds = 3f;

    protected override void OnTriggerEnter(Collider other) => StartSequence(Finish(other));

    private IEnumerator Finish(Collider volume)
    {
        yield return null;
        if (!volume.Exists() || volume.Object.Tag != VolumeTag)
        {
            yield break;
        }

        var manager = CarSceneManager.ins;
        var refs = CarLevelReferences.ins;
        if (!manager.Exists() || !refs.Exists())
        {
            Log.Warning("Reverse parking skipped: the scene has no level controller or no level references.");
            yield break;
        }

        if (!manager!.BeginFinish())
        {
            yield break;
        }

        manager.contro.SetActiveIfSet(false);
        refs!.point.SetActiveIfSet(false);
        var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
        var body = car?.Rigid;
        if (body != null)
        {
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }

        refs.endcamobj.SetActiveIfSet(true);
        refs.particles.SetActiveIfSet(true);
        refs.p.SetActiveIfSet(true);
        if (car != null && refs.Position.Exists())
        {
            if (body != null)
            {
                body.SetPose(refs.Position!.Position, refs.Position.Rotation);
            }
            else
            {
                car.Transform.SetPositionAndRotation(refs.Position!.Position, refs.Position.Rotation);
            }
        }

        yield return Wait.Seconds(FinishSeconds);
        com();
    }

    /// <summary>Completes the level and pays the level's coins for level indices 0 to 4.</summary>
    public void com() => LevelReward.Complete(Runtime);
}

/*
 * Sorts the car's physics contacts by the other object's tag and notes them under that object's
 * name: collisions become hits, triggers become checkpoints or zones, and other tags are ignored.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Replays;

/// <summary>On the recorded car: hands its hits and checkpoints to the level's recorder.</summary>
public sealed class ReplayCarProbe : Behaviour
{
    /// <summary>
    /// While this is null, contacts pass without being noted.
    /// </summary>
    public ReplayRecorder? Recorder;

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.Object;
        if (o.Tag is LevelTags.Hit or LevelTags.Dont)
        {
            Recorder?.Note(ReplayEvent.Hit, o.Name);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == LevelTags.Checkpoint)
        {
            Recorder?.Note(ReplayEvent.Checkpoint, o.Name);
        }
        else if (o.Tag == LevelTags.Failed)
        {
            Recorder?.Note("zone", o.Name);
        }
    }
}

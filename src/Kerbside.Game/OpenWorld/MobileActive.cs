using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.OpenWorld;

/// <summary>A zone that brings up the phone when the on-foot player walks in; leaving keeps it up.</summary>
public sealed class MobileActive : Behaviour
{
    public SceneObject? Mobile;
    public int playerLayer = 6;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        var parent = o.Transform.Parent?.Object;
        if (o.Layer != playerLayer && (parent == null || parent.Layer != playerLayer))
        {
            return;
        }

        Mobile.SetActiveIfSet(true);
        Log.Message("Activated because Player layer object entered trigger");
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Platform.Navigation;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The walkers along an <see cref="EditorPath"/>: each frame a step towards the current point, a
/// turn towards it from the new position, and on to the next point once the distance measured
/// before the step is within <see cref="reachDisance"/>.
/// </summary>
public abstract class PathWalker : Behaviour
{
    public EditorPath? PathFollow;
    public int currentWayPointID;
    public float speed = 2f;
    public float reachDisance = 1f;
    public float rotationSpeed = 5f;
    public bool reach;

    /// <summary>The walk is over after the last point, instead of looping.</summary>
    protected virtual bool WalksOnce => true;

    protected virtual void OnReached()
    {
    }

    protected override void OnFrame()
    {
        var points = PathFollow?.path_objs;
        if (points == null || points.Count == 0)
        {
            return;
        }

        if (!WalksOnce || !reach)
        {
            var index = Math.Clamp(currentWayPointID, 0, points.Count - 1);
            var target = points[index].Position;
            var t = Transform;
            var before = Vector3.Distance(target, t.Position);
            var dt = Clock.DeltaTime;
            MoverStep.Move(t, target, speed, dt);
            MoverStep.Turn(t, target, dt * rotationSpeed);
            if (before <= reachDisance)
            {
                currentWayPointID++;
            }
        }

        if (currentWayPointID >= points.Count)
        {
            currentWayPointID = 0;
            if (WalksOnce)
            {
                reach = true;
                OnReached();
            }
        }
    }
}

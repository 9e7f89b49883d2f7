/*
 * Steps its object toward the current waypoint each frame and, on arrival, lets Advance choose the
 * next index. State lives in currentIndex, dir and waitTimer, which carry over between frames.
 * When both mode flags are set, pingPong wins over loop.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Platform.Navigation;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Runs its object along waypoints: in a loop, back and forth, or once; optionally waiting at each
/// point. Ambient traffic rides on these, kinematic, so the town's cars cost no physics.
/// </summary>
public sealed class WaypointMover : Behaviour
{
    public Transform?[] waypoints = Array.Empty<Transform?>();
    public bool loop = true;
    public bool pingPong;
    public float moveSpeed = 5f;
    public float turnSpeed = 8f;
    public bool faceDirection = true;
    public float arriveThreshold = 0.2f;
    public float waitAtPoint;
    public int currentIndex;
    public int dir = 1;
    public float waitTimer;

    protected override void OnFrame()
    {
        var count = waypoints.Length;
        // A one-way run is over once the index equals the count; this must be tested before the
        // clamp below, which would pull it back to the last point.
        if (count == 0 || (!loop && !pingPong && currentIndex >= count))
        {
            return;
        }

        currentIndex = Math.Clamp(currentIndex, 0, count - 1);
        var point = waypoints[currentIndex];
        if (point == null)
        {
            return;
        }

        var dt = Clock.DeltaTime;
        if (waitTimer > 0f)
        {
            waitTimer -= dt;
            return;
        }

        var t = Transform;
        var target = point.Position;
        // Measured before the move, so arrival is judged from where the frame began.
        var d = Vector3.Distance(t.Position, target);
        if (d > 0.001f && faceDirection)
        {
            MoverStep.Turn(t, target, turnSpeed * dt);
        }

        MoverStep.Move(t, target, moveSpeed, dt);
        if (d <= arriveThreshold)
        {
            if (waitAtPoint > 0f)
            {
                // The index still advances in this frame; the wait then holds back the move toward
                // the next point.
                waitTimer = waitAtPoint;
            }

            Advance(count);
        }
    }

    private void Advance(int count)
    {
        if (pingPong)
        {
            // Three points are visited as 0, 1, 2, 1, 0. A single point gives index -1, which the
            // next frame clamps to 0.
            if (currentIndex == count - 1)
            {
                dir = -1;
            }
            else if (currentIndex == 0)
            {
                dir = 1;
            }

            currentIndex += dir;
        }
        else if (loop)
        {
            currentIndex = (currentIndex + 1) % count;
        }
        else
        {
            currentIndex = Math.Min(currentIndex + 1, count);
        }
    }
}

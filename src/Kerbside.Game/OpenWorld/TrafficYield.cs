using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Holds an ambient car's <see cref="WaypointMover"/> while the player is close ahead of it. The
/// town's traffic has no physics body (it would cost more than the rest of the town together),
/// so this is what keeps it from driving through the player.
/// </summary>
public sealed class TrafficYield : Behaviour
{
    public WaypointMover? mover;
    public Func<Transform?>? player;
    public float distance = 9f;

    /// <summary>Half the width of the lane ahead in which the player holds the car up.</summary>
    public float halfWidth = 2.2f;

    protected override void OnFrame()
    {
        if (mover == null)
        {
            return;
        }

        var p = player?.Invoke();
        var blocked = false;
        if (p != null)
        {
            var to = p.Position - Transform.Position;
            var ahead = Vector3.Dot(to, Transform.Forward);
            var side = Vector3.Dot(to, Transform.Right);
            blocked = ahead > 0f && ahead < distance && MathF.Abs(side) < halfWidth;
        }

        mover.Enabled = !blocked;
    }
}

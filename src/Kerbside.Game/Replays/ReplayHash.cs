using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Career;

namespace Kerbside.Game.Replays;

/// <summary>
/// A 64-bit FNV-1a digest of what a re-run must reproduce: every active body's pose and motion,
/// bit for bit, the hit count and the level's outcome; in the town also the pose of each mover
/// without a body.
/// </summary>
public static class ReplayHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(Runtime rt) => Of(rt, new List<RigidBody>());

    /// <summary>The same hash, gathering the bodies into <paramref name="scratch"/> (a caller hashing every second keeps one).</summary>
    public static ulong Of(Runtime rt, List<RigidBody> scratch) => Of(rt, scratch, null);

    /// <summary>The same, with the poses of <paramref name="movers"/> (those still alive) as well.</summary>
    public static ulong Of(Runtime rt, List<RigidBody> scratch, List<Transform>? movers)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(scratch);
        var h = Offset;
        var bodies = scratch;
        rt.FindObjectsOfType(bodies);
        foreach (var body in bodies)
        {
            var t = body.Transform;
            Add(ref h, t.Position);
            var r = t.Rotation;
            Add(ref h, new Vector3(r.X, r.Y, r.Z));
            Add(ref h, BitConverter.SingleToUInt32Bits(r.W));
            Add(ref h, body.Velocity);
            Add(ref h, body.AngularVelocity);
        }

        if (movers != null)
        {
            foreach (var t in movers)
            {
                if (t.Object.IsDestroyed)
                {
                    continue;
                }

                Add(ref h, t.Position);
                var q = t.Rotation;
                Add(ref h, new Vector3(q.X, q.Y, q.Z));
                Add(ref h, BitConverter.SingleToUInt32Bits(q.W));
            }
        }

        var rules = PlayerCarCollision.ins;
        Add(ref h, (uint)(rules.Exists() ? rules!.HitCounterValue : -1));
        var manager = CarSceneManager.ins;
        Add(ref h, (uint)(manager.Exists() ? (int)manager!.Outcome : -1));
        bodies.Clear();
        return h;
    }

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Add(ref ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h = unchecked((h ^ ((value >> (i * 8)) & 0xFF)) * Prime);
        }
    }
}

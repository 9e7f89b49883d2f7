using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Platform.Navigation;

/// <summary>
/// The step every ambient mover takes each frame: straight towards the target by at most
/// speed × frame time, never past it, and a turn towards the look along the direction to the
/// target by a spherical blend of the given factor (clamped to 0..1).
/// </summary>
public static class MoverStep
{
    public static Vector3 Towards(Vector3 from, Vector3 target, float maxDistance)
    {
        var delta = target - from;
        var d = delta.Length();
        if (d <= maxDistance || d < 1e-6f)
        {
            return target;
        }

        return from + (delta * (maxDistance / d));
    }

    public static void Move(Transform t, Vector3 target, float speed, float dt) =>
        t.Position = Towards(t.Position, target, speed * dt);

    /// <summary>Turns <paramref name="t"/> towards <paramref name="target"/>, world up as the up direction.</summary>
    public static void Turn(Transform t, Vector3 target, float factor)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        t.Rotation = Quaternion.Slerp(t.Rotation, look, MathUtil.Clamp01(factor));
    }
}

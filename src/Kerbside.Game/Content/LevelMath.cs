using System.Numerics;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Content;

/// <summary>Small ground-plane helpers shared by the level pieces and the level checks.</summary>
public static class LevelMath
{
    /// <summary>The unit vector a heading of <paramref name="yaw"/> degrees points along (0 is +Z, 90 is +X).</summary>
    public static Vector3 Heading(float yaw)
    {
        var r = yaw * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The heading, in degrees, of the ground direction from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float YawOf(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
    }

    public static Quaternion YawRotation(float yaw) => MathUtil.Euler(0f, yaw, 0f);

    /// <summary>Length of the ground projection of <paramref name="from"/>–<paramref name="to"/>.</summary>
    public static float GroundDistance(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }

    /// <summary>
    /// Distance on the ground from <paramref name="p"/> to a rectangle centred on <paramref name="center"/>,
    /// turned by <paramref name="yaw"/>, with half extents <paramref name="halfX"/> and <paramref name="halfZ"/>; 0 inside.
    /// </summary>
    public static float DistanceToRect(Vector3 p, Vector3 center, float yaw, float halfX, float halfZ)
    {
        var local = Vector3.Transform(new Vector3(p.X - center.X, 0f, p.Z - center.Z), Quaternion.Inverse(YawRotation(yaw)));
        var dx = MathF.Max(MathF.Abs(local.X) - halfX, 0f);
        var dz = MathF.Max(MathF.Abs(local.Z) - halfZ, 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}

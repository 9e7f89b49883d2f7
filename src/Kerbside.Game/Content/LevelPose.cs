using System.Numerics;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Content;

/// <summary>Where a car stands: a point on the ground (metres) and the heading in degrees (0 faces +Z, 90 faces +X).</summary>
public sealed class LevelPose
{
    public Vector3 Position { get; set; }

    public float Yaw { get; set; }

    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);

    /// <summary>The heading as a unit vector on the ground.</summary>
    public Vector3 Forward => LevelMath.Heading(Yaw);
}

using System.Numerics;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Content;

/// <summary>
/// A tagged trigger box: a finish, a checkpoint, a rule or prompt volume, a fail zone. The position
/// is the middle of the box's floor, so a volume on the road has y = 0; the size is the full box.
/// </summary>
public sealed class LevelVolume
{
    public string Tag { get; set; } = "";

    /// <summary>Object name in the built level; the tag when empty.</summary>
    public string? Name { get; set; }

    public Vector3 Position { get; set; }

    public Vector3 Size { get; set; } = new(4f, 3f, 4f);

    public float Yaw { get; set; }

    /// <summary>Active when the level is shown; a switched volume (a traffic light's) may start off.</summary>
    public bool Active { get; set; } = true;

    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);

    public Vector3 Center => Position + new Vector3(0f, Size.Y * 0.5f, 0f);

    /// <summary>True when <paramref name="point"/> lies in the box (optionally grown by <paramref name="margin"/> each way).</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        var h = (Size * 0.5f) + new Vector3(margin);
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }
}

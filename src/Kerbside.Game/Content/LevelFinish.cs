using System.Numerics;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Content;

/// <summary>
/// How a level is won: the tagged finish volume ("Parked" bays in the parking modes, "Finish" in
/// Drive, "END" in Stunt; "ReverseParkingPoint" for a reverse-parking finish) and the pose the car
/// is put in when it gets there.
/// </summary>
public sealed class LevelFinish
{
    public string Tag { get; set; } = "";

    /// <summary>Middle of the trigger's floor.</summary>
    public Vector3 Position { get; set; }

    public Vector3 Size { get; set; } = new(1.2f, 2.5f, 0.8f);

    public float Yaw { get; set; }

    /// <summary>The finished car's pose (also the respawn point when no checkpoint was passed).</summary>
    public LevelPose Pose { get; set; } = new();

    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);

    public LevelVolume AsVolume() => new() { Tag = Tag, Name = "Finish" + Tag, Position = Position, Size = Size, Yaw = Yaw };
}

using System.Numerics;

namespace Kerbside.Game.Replays;

/// <summary>The recorded car's pose at a game time of its attempt (the ghost follows these).</summary>
public readonly record struct ReplayPose(float Time, Vector3 Position, Quaternion Rotation);

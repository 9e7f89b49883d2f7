using System.Numerics;

namespace Kerbside.Bot;

/// <summary>The car's pose and velocity after one frame of a run, and the physics time stepped up to then.</summary>
public readonly record struct BotPose(Vector3 Position, Quaternion Rotation, Vector3 Velocity, double PhysicsTime = 0);

using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>One ray of a <see cref="PhysicsWorld.RaycastFan"/>: from <see cref="Origin"/> along <see cref="Direction"/> (any length) for <see cref="MaxDistance"/>.</summary>
public readonly record struct RayQuery(Vector3 Origin, Vector3 Direction, float MaxDistance);

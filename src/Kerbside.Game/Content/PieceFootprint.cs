using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>The ground rectangle a solid piece stands on and how high it reaches (for route checks).</summary>
public readonly record struct PieceFootprint(Vector3 Center, float Yaw, float HalfX, float HalfZ, float Bottom, float Top)
{
    /// <summary>Ground distance from <paramref name="p"/> to the rectangle; 0 inside.</summary>
    public float DistanceTo(Vector3 p) => LevelMath.DistanceToRect(p, Center, Yaw, HalfX, HalfZ);

    /// <summary>Whether a car whose wheels are at height <paramref name="y"/> would run into the piece (not drive over or under it).</summary>
    public bool Spans(float y) => y < Top - 0.5f && y > Bottom - 1.5f;
}

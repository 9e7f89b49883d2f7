using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>The box the level is played in (metres, world axes): the spawn, the finish and the route lie inside.</summary>
public sealed class LevelArea
{
    public Vector3 Min { get; set; } = new(-50f, -5f, -50f);

    public Vector3 Max { get; set; } = new(50f, 20f, 50f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>A collectable parking point on the way: its store key and where it floats.</summary>
public sealed class LevelParkingPoint
{
    /// <summary>Store key that remembers the point was collected.</summary>
    public string Id { get; set; } = "";

    public Vector3 Position { get; set; }
}

using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// A level's reference route: waypoints on the ground from the spawn to the finish pose. A
/// waypoint marked reverse is reached backing up: the stretch from the waypoint before it is
/// driven in reverse gear (past the bay, then back into it). In a level file a waypoint is
/// <c>[x, y, z]</c>, or <c>{"at": [x, y, z], "reverse": true}</c> for one reached in reverse.
/// </summary>
public sealed class LevelRoute : List<Vector3>
{
    // Flags by waypoint index; set them after the waypoints they belong to.
    private readonly List<bool> _reverse = new();

    public LevelRoute()
    {
    }

    public LevelRoute(IEnumerable<Vector3> waypoints)
        : base(waypoints)
    {
    }

    /// <summary>Adds a waypoint, reached in reverse when <paramref name="reverse"/> is set.</summary>
    public void Add(Vector3 waypoint, bool reverse)
    {
        Add(waypoint);
        SetReverse(Count - 1, reverse);
    }

    /// <summary>True when waypoint <paramref name="index"/> is reached backing up.</summary>
    public bool IsReverse(int index) => index >= 0 && index < _reverse.Count && index < Count && _reverse[index];

    public void SetReverse(int index, bool reverse)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (_reverse.Count <= index)
        {
            _reverse.Add(false);
        }

        _reverse[index] = reverse;
    }

    /// <summary>How many times the car changes between forward and reverse along the route.</summary>
    public int DirectionChanges()
    {
        var changes = 0;
        for (var i = 2; i < Count; i++)
        {
            if (IsReverse(i) != IsReverse(i - 1))
            {
                changes++;
            }
        }

        return changes;
    }
}

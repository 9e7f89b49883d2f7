using System.Numerics;

namespace Kerbside.Bot;

/// <summary>
/// A rectangle on the ground (x, z): a solid thing the car must keep clear of, or the car itself.
/// <paramref name="Axis"/> is the rectangle's own x axis (unit); <paramref name="HalfX"/> runs along
/// it and <paramref name="HalfZ"/> across it. A solid thing reaches from <paramref name="Bottom"/>
/// to <paramref name="Top"/>.
/// </summary>
public readonly record struct BotBox(Vector2 Center, Vector2 Axis, float HalfX, float HalfZ, string Name, float Bottom = float.MinValue, float Top = float.MaxValue)
{
    /// <summary>Whether a car whose wheels are at height <paramref name="y"/> would run into it (the level checks' rule).</summary>
    public bool Spans(float y) => y < Top - 0.5f && y > Bottom - 1.5f;

    /// <summary>The car's rectangle: middle, heading (its nose), half its width and half its length.</summary>
    public static BotBox Car(Vector2 middle, Vector2 heading, float halfWidth, float halfLength) =>
        new(middle, new Vector2(heading.Y, -heading.X), halfWidth, halfLength, "car");

    /// <summary>The rectangle's own z axis.</summary>
    public Vector2 Across => new(-Axis.Y, Axis.X);

    /// <summary>Whether the two rectangles overlap (separating axes).</summary>
    public bool Overlaps(in BotBox other) =>
        !Separates(Axis, other) && !Separates(Across, other) && !Separates(other.Axis, other) && !Separates(other.Across, other);

    /// <summary>How far the rectangle reaches from its centre along a unit direction.</summary>
    public float Reach(Vector2 direction) => (MathF.Abs(Vector2.Dot(direction, Axis)) * HalfX) + (MathF.Abs(Vector2.Dot(direction, Across)) * HalfZ);

    /// <summary>The smallest circle round the rectangle, for a quick distance test first.</summary>
    public float Radius => MathF.Sqrt((HalfX * HalfX) + (HalfZ * HalfZ));

    private bool Separates(Vector2 axis, in BotBox other) =>
        MathF.Abs(Vector2.Dot(other.Center - Center, axis)) > Reach(axis) + other.Reach(axis);
}

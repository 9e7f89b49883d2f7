namespace Kerbside.Game.Content;

/// <summary>
/// What a piece kind needs from a level file and how it stands in the way: the settings it cannot
/// do without, whether it belongs in the obstacle list, the tag its collider gets, and the ground
/// footprint that blocks a car (null for things a car drives over or through).
/// </summary>
public sealed record PieceKind(
    string Name,
    string[] Required,
    bool IsObstacle,
    string? DefaultTag,
    Func<LevelPiece, PieceFootprint?> Footprint);

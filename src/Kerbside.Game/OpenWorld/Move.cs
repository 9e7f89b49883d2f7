namespace Kerbside.Game.OpenWorld;

/// <summary>Walks its path once and stands by the last point.</summary>
public sealed class Move : PathWalker
{
}

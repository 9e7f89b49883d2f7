namespace Kerbside.Game.OpenWorld;

/// <summary>Walks its path in a loop, straight from the last point back to the first.</summary>
public sealed class MovePathScript : PathWalker
{
    protected override bool WalksOnce => false;
}

namespace Kerbside.Tests.Game;

/// <summary>Game tests touch the game's single instances, so they run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}

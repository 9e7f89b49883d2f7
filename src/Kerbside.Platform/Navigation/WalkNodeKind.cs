namespace Kerbside.Platform.Navigation;

/// <summary>What a node of the walk graph stands on; a flag set, so a search can allow several.</summary>
[Flags]
public enum WalkNodeKind
{
    None = 0,
    Pavement = 1,
    Crossing = 2,
    Road = 4,

    /// <summary>Where people walk: pavements and the crossings between them.</summary>
    Walkable = Pavement | Crossing,
    All = Pavement | Crossing | Road,
}

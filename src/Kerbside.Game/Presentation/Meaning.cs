namespace Kerbside.Game.Presentation;

/// <summary>What a colour on screen tells the player.</summary>
public enum Meaning
{
    Neutral,
    Good,
    Warning,
    Bad,
}

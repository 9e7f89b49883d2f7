namespace Kerbside.Game.Career;

/// <summary>How a career level stands: still being played, or ended one way.</summary>
public enum LevelOutcome
{
    Playing,
    Completed,
    Failed,
}

namespace Kerbside.Game.Replays;

/// <summary>Why a replay cannot be played: its message is one line, fit for the command line and the list.</summary>
public sealed class ReplayFileException(ReplayProblem problem, string message) : Exception(message)
{
    public ReplayProblem Problem { get; } = problem;
}

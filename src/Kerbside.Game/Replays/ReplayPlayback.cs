namespace Kerbside.Game.Replays;

/// <summary>
/// Set as a service of a re-simulation's runtime: the level's <see cref="ReplayRecorder"/> then
/// drives the car with the file's inputs and replays its respawns instead of saving anything.
/// </summary>
public sealed class ReplayPlayback(ReplayFile file)
{
    public ReplayFile File { get; } = file;
}

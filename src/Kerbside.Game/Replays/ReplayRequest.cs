using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Replays;

/// <summary>What the replay scene is to show: a file (or why there is none) and where to start.</summary>
public sealed class ReplayRequest
{
    public ReplayFile? File { get; init; }

    public string? Path { get; init; }

    /// <summary>Why no file can be shown (another version, corrupt): the view says so and plays nothing.</summary>
    public string? Problem { get; init; }

    /// <summary>Game seconds to open at.</summary>
    public double StartAt { get; init; }

    /// <summary>Opens the replay scene on <paramref name="file"/> at <paramref name="seconds"/> (clamped to 0).</summary>
    public static void Open(Runtime rt, ReplayFile? file, double seconds = 0, string? path = null, string? problem = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.SetService(new ReplayRequest { File = file, Path = path, Problem = problem, StartAt = Math.Max(0, seconds) });

        // A level's end panel may have stopped time; the replay scene runs on its own clock.
        rt.Clock.TimeScale = 1f;
        rt.Log.Message(file == null ? $"Replay not played: {problem}" : $"Replay opened: {file.Title}");
        rt.Scenes.Load(SceneIndex.Replay);
    }

    /// <summary>Opens a replay file by path, or the scene's notice of why it cannot be played.</summary>
    public static void OpenPath(Runtime rt, string path, double seconds = 0)
    {
        try
        {
            Open(rt, ReplayFile.Read(path), seconds, path);
        }
        catch (ReplayFileException e)
        {
            Open(rt, null, 0, path, e.Message);
        }
    }
}

using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.IO;

namespace Kerbside.Game.Replays;

/// <summary>
/// The data folder's <c>replays/</c>: every attempt is written there atomically; it keeps the last
/// <see cref="KeepLatest"/> attempts, the best completed attempt of every level (the shortest) and
/// any the player chose to keep. Without a data folder (tests) attempts are only held in memory.
/// </summary>
public sealed class ReplayStore
{
    public const int KeepLatest = 50;

    private int _written;

    public ReplayStore(string? folder)
    {
        Folder = folder;
    }

    /// <summary>The replays folder; null = in memory only.</summary>
    public string? Folder { get; }

    /// <summary>The last attempt saved in this game, and where (null path without a folder).</summary>
    public ReplayFile? Latest { get; private set; }

    public string? LatestPath { get; private set; }

    public static ReplayStore Of(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var store = rt.GetService<ReplayStore>();
        if (store == null)
        {
            store = new ReplayStore(null);
            rt.SetService(store);
        }

        return store;
    }

    /// <summary>Writes the attempt, then prunes the folder; a failed write is logged and the game goes on.</summary>
    public string? Save(ReplayFile file, Kerbside.Engine.Logging.Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        Latest = file;
        LatestPath = null;
        if (Folder == null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            var stamp = file.Recorded.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(Folder, $"{stamp}-{_written++:000}-{file.Mode}-{file.Level}{ReplayFile.Extension}");
            AtomicFile.Write(path, file.ToBytes());
            LatestPath = path;
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Replay not saved: {e.Message}");
            return null;
        }
    }

    /// <summary>Every replay file, newest first; unreadable ones come with their problem instead.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        if (Folder == null || !Directory.Exists(Folder))
        {
            return list;
        }

        foreach (var path in Directory.GetFiles(Folder, "*" + ReplayFile.Extension).OrderByDescending(p => Path.GetFileName(p), StringComparer.Ordinal))
        {
            try
            {
                list.Add(new ReplayEntry(path, ReplayFile.Read(path), null));
            }
            catch (ReplayFileException e)
            {
                list.Add(new ReplayEntry(path, null, e));
            }
        }

        return list;
    }

    /// <summary>
    /// Deletes what the rule does not keep: beyond the newest <see cref="KeepLatest"/>, a file stays
    /// only if it is kept by the player or is its level's best completed attempt. Unreadable files
    /// are never deleted (they may be a player's to look at).
    /// </summary>
    public void Prune()
    {
        var readable = List().Where(e => e.File != null).ToList();
        var best = readable
            .Where(e => e.File!.Outcome == nameof(Career.LevelOutcome.Completed))
            .GroupBy(e => (e.File!.Mode, e.File.Level))
            .Select(g => g.OrderBy(e => e.File!.Seconds).ThenByDescending(e => Path.GetFileName(e.Path), StringComparer.Ordinal).First().Path)
            .ToHashSet(StringComparer.Ordinal);
        foreach (var entry in readable.Skip(KeepLatest))
        {
            if (!entry.File!.Keep && !best.Contains(entry.Path))
            {
                AtomicFile.TryDelete(entry.Path);
            }
        }
    }

    /// <summary>The best completed attempt of a level in the folder, if any.</summary>
    public ReplayFile? Best(string mode, int level) =>
        List().Where(e => e.File is { } f && f.Mode == mode && f.Level == level && f.Outcome == nameof(Career.LevelOutcome.Completed))
            .OrderBy(e => e.File!.Seconds).Select(e => e.File).FirstOrDefault()
        ?? (Latest is { } l && l.Mode == mode && l.Level == level && l.Outcome == nameof(Career.LevelOutcome.Completed) ? l : null);

    /// <summary>Marks a replay kept (or not) by rewriting it.</summary>
    public static void SetKeep(string path, bool keep)
    {
        var file = ReplayFile.Read(path);
        file.Keep = keep;
        AtomicFile.Write(path, file.ToBytes());
    }
}

/// <summary>One file of the replays folder: read, or the reason it cannot be.</summary>
public sealed record ReplayEntry(string Path, ReplayFile? File, ReplayFileException? Problem);

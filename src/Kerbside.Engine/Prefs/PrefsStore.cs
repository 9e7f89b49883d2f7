using Kerbside.Engine.Logging;

namespace Kerbside.Engine.Prefs;

/// <summary>
/// The game's persistent key-value store: int, float and string values by key.
/// Each key holds one value of one type; a read of an absent key, or of a key holding another
/// type, yields the caller's default. Writes stay in memory until <see cref="Save"/>.
/// Reads never allocate, since several panels read every frame. Meant for the game thread only.
/// The file format is described on <see cref="PrefsFile"/>.
/// </summary>
public sealed class PrefsStore
{
    private readonly Dictionary<string, PrefsValue> _values = new(StringComparer.Ordinal);
    private readonly IPrefsBacking? _backing;
    private readonly Log _log;

    // Set when the live data could not be read nor moved aside: a save must not overwrite it.
    private bool _mustMoveAside;

    /// <summary>
    /// The format version of a stored file that a newer game wrote; null otherwise. Such a file is
    /// never moved aside nor overwritten: the store keeps defaults in memory and saves nothing.
    /// </summary>
    public int? NewerFileVersion { get; private set; }

    /// <summary>Loads at once. A null backing keeps everything in memory only.</summary>
    public PrefsStore(IPrefsBacking? backing, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _backing = backing;
        _log = log;
        Load();
    }

    /// <summary>True when there are changes that no save has written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// True from a failed save until one succeeds: the folder went read-only or the disk is full.
    /// The game goes on, saves keep being retried, and the window shows the player a notice.
    /// </summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Seconds between retries of a failed save.</summary>
    public const double RetrySeconds = 5;

    private bool _saveRequested;
    private double _nextRetry;

    /// <summary>
    /// Asks for a save at the end of this frame: progress (a level end, coins, an unlock) is on disk
    /// before the next frame starts, and several changes in one frame cost one write.
    /// </summary>
    public void RequestSave() => _saveRequested = true;

    /// <summary>The runtime calls this after every frame: runs a requested save, or retries a failed one.</summary>
    public void AfterFrame(double unscaledTime)
    {
        if (_saveRequested || (SaveFailing && IsDirty && unscaledTime >= _nextRetry))
        {
            _saveRequested = false;
            if (!Save())
            {
                _nextRetry = unscaledTime + RetrySeconds;
            }
        }
    }

    public IEnumerable<string> Keys => _values.Keys;

    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PrefsValueType.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PrefsValueType.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PrefsValueType.String ? v.StringValue : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The type the key holds, or null when it is absent.</summary>
    public PrefsValueType? TypeOf(string key) => _values.TryGetValue(key, out var v) ? v.Type : null;

    public void SetInt(string key, int v) => Set(key, PrefsValue.FromInt(v));

    public void SetFloat(string key, float v) => Set(key, PrefsValue.FromFloat(v));

    /// <summary>A null value is stored as the empty string.</summary>
    public void SetString(string key, string v) => Set(key, PrefsValue.FromString(v));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes all values if anything changed. True when written or when there was nothing to write.
    /// On failure logs one error, leaves the stored data as it was, keeps the values and stays dirty,
    /// so a later save tries again. Never throws.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (_backing is null || NewerFileVersion != null)
        {
            IsDirty = false;
            return true;
        }

        try
        {
            if (_mustMoveAside)
            {
                var movedTo = _backing.MoveAside();
                _mustMoveAside = false;
                _log.Warning($"Unreadable prefs file moved aside to {movedTo}.");
            }

            _backing.WriteAtomically(PrefsFile.Serialize(_values));
            IsDirty = false;
            if (SaveFailing)
            {
                SaveFailing = false;
                _log.Message($"Prefs saved again to {_backing}.");
            }

            return true;
        }
        catch (Exception e)
        {
            // Logged once per failing spell: the retries would otherwise fill the log.
            if (!SaveFailing)
            {
                SaveFailing = true;
                _log.Error($"Prefs could not be saved to {_backing}: {e.Message}");
            }

            return false;
        }
    }

    private void Set(string key, PrefsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (_backing is null)
        {
            return;
        }

        byte[]? data;
        string problem;
        try
        {
            data = _backing.ReadAll();
            if (data is null)
            {
                return;
            }

            if (PrefsFile.TryParse(data, out var values, out problem, out var version))
            {
                foreach (var pair in values)
                {
                    _values.Add(pair.Key, pair.Value);
                }

                if (version < PrefsFile.Version)
                {
                    Migrate(data, version);
                }

                return;
            }

            if (PrefsFile.NewerVersion(data) is { } newer)
            {
                NewerFileVersion = newer;
                _log.Warning($"Prefs file {_backing} was written by a newer Kerbside (format version {newer}); it is left as it is and nothing is saved.");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
        }

        try
        {
            var movedTo = _backing.MoveAside();
            _log.Warning($"Prefs file unreadable ({problem}), moved aside to {movedTo}; starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustMoveAside = true;
            _log.Warning($"Prefs file unreadable ({problem}) and could not be moved aside ({e.Message}); starting from defaults.");
        }
    }

    /// <summary>An older format: the original is kept beside the file once, and the file is rewritten in today's format.</summary>
    private void Migrate(byte[] original, int version)
    {
        try
        {
            var kept = _backing!.KeepBeside($".v{version}", original);
            _log.Message(kept != null
                ? $"Prefs file migrated from format version {version} to {PrefsFile.Version}; the original is kept at {kept}."
                : $"Prefs file migrated from format version {version} to {PrefsFile.Version}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Prefs file migrated from format version {version}, but its original could not be kept: {e.Message}");
        }

        IsDirty = true;
        Save();
    }
}

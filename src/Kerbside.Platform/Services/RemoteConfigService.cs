using System.Globalization;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.IO;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// A stand-in remote configuration service. The "server" is a JSON document of keys to text values
/// (<see cref="RemoteConfigOptions.DocumentPath"/>), read at every fetch after a short latency.
/// Fetched values become active only when activated; the active values are kept in the data
/// folder and are active again from the next start on, before any fetch, as the real service
/// keeps them. Every completion is delivered on the game thread from the per-frame tick.
/// A document that is missing, not JSON, or holds anything but text values is logged and served
/// as empty. Tests inject failures with <see cref="FetchFault"/>, <see cref="QueuedFaults"/> and
/// <see cref="DependencyCheckResult"/>.
/// </summary>
public sealed class RemoteConfigService : IServiceTick
{
    public const string StateFileName = "remote-config.json";

    private readonly Runtime _rt;
    private readonly Log _log;
    private readonly RemoteConfigOptions _options;
    private readonly DateTime _startUtc;
    private readonly List<(double Due, Action Run)> _pending = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchedAt;

    public RemoteConfigService(Runtime rt, RemoteConfigOptions? options = null)
    {
        _rt = rt;
        _log = rt.Log;
        _options = options ?? new RemoteConfigOptions();
        _startUtc = _options.StartTimeUtc ?? DateTime.UtcNow;
        Info = new FetchInfo(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
        LoadState();
        ServicePump.For(rt).Add(this);
    }

    /// <summary>What the next dependency checks report.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>The failure every fetch meets while no queued one is left.</summary>
    public RemoteFault FetchFault { get; set; }

    /// <summary>Failures for the next fetches, one each, before <see cref="FetchFault"/> applies.</summary>
    public Queue<RemoteFault> QueuedFaults { get; } = new();

    /// <summary>Set once the default instance was obtained.</summary>
    public bool IsInitialized { get; private set; }

    public int FetchCount { get; private set; }

    public int ActivationCount { get; private set; }

    public FetchInfo Info { get; private set; }

    public IReadOnlyDictionary<string, string> ActiveValues => _active;

    public IReadOnlyDictionary<string, string> Defaults => _defaults;

    /// <summary>The run's wall-clock time: the start time advanced by the unscaled clock.</summary>
    public DateTime UtcNow => _startUtc.AddSeconds(_rt.Clock.UnscaledTimeAsDouble);

    /// <summary>Checks the platform dependencies; the status arrives after a short latency.</summary>
    public void CheckDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        After(_options.CallSeconds, () => done(DependencyCheckResult));
    }

    /// <summary>Obtaining the default instance initialises the service.</summary>
    public RemoteConfigService DefaultInstance
    {
        get
        {
            IsInitialized = true;
            return this;
        }
    }

    /// <summary>Registers defaults, served for keys that have no active value.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var copy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            copy[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }

        After(_options.CallSeconds, () =>
        {
            foreach (var (key, value) in copy)
            {
                _defaults[key] = value;
            }

            done?.Invoke();
        });
    }

    /// <summary>
    /// Fetches the document. Every fetch goes to the server whatever <paramref name="cacheExpiration"/>
    /// says, since the stand-in keeps no cache of fetches.
    /// </summary>
    public void Fetch(TimeSpan cacheExpiration, Action<FetchOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        FetchCount++;
        var fault = QueuedFaults.Count > 0 ? QueuedFaults.Dequeue() : FetchFault;
        var previous = Info;
        Info = previous with { LastFetchStatus = LastFetchStatus.Pending };
        After(_options.FetchSeconds, () => done(CompleteFetch(fault, previous)));
    }

    /// <summary>Makes the last fetched values the active ones and keeps them for the next run; reports whether anything changed.</summary>
    public void Activate(Action<bool>? done = null)
    {
        After(_options.CallSeconds, () =>
        {
            var activated = false;
            if (_fetched != null)
            {
                _active = _fetched;
                _fetched = null;
                ActivationCount++;
                activated = true;
                SaveState();
            }

            done?.Invoke(activated);
        });
    }

    /// <summary>The active value of a key: fetched and activated, else the default, else empty.</summary>
    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var v))
        {
            return new ConfigValue(v, ConfigValueSource.RemoteValue);
        }

        return _defaults.TryGetValue(key, out var d)
            ? new ConfigValue(d, ConfigValueSource.DefaultValue)
            : new ConfigValue("", ConfigValueSource.StaticValue);
    }

    public void Tick(double unscaledNow)
    {
        // Completions may queue further calls; those wait for their own latency.
        for (var i = 0; i < _pending.Count;)
        {
            if (_rt.Clock.UnscaledTimeAsDouble + 1e-9 >= _pending[i].Due)
            {
                var run = _pending[i].Run;
                _pending.RemoveAt(i);
                run();
            }
            else
            {
                i++;
            }
        }
    }

    private void After(float seconds, Action run) => _pending.Add((_rt.Clock.UnscaledTimeAsDouble + seconds, run));

    private FetchOutcome CompleteFetch(RemoteFault fault, FetchInfo previous)
    {
        var now = UtcNow;
        if (fault == RemoteFault.None && !_rt.Device.InternetReachable)
        {
            fault = RemoteFault.Fault;
        }

        if (fault == RemoteFault.None && previous.LastFetchFailureReason == FetchFailureReason.Throttled && now < previous.ThrottledEndTime)
        {
            fault = RemoteFault.Throttle;
        }

        switch (fault)
        {
            case RemoteFault.Fault:
                Info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return FetchOutcome.Faulted;
            case RemoteFault.Cancel:
                Info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return FetchOutcome.Cancelled;
            case RemoteFault.Throttle:
                var end = previous.LastFetchFailureReason == FetchFailureReason.Throttled && now < previous.ThrottledEndTime
                    ? previous.ThrottledEndTime
                    : now + _options.ThrottleDuration;
                Info = previous with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = end };
                return FetchOutcome.Succeeded;
        }

        _fetched = ReadDocument();
        _fetchedAt = now;
        Info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None, previous.ThrottledEndTime, now);
        return FetchOutcome.Succeeded;
    }

    private Dictionary<string, string> ReadDocument()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = _options.DocumentPath;
        if (path == null)
        {
            return values;
        }

        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, BoundedFile.DocumentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.Warning($"Remote config document {path} could not be read ({e.Message}); serving no values.");
            return values;
        }

        if (!TryParseValues(text, values, out var problem))
        {
            _log.Warning($"Remote config document {path} {problem}; serving no values.");
            values.Clear();
        }

        return values;
    }

    /// <summary>Accepts one JSON object whose values are all text.</summary>
    internal static bool TryParseValues(string text, Dictionary<string, string> into, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object of keys to text values";
                return false;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"holds a {p.Value.ValueKind.ToString().ToLowerInvariant()} for \"{p.Name}\" where text is expected";
                    return false;
                }

                into[p.Name] = p.Value.GetString() ?? "";
            }

            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "is not JSON";
            return false;
        }
    }

    private void LoadState()
    {
        var path = _options.StatePath;
        if (path == null || !File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(BoundedFile.ReadAllText(path, BoundedFile.DocumentLimit));
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("values", out var v)
                && TryParseValues(v.GetRawText(), values, out _))
            {
                _active = values;
                if (doc.RootElement.TryGetProperty("fetchTime", out var t) && t.ValueKind == JsonValueKind.String
                    && DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
                {
                    Info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None, DateTime.MinValue, when);
                }

                return;
            }

            _log.Warning($"Kept remote config values in {path} are not in the expected form; starting without them.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            _log.Warning($"Kept remote config values in {path} could not be read ({e.GetType().Name}); starting without them.");
        }
    }

    private void SaveState()
    {
        var path = _options.StatePath;
        if (path == null)
        {
            return;
        }

        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteString("fetchTime", _fetchedAt.ToString("O", CultureInfo.InvariantCulture));
                    w.WriteStartObject("values");
                    foreach (var (key, value) in _active)
                    {
                        w.WriteString(key, value);
                    }

                    w.WriteEndObject();
                    w.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Activated remote config values not kept ({e.Message}); they last for this run only.");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do about a temp file we cannot remove.
            }
        }
    }
}

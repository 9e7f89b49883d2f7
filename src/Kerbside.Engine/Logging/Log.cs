namespace Kerbside.Engine.Logging;

/// <summary>
/// The game's log. Texts are kept exactly as given, since tests and players read them.
/// Sinks: standard error, an optional file, and an in-memory capture that tests assert on.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogEntry> _captured = new();
    private readonly object _gate = new();
    private StreamWriter? _file;
    private Func<double> _clock = () => 0;

    public bool WriteToStandardError { get; set; }
    public bool Capture { get; set; } = true;

    /// <summary>Keeps the capture bounded in long runs; tests stay far below it.</summary>
    public int CaptureLimit { get; set; } = 200_000;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _captured.ToArray();
            }
        }
    }

    public event Action<LogEntry>? Written;

    internal void SetClock(Func<double> clock) => _clock = clock;

    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Warning($"Log file unavailable: {e.Message}");
        }
    }

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, _clock());
        lock (_gate)
        {
            if (Capture && _captured.Count < CaptureLimit)
            {
                _captured.Add(entry);
            }

            if (WriteToStandardError || _file != null)
            {
                var line = Format(entry);
                if (WriteToStandardError)
                {
                    Console.Error.WriteLine(line);
                }

                try
                {
                    _file?.WriteLine(line);
                }
                catch (IOException)
                {
                    // A full disk must not stop the game; the line still reached the capture and stderr.
                }
            }
        }

        Written?.Invoke(entry);
    }

    public static string Format(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        return $"[{entry.UnscaledTime,9:0.000}] {prefix}{entry.Text}";
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var e in _captured)
            {
                if (e.Text == text && (level == null || e.Level == level))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public int Count(string text, LogLevel? level = null)
    {
        var n = 0;
        lock (_gate)
        {
            foreach (var e in _captured)
            {
                if (e.Text == text && (level == null || e.Level == level))
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void ClearCapture()
    {
        lock (_gate)
        {
            _captured.Clear();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

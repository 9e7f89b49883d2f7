using Kerbside.Engine.IO;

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
    private string? _filePath;
    private bool _fileFailing;
    private Func<double> _clock = () => 0;

    /// <summary>Longest line text kept; longer texts are cut and marked, so one huge value cannot flood the file.</summary>
    public const int MaxTextLength = 4096;

    public const string CutMarker = " …[cut]";

    /// <summary>Size at which the log file is rotated to <c>.1</c>.</summary>
    public long FileLimit { get; set; } = FileRotation.DefaultLimit;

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
        _filePath = path;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            FileRotation.RotateIfFull(path, FileLimit);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            _fileFailing = true;
            Warning($"Log file unavailable: {e.Message}");
        }
    }

    /// <summary>Cuts a text to <see cref="MaxTextLength"/>, marking the cut.</summary>
    public static string Cap(string text, int max = MaxTextLength) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max), CutMarker);

    public void Message(string text) => Write(LogLevel.Message, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, Cap(text ?? ""), _clock());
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

                WriteToFile(line);
            }
        }

        Written?.Invoke(entry);
    }

    private void WriteToFile(string line)
    {
        if (_file == null)
        {
            return;
        }

        try
        {
            if (_filePath != null && _file.BaseStream.Length >= FileLimit)
            {
                _file.Dispose();
                _file = null;
                FileRotation.RotateIfFull(_filePath, FileLimit);
                _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }

            _file.WriteLine(line);
            _fileFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not stop the game; the line still reached the capture and stderr.
            // The writer may hold the unwritten line: drop it, so the next line and dispose start clean.
            if (_file != null)
            {
                DisposeQuietly(_file);
                _file = null;
                if (_filePath != null)
                {
                    TryReopen(_filePath);
                }
            }

            if (!_fileFailing)
            {
                _fileFailing = true;
                var warning = new LogEntry(LogLevel.Warning, $"Log file {_filePath} not written: {e.Message}", _clock());
                if (Capture && _captured.Count < CaptureLimit)
                {
                    _captured.Add(warning);
                }

                if (WriteToStandardError)
                {
                    Console.Error.WriteLine(Format(warning));
                }
            }
        }
    }

    private void TryReopen(string path)
    {
        try
        {
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    private static void DisposeQuietly(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Whatever was still buffered cannot be written; the file keeps what it had.
            try
            {
                writer.BaseStream.Dispose();
            }
            catch (Exception)
            {
                // Closing the handle is all that is left, and it has been tried.
            }
        }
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
            if (_file != null)
            {
                DisposeQuietly(_file);
                _file = null;
            }
        }
    }
}

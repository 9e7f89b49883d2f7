using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// A stand-in crash reporter: writes exceptions to crash.log in the data folder. Attached to a
/// runtime it records every component exception the runtime logs; the executable hands it any
/// exception that escapes the game loop with <see cref="ReportFatal"/>. Writing never throws.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash.log";

    private readonly string? _path;
    private readonly Log? _log;
    private readonly Runtime? _rt;

    /// <summary>A reporter without a runtime, for exceptions that escape before or after one exists.</summary>
    public CrashReporter(string? dataDir, Log? log = null)
    {
        _path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        _log = log;
    }

    /// <summary>A reporter that records the exceptions of <paramref name="rt"/>'s components.</summary>
    public CrashReporter(Runtime rt, string? dataDir)
        : this(dataDir, rt.Log)
    {
        _rt = rt;
        rt.ComponentFailed += OnComponentFailed;
    }

    /// <summary>Whether exceptions nobody caught are recorded as fatal (the remote config bootstrap turns it on).</summary>
    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    public int ReportCount { get; private set; }

    public string? LogPath => _path;

    /// <summary>Records an exception that ended the run.</summary>
    public void ReportFatal(Exception e) => Write(e, null, fatal: true);

    /// <summary>Records an exception the game caught and went on after.</summary>
    public void ReportNonFatal(Exception e, string? source = null) => Write(e, source, fatal: false);

    private void OnComponentFailed(Exception e, Component? source) =>
        Write(e, source?.ToString(), ReportUncaughtExceptionsAsFatal);

    private void Write(Exception e, string? source, bool fatal)
    {
        ReportCount++;
        if (_path == null)
        {
            return;
        }

        var clock = _rt == null ? "" : $" t={_rt.Clock.UnscaledTimeAsDouble.ToString("0.000", CultureInfo.InvariantCulture)}";
        var where = source == null ? "" : $" in {source}";
        var entry = $"{DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)}{clock} {(fatal ? "fatal" : "non-fatal")}{where}: {e}\n";
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.AppendAllText(_path, entry);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (_log != null)
            {
                _log.Warning($"Crash report not written to {_path}: {failure.Message}");
            }
            else
            {
                Console.Error.WriteLine($"kerbside: crash report not written to {_path}: {failure.Message}");
            }
        }
    }
}

using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.IO;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Input;

/// <summary>
/// Keeps the controls and display settings in <c>controls.json</c>, apart from the saved game so
/// that neither can spoil the other. Read once at start: a missing file means defaults; a corrupt
/// one (or anything that is not a regular file of sane size) is moved aside with a warning and the
/// defaults are used, as the prefs store does. A file from a later game is left alone and never
/// overwritten. Saves are atomic and run after the frame that asked, and on quit.
/// </summary>
public sealed class ControlsStore : IRuntimeSystem
{
    private readonly ControlSettings _controls;
    private readonly DisplaySettings _display;
    private readonly Log _log;
    private bool _saveRequested;
    private bool _readOnly;
    private bool _failing;
    private byte[]? _lastWritten;

    /// <summary>A null path keeps everything in memory (tests without a data folder).</summary>
    public ControlsStore(string? path, ControlSettings controls, DisplaySettings display, Log log)
    {
        Path = path == null ? null : System.IO.Path.GetFullPath(path);
        _controls = controls;
        _display = display;
        _log = log;
    }

    public string? Path { get; }

    /// <summary>Reads the file into the settings; every problem is a warning, never an exception.</summary>
    public void Load()
    {
        if (Path == null)
        {
            return;
        }

        byte[] data;
        try
        {
            data = BoundedFile.ReadAllBytes(Path, BoundedFile.DocumentLimit);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            MoveAside(e.Message);
            return;
        }

        var warnings = new List<string>();
        if (ControlsFile.TryParse(data, _controls, _display, warnings, out var error, out var newer))
        {
            foreach (var w in warnings)
            {
                _log.Warning($"{ControlsFile.FileName}: {w}.");
            }

            _lastWritten = data;
            return;
        }

        if (newer is { } version)
        {
            _readOnly = true;
            _log.Warning($"{ControlsFile.FileName} was written by a newer Kerbside (format version {version}); it is left as it is and the default controls are used.");
            return;
        }

        MoveAside(error);
    }

    /// <summary>Saves after this frame; several changes in one frame cost one write.</summary>
    public void RequestSave() => _saveRequested = true;

    /// <summary>Writes the file when its content changed. Never throws; a failure is one error line until a save works again.</summary>
    public bool Save()
    {
        _saveRequested = false;
        if (Path == null || _readOnly)
        {
            return true;
        }

        var data = ControlsFile.Serialize(_controls, _display);
        if (_lastWritten != null && data.AsSpan().SequenceEqual(_lastWritten))
        {
            return true;
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path)!;
            Directory.CreateDirectory(folder);
            AtomicFile.Write(Path, data);
            DirectorySync.Flush(folder);
            _lastWritten = data;
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Controls could not be saved to {Path}: {e.Message}");
            }

            return false;
        }
    }

    /// <summary>Registers with a runtime: saved after any frame that asked for it, and on quit.</summary>
    public void Attach(Runtime runtime)
    {
        runtime.SetService(this);
        runtime.AddSystem(this);
        runtime.Quitting += () => Save();
    }

    void IRuntimeSystem.BeforeFrame()
    {
    }

    void IRuntimeSystem.AfterFrame()
    {
        if (_saveRequested)
        {
            Save();
        }
    }

    private void MoveAside(string problem)
    {
        _controls.ResetToDefaults();
        _display.Reset();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{Path}.corrupt-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(Path))
            {
                Directory.Move(Path!, target);
            }
            else
            {
                File.Move(Path!, target, overwrite: false);
            }

            _log.Warning($"{ControlsFile.FileName} unreadable ({problem}), moved aside to {target}; default controls used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _log.Warning($"{ControlsFile.FileName} unreadable ({problem}) and could not be moved aside ({e.Message}); default controls used.");
        }
    }
}

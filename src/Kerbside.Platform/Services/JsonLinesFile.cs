using System.Buffers;
using System.Text;
using System.Text.Json;
using Kerbside.Engine.IO;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// Appends one JSON object per line to a file in the data folder. A failed write is logged (once
/// until writing works again) and the line dropped: event reporting must never stop the game.
/// The last lines are also kept in memory for tests and the debug overlay.
/// </summary>
internal sealed class JsonLinesFile
{
    private const int RecentLimit = 2000;

    private readonly string? _path;
    private readonly Log _log;
    private readonly List<string> _recent = new();
    private bool _failing;

    public JsonLinesFile(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? Path => _path;

    public IReadOnlyList<string> Recent => _recent;

    public int Dropped { get; private set; }

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            writeObject(w);
            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (_recent.Count == RecentLimit)
        {
            _recent.RemoveAt(0);
        }

        _recent.Add(line);
        if (_path == null)
        {
            return;
        }

        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Event files are capped like the log: one full previous file is kept as .1.
            FileRotation.RotateIfFull(_path, FileRotation.DefaultLimit);
            File.AppendAllText(_path, line + "\n");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dropped++;
            if (!_failing)
            {
                _failing = true;
                _log.Warning($"Event not written to {_path}: {e.Message}");
            }
        }
    }

    /// <summary>Writes a value of the kinds event parameters carry: text, whole and decimal numbers, booleans, maps and lists.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f:
                w.WriteNumberValue(f);
                break;
            case double d:
                w.WriteNumberValue(d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case IEnumerable<KeyValuePair<string, object>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }

                w.WriteEndObject();
                break;
            case IEnumerable<string> list:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    w.WriteStringValue(item);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Kerbside.Engine.Prefs;

/// <summary>
/// The prefs file format. One JSON object, indented, keys sorted, one section per value type:
/// <code>
/// {
///   "version": 2,
///   "game": "Kerbside 1.0.0",
///   "ints": { "IsPrivacypanelshow": 0, "coins": 1500 },
///   "floats": { "CarPosX": 12.5, "CarRotY": -90 },
///   "strings": { "mod": "Parking", "weather": "day" }
/// }
/// </code>
/// The section keeps each value's type, so an int 0, a float 0 and a string "0" stay apart.
/// Floats are written in their shortest form that reads back to the same bits (-0 included);
/// NaN (whatever its payload) and the infinities, which JSON numbers cannot hold, are written as the strings
/// "NaN", "Infinity" and "-Infinity". Strings are stored as UTF-8; a lone surrogate half,
/// which UTF-8 cannot hold, becomes U+FFFD.
/// Versions: 1 had no "game" member; 2 names the game that wrote the file, so a later game can say
/// which one it came from. Every version the game has written still reads (tests keep a golden file
/// of each); a version above <see cref="Version"/> comes from a newer game and is reported as such
/// (<see cref="NewerVersion"/>), never treated as corrupt.
/// A file is rejected as a whole (and the store starts from defaults) when it is not JSON,
/// has an unknown version, has any other top-level member, a value of the wrong kind
/// in a section, an int outside the 32-bit range, or the same key twice.
/// </summary>
public static class PrefsFile
{
    public const string FileName = "prefs.json";
    /// <summary>The format this game writes.</summary>
    public const int Version = 2;

    /// <summary>The first format ever written; every version from here to <see cref="Version"/> reads.</summary>
    public const int OldestVersion = 1;

    /// <summary>What a file of this game says in its "game" member.</summary>
    public static readonly string WrittenBy = "Kerbside " + (typeof(PrefsFile).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    private const string VersionName = "version";
    private const string GameName = "game";
    private const string IntsName = "ints";
    private const string FloatsName = "floats";
    private const string StringsName = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps accented names and the like readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PrefsValue>> values)
    {
        var ints = new List<KeyValuePair<string, PrefsValue>>();
        var floats = new List<KeyValuePair<string, PrefsValue>>();
        var strings = new List<KeyValuePair<string, PrefsValue>>();
        foreach (var pair in values)
        {
            (pair.Value.Type switch
            {
                PrefsValueType.Int => ints,
                PrefsValueType.Float => floats,
                _ => strings,
            }).Add(pair);
        }

        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionName, Version);
            writer.WriteString(GameName, WrittenBy);
            WriteSection(writer, IntsName, ints, static (w, k, v) => w.WriteNumber(k, v.IntValue));
            WriteSection(writer, FloatsName, floats, static (w, k, v) => WriteFloat(w, k, v.FloatValue));
            WriteSection(writer, StringsName, strings, static (w, k, v) => w.WriteString(k, v.StringValue));
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses a whole file; false with a short reason, and no values at all, when it is not a valid prefs file.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out Dictionary<string, PrefsValue> values, out string error) =>
        TryParse(data, out values, out error, out _);

    /// <summary>As <see cref="TryParse(ReadOnlySpan{byte}, out Dictionary{string, PrefsValue}, out string)"/>, also giving the file's format version.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out Dictionary<string, PrefsValue> values, out string error, out int version)
    {
        values = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        if (TryParseInto(data, values, out error, out version))
        {
            return true;
        }

        values.Clear();
        return false;
    }

    /// <summary>
    /// The version of a file a newer game wrote (a JSON object whose "version" is a whole number
    /// above <see cref="Version"/>); null for anything else, corrupt files included.
    /// </summary>
    public static int? NewerVersion(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new Utf8JsonReader(data);
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(VersionName, out var v)
                && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var version) && version > Version
                ? version
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Reads the file at <paramref name="path"/> only to tell whether a newer game wrote it; null when not, when absent or unreadable.</summary>
    public static int? NewerVersionOnDisk(string path)
    {
        try
        {
            return NewerVersion(IO.BoundedFile.ReadAllBytes(path, IO.BoundedFile.DocumentLimit));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    private static bool TryParseInto(ReadOnlySpan<byte> data, Dictionary<string, PrefsValue> values, out string error, out int version)
    {
        version = 0;
        ReadOnlySpan<byte> byteOrderMark = [0xEF, 0xBB, 0xBF];
        if (data.StartsWith(byteOrderMark))
        {
            data = data[byteOrderMark.Length..];
        }

        if (!Utf8.IsValid(data))
        {
            error = "not valid UTF-8";
            return false;
        }

        try
        {
            var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var document = JsonDocument.ParseValue(ref reader);
            if (reader.Read())
            {
                // ParseValue stops after the first value; anything after it makes the file corrupt.
                error = "trailing data after the JSON object";
                return false;
            }

            error = Read(document.RootElement, values, out version) ?? "";
            return error.Length == 0;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // An escaped lone surrogate half ("\ud800") is valid JSON but no valid string.
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads one int from a prefs file on disk; null when the key is absent or holds another type.
    /// Throws when the file is missing or corrupt, like <see cref="Load"/>.
    /// </summary>
    public static int? ReadInt(string path, string key) =>
        TryLoad(path, key, out var v) && v.Type == PrefsValueType.Int ? v.IntValue : null;

    /// <summary>Reads one float from a prefs file on disk; null when the key is absent or holds another type.</summary>
    public static float? ReadFloat(string path, string key) =>
        TryLoad(path, key, out var v) && v.Type == PrefsValueType.Float ? v.FloatValue : null;

    /// <summary>Reads one string from a prefs file on disk; null when the key is absent or holds another type.</summary>
    public static string? ReadString(string path, string key) =>
        TryLoad(path, key, out var v) && v.Type == PrefsValueType.String ? v.StringValue : null;

    /// <summary>All values of a prefs file on disk. Throws <see cref="InvalidDataException"/> when it is corrupt.</summary>
    public static Dictionary<string, PrefsValue> Load(string path)
    {
        if (!TryParse(File.ReadAllBytes(path), out var values, out var error))
        {
            throw new InvalidDataException($"{path}: {error}");
        }

        return values;
    }

    private static bool TryLoad(string path, string key, out PrefsValue value) =>
        Load(path).TryGetValue(key, out value);

    private static void WriteSection(
        Utf8JsonWriter writer,
        string name,
        List<KeyValuePair<string, PrefsValue>> pairs,
        Action<Utf8JsonWriter, string, PrefsValue> write)
    {
        pairs.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        writer.WriteStartObject(name);
        foreach (var pair in pairs)
        {
            write(writer, pair.Key, pair.Value);
        }

        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value))
        {
            // Utf8JsonWriter writes the shortest text that parses back to the same float.
            writer.WriteNumber(key, value);
        }
        else
        {
            writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static string? Read(JsonElement root, Dictionary<string, PrefsValue> values, out int version)
    {
        version = 0;
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"top level is {root.ValueKind}, not an object";
        }

        // The version decides which members a file may have, so it is read first wherever it stands.
        if (root.TryGetProperty(VersionName, out var given) && given.ValueKind == JsonValueKind.Number && given.TryGetInt32(out var v))
        {
            version = v;
            if (v > Version)
            {
                return $"written by a newer game (format version {v})";
            }
        }

        var sawVersion = false;
        var sawGame = false;
        foreach (var member in root.EnumerateObject())
        {
            string? error;
            switch (member.Name)
            {
                case VersionName:
                    if (sawVersion)
                    {
                        return "\"version\" given twice";
                    }

                    sawVersion = true;
                    error = member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var ver) && ver >= OldestVersion && ver <= Version
                        ? null
                        : $"unsupported version {member.Value.GetRawText()}";
                    break;
                case GameName when version >= 2:
                    error = sawGame ? "\"game\" given twice" : member.Value.ValueKind == JsonValueKind.String ? null : "\"game\" is not a string";
                    sawGame = true;
                    break;
                case IntsName:
                    error = ReadSection(member.Value, IntsName, values, ParseInt);
                    break;
                case FloatsName:
                    error = ReadSection(member.Value, FloatsName, values, ParseFloat);
                    break;
                case StringsName:
                    error = ReadSection(member.Value, StringsName, values, ParseString);
                    break;
                default:
                    error = $"unknown member \"{member.Name}\"";
                    break;
            }

            if (error != null)
            {
                return error;
            }
        }

        return sawVersion ? null : "no \"version\"";
    }

    private static string? ReadSection(
        JsonElement section,
        string name,
        Dictionary<string, PrefsValue> values,
        Func<JsonElement, PrefsValue?> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            return $"\"{name}\" is {section.ValueKind}, not an object";
        }

        foreach (var entry in section.EnumerateObject())
        {
            var value = read(entry.Value);
            if (value is null)
            {
                return $"\"{name}\".\"{entry.Name}\" holds {entry.Value.GetRawText()}";
            }

            if (!values.TryAdd(entry.Name, value.Value))
            {
                return $"key \"{entry.Name}\" given twice";
            }
        }

        return null;
    }

    private static PrefsValue? ParseInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? PrefsValue.FromInt(v) : null;

    private static PrefsValue? ParseFloat(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // Parse the literal itself: going through double first could round twice.
                var text = e.GetRawText();
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? PrefsValue.FromFloat(v) : null;
            case JsonValueKind.String:
                return e.GetString() switch
                {
                    "NaN" => PrefsValue.FromFloat(float.NaN),
                    "Infinity" => PrefsValue.FromFloat(float.PositiveInfinity),
                    "-Infinity" => PrefsValue.FromFloat(float.NegativeInfinity),
                    _ => null,
                };
            default:
                return null;
        }
    }

    private static PrefsValue? ParseString(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? PrefsValue.FromString(e.GetString()) : null;
}

using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Content;

/// <summary>
/// The career levels, one JSON file each, built into the game under Levels/{Mode}/level{N}.json.
/// Loading checks the file (<see cref="LevelValidator"/>) and fails with a message that names the
/// file and each problem, so a broken level shows up the moment its scene is built or tested.
/// </summary>
public static class LevelLibrary
{
    private const string Prefix = "Levels/";

    /// <summary>How the content files (levels, the town) are read: strict about unknown names, lenient about comments.</summary>
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector3JsonConverter(), new LevelRouteJsonConverter() },
    };

    /// <summary>The file name a level is kept under, e.g. "Parking/level3.json".</summary>
    public static string FileName(string mode, int index) => $"{mode}/level{index}.json";

    /// <summary>The level files built into the game for <paramref name="mode"/>, in index order.</summary>
    public static IReadOnlyList<string> Files(string mode)
    {
        var names = Assembly.GetManifestResourceNames()
            .Select(n => n.Replace('\\', '/'))
            .Where(n => n.StartsWith(Prefix + mode + "/", StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..])
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Loads and checks one level; throws <see cref="LevelDataException"/> when it is missing or unsound.</summary>
    public static LevelData Load(string mode, int index)
    {
        var file = FileName(mode, index);
        if (!GameModes.IsCareer(mode))
        {
            throw new LevelDataException(file, $"\"{mode}\" is not a career mode");
        }

        var text = ReadResource(file) ?? throw new LevelDataException(file, "no such level file is built into the game");
        return Parse(text, file, mode, index);
    }

    /// <summary>Every level of a career mode, index 0 first.</summary>
    public static IReadOnlyList<LevelData> LoadMode(string mode)
    {
        var count = GameModes.LevelCount(mode);
        var levels = new List<LevelData>(count);
        for (var i = 0; i < count; i++)
        {
            levels.Add(Load(mode, i));
        }

        return levels;
    }

    /// <summary>Reads a level from JSON text and checks it as the level <paramref name="index"/> of <paramref name="mode"/>.</summary>
    public static LevelData Parse(string json, string file, string mode, int index)
    {
        LevelData? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelData>(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new LevelDataException(file, $"not a readable level{where}: {e.Message}", e);
        }

        if (level == null)
        {
            throw new LevelDataException(file, "the file holds no level");
        }

        var problems = LevelValidator.Problems(level, mode, index);
        if (problems.Count > 0)
        {
            throw new LevelDataException(file, problems);
        }

        return level;
    }

    private static Assembly Assembly => typeof(LevelLibrary).Assembly;

    private static string? ReadResource(string file)
    {
        var wanted = Prefix + file;
        var name = Assembly.GetManifestResourceNames().FirstOrDefault(n => n.Replace('\\', '/') == wanted);
        if (name == null)
        {
            return null;
        }

        using var stream = Assembly.GetManifestResourceStream(name)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/*
 * Reads the town from a resource embedded in the assembly and checks it before the scene uses it.
 * Load fetches the text and hands it to Parse, which deserialises it and throws LevelDataException
 * when something is wrong. Graph builds the walk graph from the result and relies on Parse's
 * checks, so pass it data that has been through them. Nothing is cached: each Load reads and
 * parses again.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbside.Platform.Navigation;

namespace Kerbside.Game.Content;

/// <summary>
/// The town file built into the game (Town/town.json, written by tools/towngen.py) and the walk
/// graph made from it. A broken file fails with a message naming it, when the scene is built.
/// </summary>
public static class TownLibrary
{
    public const string FileName = "Town/town.json";

    public static TownData Load()
    {
        var assembly = typeof(TownLibrary).Assembly;
        using var stream = assembly.GetManifestResourceStream(FileName) ?? throw new LevelDataException(FileName, "no town file is built into the game");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static TownData Parse(string json)
    {
        TownData? town;
        try
        {
            town = JsonSerializer.Deserialize<TownData>(json, LevelLibrary.Options);
        }
        catch (JsonException e)
        {
            throw new LevelDataException(FileName, $"not a readable town: {e.Message}", e);
        }

        // The JSON literal null deserialises without an exception, so it needs its own test.
        if (town == null)
        {
            throw new LevelDataException(FileName, "the file holds no town");
        }

        // Problems are gathered before throwing, so one run reports them together.
        var problems = new List<string>();
        if (town.Vehicles.Count != 5)
        {
            problems.Add($"the town needs the five roster cars, it has {town.Vehicles.Count}");
        }

        foreach (var e in town.WalkGraph.Edges)
        {
            // With 4 nodes, [0, 3] passes, while [0, 4] and [1] are reported.
            if (e.Length != 2 || e.Any(n => n < 0 || n >= town.WalkGraph.Nodes.Count))
            {
                problems.Add($"walk-graph edge [{string.Join(", ", e)}] names no pair of nodes");
            }
        }

        foreach (var n in town.WalkGraph.Nodes)
        {
            // TryParse also accepts numeric text, so the pattern limits the result to the three
            // kinds; names must match in case.
            if (!Enum.TryParse<WalkNodeKind>(n.Kind, out var kind) || kind is not (WalkNodeKind.Pavement or WalkNodeKind.Crossing or WalkNodeKind.Road))
            {
                problems.Add($"walk-graph node kind \"{n.Kind}\" is none of Pavement, Crossing, Road");
            }
        }

        if (problems.Count > 0)
        {
            throw new LevelDataException(FileName, problems);
        }

        return town;
    }

    public static WalkGraph Graph(TownGraph data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var graph = new WalkGraph();
        // Edges name nodes by list position, so the nodes go in first and in list order.
        foreach (var n in data.Nodes)
        {
            graph.AddNode(n.Position, Enum.Parse<WalkNodeKind>(n.Kind));
        }

        foreach (var e in data.Edges)
        {
            graph.Connect(e[0], e[1]);
        }

        return graph;
    }
}

using Kerbside.Engine.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Content;

/// <summary>
/// The paint shop's colours per car, in catalogue order (the last one is the car's own colour):
/// Jeep Black, Silver, White, Blue, default; Sport Green, Chocolate, Blue, default; Mustang,
/// Nissan and M4 Sky, Orange, White, default. Each call makes new materials, so a scene's paints
/// are its own.
/// </summary>
public static class PaintCatalog
{
    public static readonly string[] Cars = { "Jeep", "Sport", "Mustang", "Nissan", "M4" };

    private static readonly (string Name, Color Color)[] JeepColours =
    {
        ("Black", new Color(0.06f, 0.06f, 0.07f)),
        ("Silver", new Color(0.66f, 0.68f, 0.7f)),
        ("White", new Color(0.92f, 0.92f, 0.9f)),
        ("Blue", new Color(0.1f, 0.25f, 0.65f)),
    };

    private static readonly (string Name, Color Color)[] SportColours =
    {
        ("Green", new Color(0.1f, 0.6f, 0.2f)),
        ("Chocolate", new Color(0.36f, 0.2f, 0.1f)),
        ("Blue", new Color(0.1f, 0.3f, 0.8f)),
    };

    private static readonly (string Name, Color Color)[] SharedColours =
    {
        ("Sky", new Color(0.4f, 0.7f, 0.95f)),
        ("Orange", new Color(0.98f, 0.45f, 0.08f)),
        ("White", new Color(0.92f, 0.92f, 0.9f)),
    };

    /// <summary>The colour names of <paramref name="car"/> in catalogue order; empty for a car without paints.</summary>
    public static IReadOnlyList<string> ColourNames(string car) =>
        Colours(car).Select(c => c.Name).Append($"Default{car}Color").ToList();

    /// <summary>New paint materials for <paramref name="car"/> in catalogue order, the car's own colour last.</summary>
    public static List<Material?> Materials(string car)
    {
        var list = new List<Material?>();
        foreach (var (name, color) in Colours(car))
        {
            list.Add(new Material(color) { Name = $"{car}Paint{name}" });
        }

        var template = VehicleCatalog.Find(car);
        list.Add(new Material(template?.Style.Paint ?? Color.Grey) { Name = $"{car}PaintDefault" });
        return list;
    }

    private static (string Name, Color Color)[] Colours(string car) => car switch
    {
        "Jeep" => JeepColours,
        "Sport" => SportColours,
        "Mustang" or "Nissan" or "M4" => SharedColours,
        _ => Array.Empty<(string, Color)>(),
    };
}

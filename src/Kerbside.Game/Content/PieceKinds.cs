using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// Every piece kind a level file may name, with what it needs. Layout kinds go in "pieces", obstacle
/// kinds in "obstacles". Lengths in metres.
/// <list type="table">
/// <item><term>lot</term><description>position, size (x, z); surface</description></item>
/// <item><term>road</term><description>from, to; width (7), lanes (2), sidewalk (2.5)</description></item>
/// <item><term>junction</term><description>position, size; yaw, sidewalk (2.5)</description></item>
/// <item><term>zebra, stopLine</term><description>position, width; yaw</description></item>
/// <item><term>arrow</term><description>position; yaw, style (straight, left, right, uturn)</description></item>
/// <item><term>bay, bayRow</term><description>position, size (width, depth); yaw, style (bay, box, parallel), color; bayRow: count</description></item>
/// <item><term>kerb, sidewalk, wall, barrier</term><description>from, to; width, height, tag, color</description></item>
/// <item><term>building</term><description>position, size; yaw, color, style (office, house)</description></item>
/// <item><term>tree</term><description>position; height (6)</description></item>
/// <item><term>deck</term><description>position (middle of the top), size (x, thickness, z); yaw, surface, style ("rails")</description></item>
/// <item><term>ramp, bump</term><description>position (middle of the base), size (width, height, length); yaw (rising along it), surface</description></item>
/// <item><term>water, grass, checker</term><description>position, size</description></item>
/// <item><term>sign</term><description>position, style; yaw (the traffic that reads it)</description></item>
/// <item><term>lamp, pillar</term><description>position; pillar: size</description></item>
/// <item><term>trafficLight</term><description>position, zone; yaw (the traffic it stops), state</description></item>
/// <item><term>cone, barrel, bollard, hydrant, block, parkedCar, pedestrian</term><description>obstacles: position; yaw, tag, style, color</description></item>
/// </list>
/// </summary>
public static class PieceKinds
{
    private static readonly Dictionary<string, PieceKind> Kinds = Create().ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static IEnumerable<string> Names => Kinds.Keys;

    public static PieceKind? Find(string? name) => name != null && Kinds.TryGetValue(name, out var k) ? k : null;

    /// <summary>Ground size of a parked car body by style.</summary>
    public static Vector2 ParkedCarSize(string? style) => style switch
    {
        "hatch" => new Vector2(1.75f, 3.9f),
        "suv" => new Vector2(1.95f, 4.6f),
        "van" => new Vector2(2.0f, 5.0f),
        _ => new Vector2(1.82f, 4.5f),
    };

    private static IEnumerable<PieceKind> Create()
    {
        string[] pos = { "position" };
        string[] posSize = { "position", "size" };
        string[] line = { "from", "to" };

        yield return new PieceKind("lot", posSize, false, null, _ => null);
        yield return new PieceKind("road", line, false, null, _ => null);
        yield return new PieceKind("junction", posSize, false, null, _ => null);
        yield return new PieceKind("zebra", new[] { "position", "width" }, false, null, _ => null);
        yield return new PieceKind("stopLine", new[] { "position", "width" }, false, null, _ => null);
        yield return new PieceKind("arrow", pos, false, null, _ => null);
        yield return new PieceKind("bay", posSize, false, null, _ => null);
        yield return new PieceKind("bayRow", new[] { "position", "size", "count" }, false, null, _ => null);
        yield return new PieceKind("kerb", line, false, null, _ => null);
        yield return new PieceKind("sidewalk", line, false, null, _ => null);
        yield return new PieceKind("wall", line, false, null, p => Line(p, p.Width ?? 0.3f, p.Height ?? 1.2f));
        yield return new PieceKind("barrier", line, false, LevelTags.Dont, p => Line(p, 0.6f, 0.8f));
        yield return new PieceKind("building", posSize, false, null, Box);
        yield return new PieceKind("tree", pos, false, null, p => Point(p, 0.25f, p.Height ?? 6f));
        yield return new PieceKind("deck", posSize, false, null, p =>
        {
            var s = p.Size!.Value;
            var top = p.Position!.Value.Y;
            return new PieceFootprint(p.Position.Value, p.Yaw, s.X * 0.5f, s.Z * 0.5f, top - s.Y, top);
        });
        yield return new PieceKind("ramp", posSize, false, null, _ => null);
        yield return new PieceKind("bump", posSize, false, null, _ => null);
        yield return new PieceKind("water", posSize, false, null, _ => null);
        yield return new PieceKind("grass", posSize, false, null, _ => null);
        yield return new PieceKind("checker", posSize, false, null, _ => null);
        yield return new PieceKind("sign", new[] { "position", "style" }, false, LevelTags.Poles, p => Point(p, 0.1f, 2.7f));
        yield return new PieceKind("lamp", pos, false, LevelTags.Lights, p => Point(p, 0.15f, 5.5f));
        yield return new PieceKind("pillar", posSize, false, LevelTags.Poles, Box);
        yield return new PieceKind("trafficLight", new[] { "position", "zone" }, false, LevelTags.Lights, p => Point(p, 0.15f, 3.2f));

        yield return new PieceKind("cone", pos, true, LevelTags.Hit, p => Point(p, 0.2f, 0.7f));
        yield return new PieceKind("barrel", pos, true, LevelTags.Hit, p => Point(p, 0.3f, 1f));
        yield return new PieceKind("bollard", pos, true, LevelTags.Poles, p => Point(p, 0.12f, 1f));
        yield return new PieceKind("hydrant", pos, true, LevelTags.Hydrent, p => Point(p, 0.18f, 0.8f));
        yield return new PieceKind("block", pos, true, LevelTags.Dont, p =>
        {
            var s = p.Size ?? new Vector3(1f, 0.8f, 1f);
            var at = p.Position!.Value;
            return new PieceFootprint(at, p.Yaw, s.X * 0.5f, s.Z * 0.5f, at.Y, at.Y + s.Y);
        });
        yield return new PieceKind("parkedCar", pos, true, LevelTags.Car, p =>
        {
            var s = ParkedCarSize(p.Style);
            var at = p.Position!.Value;
            return new PieceFootprint(at, p.Yaw, s.X * 0.5f, s.Y * 0.5f, at.Y, at.Y + 1.4f);
        });
        yield return new PieceKind("pedestrian", pos, true, LevelTags.Character, p => Point(p, 0.25f, 1.8f));
    }

    private static PieceFootprint? Box(LevelPiece p)
    {
        var s = p.Size!.Value;
        var at = p.Position!.Value;
        return new PieceFootprint(at, p.Yaw, s.X * 0.5f, s.Z * 0.5f, at.Y, at.Y + s.Y);
    }

    private static PieceFootprint? Point(LevelPiece p, float radius, float height)
    {
        var at = p.Position!.Value;
        return new PieceFootprint(at, 0f, radius, radius, at.Y, at.Y + height);
    }

    private static PieceFootprint? Line(LevelPiece p, float width, float height)
    {
        var a = p.From!.Value;
        var b = p.To!.Value;
        var len = LevelMath.GroundDistance(a, b);
        var bottom = MathF.Min(a.Y, b.Y);
        return new PieceFootprint((a + b) * 0.5f, LevelMath.YawOf(a, b), width * 0.5f, len * 0.5f, bottom, bottom + height);
    }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// Collects a level's fixed geometry per material and builds one static renderer per material,
/// so a whole level draws in a handful of calls. Pieces add shapes in world space (relative to the
/// level root, which stays at the origin) with a vertex colour.
/// </summary>
public sealed class GeometryBatch
{
    private readonly List<(Material Material, MeshBuilder Builder)> _parts = new();

    /// <summary>Number of materials that received geometry.</summary>
    public int MaterialCount => _parts.Count(p => p.Builder.VertexCount > 0);

    public int VertexCount => _parts.Sum(p => p.Builder.VertexCount);

    public MeshBuilder For(Material material)
    {
        foreach (var (m, b) in _parts)
        {
            if (ReferenceEquals(m, material))
            {
                return b;
            }
        }

        var builder = new MeshBuilder();
        _parts.Add((material, builder));
        return builder;
    }

    /// <summary>
    /// A box; with <paramref name="tile"/> above 0 its faces get texture coordinates of their size
    /// in metres divided by <paramref name="tile"/>, so textures keep their scale on any box.
    /// </summary>
    public void Box(Material material, Vector3 center, Vector3 size, Quaternion rotation, Color color, float tile = 0f)
    {
        var b = For(material);
        b.VertexColor = color;
        b.AddBox(center, size, rotation, uvTile: tile);
        b.VertexColor = Color.White;
    }

    /// <summary>A flat rectangle facing up, its middle at <paramref name="center"/>.</summary>
    public void Flat(Material material, Vector3 center, float width, float length, float yaw, Color color, float tile = 0f)
    {
        var b = For(material);
        b.VertexColor = color;
        var rot = LevelMath.YawRotation(yaw);
        var x = Vector3.Transform(new Vector3(width * 0.5f, 0, 0), rot);
        var z = Vector3.Transform(new Vector3(0, 0, length * 0.5f), rot);
        var uv = tile > 0f ? new Vector2(width / tile, length / tile) : Vector2.One;
        b.AddQuad(center - x - z, center + x - z, center + x + z, center - x + z, Vector3.UnitY, uv);
        b.VertexColor = Color.White;
    }

    /// <summary>
    /// An upright rectangle facing <paramref name="outward"/>, its middle at <paramref name="center"/>:
    /// what a thin box laid flat on a wall shows, in two triangles instead of twelve (the box's
    /// back is inside the wall and its edges are slivers).
    /// </summary>
    public void Panel(Material material, Vector3 center, float width, float height, Vector3 outward, Color color)
    {
        var b = For(material);
        b.VertexColor = color;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * (width * 0.5f);
        var up = new Vector3(0, height * 0.5f, 0);
        b.AddQuad(center - across - up, center + across - up, center + across + up, center - across + up, outward);
        b.VertexColor = Color.White;
    }

    /// <summary>A flat strip on the ground from <paramref name="a"/> to <paramref name="b"/> (painted lines).</summary>
    public void Strip(Material material, Vector3 a, Vector3 b, float width, Color color, float lift = 0.02f)
    {
        var len = LevelMath.GroundDistance(a, b);
        if (len < 1e-4f)
        {
            return;
        }

        var mid = ((a + b) * 0.5f) + new Vector3(0, lift, 0);
        Flat(material, mid, width, len, LevelMath.YawOf(a, b), color);
    }

    /// <summary>
    /// A wedge rising along the local +Z axis from 0 to <paramref name="height"/> over <paramref name="length"/>,
    /// its footprint centred on <paramref name="baseCenter"/>.
    /// </summary>
    public void Ramp(Material material, Vector3 baseCenter, float width, float height, float length, float yaw, Color color, float tile = 0f)
    {
        var b = For(material);
        b.VertexColor = color;
        var rot = LevelMath.YawRotation(yaw);
        float hx = width * 0.5f, hz = length * 0.5f;
        Vector3 P(float x, float y, float z) => baseCenter + Vector3.Transform(new Vector3(x, y, z), rot);
        var fl = P(-hx, 0, -hz);
        var fr = P(hx, 0, -hz);
        var bl = P(-hx, 0, hz);
        var br = P(hx, 0, hz);
        var tl = P(-hx, height, hz);
        var tr = P(hx, height, hz);
        var slope = Vector3.Transform(Vector3.Normalize(new Vector3(0, length, -height)), rot);
        var slopeLength = MathF.Sqrt((length * length) + (height * height));
        var uv = tile > 0f ? new Vector2(width / tile, slopeLength / tile) : Vector2.One;
        b.AddQuad(fl, fr, tr, tl, slope, uv);
        b.AddQuad(bl, br, tr, tl, Vector3.Transform(Vector3.UnitZ, rot), tile > 0f ? new Vector2(width / tile, height / tile) : Vector2.One);
        b.AddFlatTriangle(fl, bl, tl, Vector3.Transform(-Vector3.UnitX, rot));
        b.AddFlatTriangle(fr, br, tr, Vector3.Transform(Vector3.UnitX, rot));
        b.VertexColor = Color.White;
    }

    /// <summary>A cylinder; leave out the caps nobody sees with <paramref name="top"/> and <paramref name="bottom"/>.</summary>
    public void Cylinder(Material material, Vector3 center, float radius, float height, Color color, int segments = 10, Quaternion? rotation = null, bool top = true, bool bottom = true)
    {
        var b = For(material);
        b.VertexColor = color;
        b.AddCylinder(center, radius, height, segments, rotation, top: top, bottom: bottom);
        b.VertexColor = Color.White;
    }

    /// <summary>A flat disc facing the local +Y axis of <paramref name="rotation"/>.</summary>
    public void Disc(Material material, Vector3 center, float radius, Color color, int segments = 10, Quaternion? rotation = null)
    {
        var b = For(material);
        b.VertexColor = color;
        b.AddDisc(center, radius, segments, rotation);
        b.VertexColor = Color.White;
    }

    public void Cone(Material material, Vector3 baseCenter, float radius, float height, Color color, int segments = 10, bool cap = true)
    {
        var b = For(material);
        b.VertexColor = color;
        b.AddCone(baseCenter, radius, height, segments, cap: cap);
        b.VertexColor = Color.White;
    }

    public void Sphere(Material material, Vector3 center, float radius, Color color, int rings = 5, int segments = 8)
    {
        var b = For(material);
        b.VertexColor = color;
        b.AddSphere(center, radius, rings, segments);
        b.VertexColor = Color.White;
    }

    /// <summary>A convex solid from eight corners: 0..3 the bottom, 4..7 the top, each ring in the same order round.</summary>
    public void Hull(Material material, ReadOnlySpan<Vector3> c, Color color)
    {
        var b = For(material);
        b.VertexColor = color;
        var mid = Vector3.Zero;
        foreach (var p in c)
        {
            mid += p;
        }

        mid /= c.Length;
        Face(b, c[0], c[1], c[2], c[3], mid);
        Face(b, c[4], c[5], c[6], c[7], mid);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            Face(b, c[i], c[j], c[j + 4], c[i + 4], mid);
        }

        b.VertexColor = Color.White;
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, ((p0 + p2) * 0.5f) - inside) < 0)
        {
            n = -n;
        }

        b.AddQuad(p0, p1, p2, p3, n);
    }

    /// <summary>Makes one static renderer per material under <paramref name="parent"/>; the batch is spent afterwards.</summary>
    public List<MeshRenderer> Build(SceneObject parent, string prefix)
    {
        var list = new List<MeshRenderer>();
        foreach (var (material, builder) in _parts)
        {
            if (builder.VertexCount == 0)
            {
                continue;
            }

            var o = parent.Runtime.CreateObject($"{prefix}{material.Name}", parent);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = builder.Build($"{prefix}{material.Name}");
            r.Material = material;
            r.IsStatic = true;
            list.Add(r);
        }

        _parts.Clear();
        return list;
    }
}

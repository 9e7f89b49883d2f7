using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Collects mesh pieces by material slot in any order, then builds one mesh whose submesh i holds
/// every piece of slot i, so a car body can be modelled part by part and still be one renderer.
/// </summary>
internal sealed class SlotMeshBuilder
{
    private readonly List<Action<MeshBuilder>>[] _slots;

    public SlotMeshBuilder(int slotCount)
    {
        _slots = new List<Action<MeshBuilder>>[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            _slots[i] = new List<Action<MeshBuilder>>();
        }
    }

    public int SlotCount => _slots.Length;

    public void Add(int slot, Action<MeshBuilder> piece) => _slots[slot].Add(piece);

    public void Box(int slot, Vector3 centre, Vector3 size, Quaternion? rotation = null) =>
        Add(slot, b => b.AddBox(centre, size, rotation));

    public void Cylinder(int slot, Vector3 centre, float radius, float height, Quaternion? rotation = null, int segments = 12) =>
        Add(slot, b => b.AddCylinder(centre, radius, height, segments, rotation));

    /// <summary>A flat four-sided face, turned so that it faces the point <paramref name="outside"/>.</summary>
    public void Face(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outside)
    {
        var n = Newell(a, b, c, d);
        var centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, outside - centre) < 0)
        {
            n = -n;
        }

        Add(slot, m => m.AddQuad(a, b, c, d, n));
    }

    /// <summary>
    /// A six-faced solid from its corners: 0..3 the bottom (rear-left, rear-right, front-right,
    /// front-left), 4..7 the top in the same order. Faces: bottom, top, front, rear, left, right;
    /// a negative slot leaves that face out.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c, int bottom, int top, int front, int rear, int left, int right)
    {
        var centre = Vector3.Zero;
        foreach (var p in c)
        {
            centre += p;
        }

        centre /= c.Length;
        FaceOut(bottom, c[0], c[1], c[2], c[3], centre);
        FaceOut(top, c[4], c[5], c[6], c[7], centre);
        FaceOut(front, c[3], c[2], c[6], c[7], centre);
        FaceOut(rear, c[0], c[1], c[5], c[4], centre);
        FaceOut(left, c[0], c[3], c[7], c[4], centre);
        FaceOut(right, c[1], c[2], c[6], c[5], centre);
    }

    public Mesh Build(string name)
    {
        var b = new MeshBuilder();
        for (var s = 0; s < _slots.Length; s++)
        {
            if (s > 0)
            {
                b.NextSubMesh();
            }

            foreach (var piece in _slots[s])
            {
                piece(b);
            }
        }

        return b.Build(name);
    }

    private void FaceOut(int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        if (slot < 0)
        {
            return;
        }

        var n = Newell(a, b, c, d);
        var centre = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, centre - inside) < 0)
        {
            n = -n;
        }

        Add(slot, m => m.AddQuad(a, b, c, d, n));
    }

    /// <summary>Normal of a (possibly slightly warped or degenerate-edged) quad.</summary>
    private static Vector3 Newell(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(a, b) + Vector3.Cross(b, c) + Vector3.Cross(c, d) + Vector3.Cross(d, a);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}

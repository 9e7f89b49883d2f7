using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Indexed triangles with per-vertex normals and optional colours and texture coordinates.
/// The index array is split into <see cref="SubMeshes"/>, one per material slot of a renderer.
/// Triangles wind so that <c>Cross(b - a, c - a)</c> points out of the front face.
/// Hosts cache uploaded copies by mesh and <see cref="Version"/>: call <see cref="MarkChanged"/>
/// after editing the arrays in place.
/// </summary>
public sealed class Mesh
{
    private SubMesh[] _subMeshes;

    public Mesh(Vector3[] vertices, Vector3[]? normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, SubMesh[]? subMeshes = null, string name = "Mesh")
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        Colors = colors;
        Uvs = uvs;
        _subMeshes = subMeshes ?? new[] { new SubMesh(0, indices.Length) };
        Validate();
        if (normals == null)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Color[]? Colors { get; private set; }

    public Vector2[]? Uvs { get; private set; }

    /// <summary>All triangles, submesh after submesh.</summary>
    public int[] Indices { get; private set; }

    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public int SubMeshCount => _subMeshes.Length;

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change, so uploaded copies know when they are stale.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<int> GetIndices(int subMesh)
    {
        var s = _subMeshes[subMesh];
        return Indices.AsSpan(s.IndexStart, s.IndexCount);
    }

    /// <summary>Replaces the geometry in one go.</summary>
    public void SetData(Vector3[] vertices, Vector3[]? normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, SubMesh[]? subMeshes = null)
    {
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        Colors = colors;
        Uvs = uvs;
        _subMeshes = subMeshes ?? new[] { new SubMesh(0, indices.Length) };
        Validate();
        if (normals == null)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
        Version++;
    }

    /// <summary>Tells caches that the arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        Normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = new Bounds(min, max);
    }

    private void Validate()
    {
        if (Normals.Length != Vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {Normals.Length} normals for {Vertices.Length} vertices.");
        }

        if (Colors != null && Colors.Length != Vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {Colors.Length} colours for {Vertices.Length} vertices.");
        }

        if (Uvs != null && Uvs.Length != Vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {Uvs.Length} texture coordinates for {Vertices.Length} vertices.");
        }

        if (Indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {Indices.Length} indices is not a whole number of triangles.");
        }

        foreach (var i in Indices)
        {
            if ((uint)i >= (uint)Vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is out of range for {Vertices.Length} vertices.");
            }
        }

        foreach (var s in _subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > Indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': submesh {s} does not fit {Indices.Length} indices.");
            }
        }
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles, {SubMeshCount} submeshes)";
}

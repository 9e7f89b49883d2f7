using System.Numerics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes piece by piece: boxes, cylinders, wheels, planes, ramps, cones, spheres
/// and other meshes, each placed by an optional transform. Pieces go into the current submesh;
/// <see cref="NextSubMesh"/> starts the next material slot. The static helpers make single pieces.
/// Faces are flat-shaded unless the shape is round.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;
    private bool _anyColor;
    private Matrix4x4 _xf = Matrix4x4.Identity;
    private Matrix4x4 _normalXf = Matrix4x4.Identity;
    private bool _mirrored;

    /// <summary>Colour of the vertices added from now on (white leaves the material's colour as is).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    /// <summary>Index of the submesh that pieces are going into.</summary>
    public int CurrentSubMesh => _subMeshes.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(position, _xf));
        var n = Vector3.TransformNormal(normal, _normalXf);
        _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(VertexColor);
        if (VertexColor != Color.White)
        {
            _anyColor = true;
        }

        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>
    /// A flat quad through a, b, c, d (in order around it), facing <paramref name="normal"/> whichever
    /// way round the corners are given. Texture coordinates run 0..<paramref name="uvSize"/> from a.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvSize)
    {
        var i0 = AddVertex(a, normal, Vector2.Zero);
        var i1 = AddVertex(b, normal, new Vector2(uvSize.X, 0));
        var i2 = AddVertex(c, normal, uvSize);
        var i3 = AddVertex(d, normal, new Vector2(0, uvSize.Y));
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
        {
            AddTriangle(i0, i1, i2);
            AddTriangle(i0, i2, i3);
        }
        else
        {
            AddTriangle(i0, i2, i1);
            AddTriangle(i0, i3, i2);
        }
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal) => AddQuad(a, b, c, d, normal, Vector2.One);

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var i0 = AddVertex(a, normal, Vector2.Zero);
        var i1 = AddVertex(b, normal, Vector2.UnitX);
        var i2 = AddVertex(c, normal, Vector2.One);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
        {
            AddTriangle(i0, i1, i2);
        }
        else
        {
            AddTriangle(i0, i2, i1);
        }
    }

    /// <summary>Closes the current submesh; what follows goes into the next material slot.</summary>
    public void NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
        _subMeshStart = _indices.Count;
    }

    /// <summary>
    /// A box centred on <paramref name="center"/>. With <paramref name="faceSubMeshes"/> each face gets
    /// its own submesh, in the order +X, -X, +Y, -Y, +Z, -Z (the last one left open for what follows).
    /// With <paramref name="uvTile"/> above 0 each face's texture coordinates are its size in metres
    /// divided by it, so a texture keeps its scale on any box; otherwise each face spans 0..1.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null, bool faceSubMeshes = false, float uvTile = 0f)
    {
        Placed(center, rotation, () =>
        {
            var h = size * 0.5f;
            for (var face = 0; face < 6; face++)
            {
                var axis = face / 2;
                var sign = face % 2 == 0 ? 1f : -1f;
                var n = axis switch
                {
                    0 => new Vector3(sign, 0, 0),
                    1 => new Vector3(0, sign, 0),
                    _ => new Vector3(0, 0, sign),
                };

                // Two edge directions spanning the face.
                var u = axis == 0 ? Vector3.UnitZ : Vector3.UnitX;
                var v = axis == 1 ? Vector3.UnitZ : Vector3.UnitY;
                var c = n * h;
                var du = u * h;
                var dv = v * h;
                var uv = uvTile > 0f ? new Vector2(Vector3.Dot(u, size) / uvTile, Vector3.Dot(v, size) / uvTile) : Vector2.One;
                AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n, uv);
                if (faceSubMeshes && face < 5)
                {
                    NextSubMesh();
                }
            }
        });
    }

    /// <summary>
    /// A cylinder along its local Y axis, centred on <paramref name="center"/>. With
    /// <paramref name="capsSubMesh"/> the side is one submesh and the two caps the next. A cap
    /// nobody can see (a post's foot on the ground, a trunk's top inside its leaves) is better
    /// left out with <paramref name="top"/> or <paramref name="bottom"/>: every triangle costs
    /// a software renderer time whether it shows or not.
    /// </summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 16, Quaternion? rotation = null, bool capsSubMesh = false, bool top = true, bool bottom = true)
    {
        segments = Math.Max(segments, 3);
        Placed(center, rotation, () =>
        {
            var hy = height * 0.5f;
            var ring = new int[(segments + 1) * 2];
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var u = (float)i / segments;
                ring[i * 2] = AddVertex((dir * radius) + new Vector3(0, -hy, 0), dir, new Vector2(u, 0));
                ring[(i * 2) + 1] = AddVertex((dir * radius) + new Vector3(0, hy, 0), dir, new Vector2(u, 1));
            }

            for (var i = 0; i < segments; i++)
            {
                int b0 = ring[i * 2], t0 = ring[(i * 2) + 1], b1 = ring[(i + 1) * 2], t1 = ring[((i + 1) * 2) + 1];
                OrientedTriangle(b0, t0, t1);
                OrientedTriangle(b0, t1, b1);
            }

            if (capsSubMesh)
            {
                NextSubMesh();
            }

            if (top)
            {
                AddDisc(new Vector3(0, hy, 0), radius, segments, Vector3.UnitY);
            }

            if (bottom)
            {
                AddDisc(new Vector3(0, -hy, 0), radius, segments, -Vector3.UnitY);
            }
        });
    }

    /// <summary>A flat disc at <paramref name="center"/> facing its local +Y axis.</summary>
    public void AddDisc(Vector3 center, float radius, int segments = 16, Quaternion? rotation = null)
    {
        segments = Math.Max(segments, 3);
        Placed(center, rotation, () => AddDisc(Vector3.Zero, radius, segments, Vector3.UnitY));
    }

    /// <summary>A cone standing on its base at <paramref name="baseCenter"/>, tip up its local Y axis.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments = 12, Quaternion? rotation = null, bool cap = true)
    {
        segments = Math.Max(segments, 3);
        Placed(baseCenter, rotation, () =>
        {
            var slope = radius / MathF.Max(height, 1e-6f);
            for (var i = 0; i < segments; i++)
            {
                var a0 = i * MathF.Tau / segments;
                var a1 = (i + 1) * MathF.Tau / segments;
                var am = (a0 + a1) * 0.5f;
                var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var dm = new Vector3(MathF.Sin(am), 0, MathF.Cos(am));
                var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
                var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
                var nm = Vector3.Normalize(dm + new Vector3(0, slope, 0));
                var v0 = AddVertex(d0 * radius, n0, new Vector2((float)i / segments, 0));
                var v1 = AddVertex(d1 * radius, n1, new Vector2((float)(i + 1) / segments, 0));
                var tip = AddVertex(new Vector3(0, height, 0), nm, new Vector2((i + 0.5f) / segments, 1));
                OrientedTriangle(v0, tip, v1);
            }

            if (cap)
            {
                AddDisc(Vector3.Zero, radius, segments, -Vector3.UnitY);
            }
        });
    }

    /// <summary>A smooth sphere of <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public void AddSphere(Vector3 center, float radius, int rings = 8, int segments = 12)
    {
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        Placed(center, null, () =>
        {
            var first = VertexCount;
            for (var r = 0; r <= rings; r++)
            {
                var phi = MathF.PI * r / rings;
                for (var s = 0; s <= segments; s++)
                {
                    var theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                    AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - ((float)r / rings)));
                }
            }

            var stride = segments + 1;
            for (var r = 0; r < rings; r++)
            {
                for (var s = 0; s < segments; s++)
                {
                    var a = first + (r * stride) + s;
                    var b = a + stride;
                    if (r > 0)
                    {
                        OrientedTriangle(a, b, a + 1);
                    }

                    if (r < rings - 1)
                    {
                        OrientedTriangle(a + 1, b, b + 1);
                    }
                }
            }
        });
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, with texture coordinates 0..<paramref name="uvTiling"/>.</summary>
    public void AddPlane(Vector3 center, float width, float depth, Vector2? uvTiling = null, int subdivisions = 1, Quaternion? rotation = null)
    {
        var tiling = uvTiling ?? Vector2.One;
        subdivisions = Math.Max(subdivisions, 1);
        Placed(center, rotation, () =>
        {
            var first = VertexCount;
            for (var z = 0; z <= subdivisions; z++)
            {
                for (var x = 0; x <= subdivisions; x++)
                {
                    var fx = (float)x / subdivisions;
                    var fz = (float)z / subdivisions;
                    AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx * tiling.X, fz * tiling.Y));
                }
            }

            var stride = subdivisions + 1;
            for (var z = 0; z < subdivisions; z++)
            {
                for (var x = 0; x < subdivisions; x++)
                {
                    var a = first + (z * stride) + x;
                    OrientedTriangle(a, a + stride, a + stride + 1);
                    OrientedTriangle(a, a + stride + 1, a + 1);
                }
            }
        });
    }

    /// <summary>
    /// A wedge on the ground: low edge at local -Z, rising to <paramref name="height"/> at +Z, with a
    /// vertical back face. Drive up it along +Z.
    /// </summary>
    public void AddRamp(Vector3 center, float width, float height, float length, Quaternion? rotation = null)
    {
        Placed(center, rotation, () =>
        {
            float hx = width * 0.5f, hz = length * 0.5f;
            var fl = new Vector3(-hx, 0, -hz);
            var fr = new Vector3(hx, 0, -hz);
            var bl = new Vector3(-hx, 0, hz);
            var br = new Vector3(hx, 0, hz);
            var tl = new Vector3(-hx, height, hz);
            var tr = new Vector3(hx, height, hz);
            var slope = Vector3.Normalize(new Vector3(0, length, -height));
            AddQuad(fl, fr, tr, tl, slope, new Vector2(1, MathF.Max(1, MathF.Round(length / MathF.Max(width, 0.01f)))));
            AddQuad(bl, br, tr, tl, Vector3.UnitZ);
            AddQuad(fl, fr, br, bl, -Vector3.UnitY);
            AddFlatTriangle(fl, bl, tl, -Vector3.UnitX);
            AddFlatTriangle(fr, br, tr, Vector3.UnitX);
        });
    }

    /// <summary>Appends all of <paramref name="mesh"/>'s triangles to the current submesh.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            AddSubMesh(mesh, s, transform);
        }
    }

    /// <summary>Appends one submesh of <paramref name="mesh"/>, moved by <paramref name="transform"/>, to the current submesh.</summary>
    public void AddSubMesh(Mesh mesh, int subMesh, Matrix4x4 transform)
    {
        var saved = (_xf, _normalXf, _mirrored);
        SetTransform(transform * _xf);
        var map = new Dictionary<int, int>();
        var colorBefore = VertexColor;
        var idx = mesh.GetIndices(subMesh);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Remap(mesh, idx[i], map);
            var b = Remap(mesh, idx[i + 1], map);
            var c = Remap(mesh, idx[i + 2], map);
            AddTriangle(a, b, c);
        }

        VertexColor = colorBefore;
        (_xf, _normalXf, _mirrored) = saved;
    }

    private int Remap(Mesh mesh, int source, Dictionary<int, int> map)
    {
        if (map.TryGetValue(source, out var existing))
        {
            return existing;
        }

        var tint = mesh.Colors != null ? mesh.Colors[source] : Color.White;
        VertexColor = tint;
        var uv = mesh.Uvs != null ? mesh.Uvs[source] : Vector2.Zero;
        var v = AddVertex(mesh.Vertices[source], mesh.Normals[source], uv);
        map[source] = v;
        return v;
    }

    public Mesh Build(string name = "Mesh")
    {
        var subs = new List<SubMesh>(_subMeshes) { new SubMesh(_subMeshStart, _indices.Count - _subMeshStart) };
        return new Mesh(
            _positions.ToArray(),
            _normals.ToArray(),
            _indices.ToArray(),
            _anyColor ? _colors.ToArray() : null,
            _uvs.ToArray(),
            subs.ToArray(),
            name);
    }

    // ---------------------------------------------------------------- one-piece meshes

    public static Mesh Box(Vector3 size, bool faceSubMeshes = false)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, null, faceSubMeshes);
        return b.Build("Box");
    }

    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    public static Mesh Cylinder(float radius, float height, int segments = 16, bool capsSubMesh = false)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, segments, null, capsSubMesh);
        return b.Build("Cylinder");
    }

    /// <summary>A wheel turning about local X: submesh 0 the tread, submesh 1 the two hub faces.</summary>
    public static Mesh Wheel(float radius, float width, int segments = 16)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, width, segments, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), capsSubMesh: true);
        return b.Build("Wheel");
    }

    public static Mesh Plane(float width, float depth, Vector2? uvTiling = null, int subdivisions = 1)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, width, depth, uvTiling, subdivisions);
        return b.Build("Plane");
    }

    /// <summary>An upright rectangle in the XY plane facing -Z, so a camera looking along +Z sees its front.</summary>
    public static Mesh Quad(float width, float height, Vector2? uvTiling = null)
    {
        var b = new MeshBuilder();
        float hx = width * 0.5f, hy = height * 0.5f;
        b.AddQuad(new Vector3(-hx, -hy, 0), new Vector3(hx, -hy, 0), new Vector3(hx, hy, 0), new Vector3(-hx, hy, 0), -Vector3.UnitZ, uvTiling ?? Vector2.One);
        return b.Build("Quad");
    }

    public static Mesh Ramp(float width, float height, float length)
    {
        var b = new MeshBuilder();
        b.AddRamp(Vector3.Zero, width, height, length);
        return b.Build("Ramp");
    }

    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        var b = new MeshBuilder();
        b.AddCone(Vector3.Zero, radius, height, segments);
        return b.Build("Cone");
    }

    public static Mesh Sphere(float radius, int rings = 8, int segments = 12)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>
    /// Joins meshes into one. With <paramref name="keepSubMeshes"/> submesh k of the result holds
    /// submesh k of every part (parts with fewer slots add nothing there); otherwise one submesh.
    /// </summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, bool keepSubMeshes = true, string name = "Merged")
    {
        var list = parts.ToList();
        var b = new MeshBuilder();
        var slots = keepSubMeshes ? list.Count == 0 ? 1 : list.Max(p => p.Mesh.SubMeshCount) : 1;
        for (var s = 0; s < slots; s++)
        {
            if (s > 0)
            {
                b.NextSubMesh();
            }

            foreach (var (mesh, xf) in list)
            {
                if (!keepSubMeshes)
                {
                    b.AddMesh(mesh, xf);
                }
                else if (s < mesh.SubMeshCount)
                {
                    b.AddSubMesh(mesh, s, xf);
                }
            }
        }

        return b.Build(name);
    }

    // ---------------------------------------------------------------- helpers

    private void AddDisc(Vector3 center, float radius, int segments, Vector3 normal)
    {
        var c = AddVertex(center, normal, new Vector2(0.5f, 0.5f));
        var rim = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            rim[i] = AddVertex(center + (d * radius), normal, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
        }

        for (var i = 0; i < segments; i++)
        {
            OrientedTriangle(c, rim[i], rim[i + 1]);
        }
    }

    /// <summary>Adds a triangle wound to face the way its vertices' normals point.</summary>
    private void OrientedTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        var n = _normals[a] + _normals[b] + _normals[c];

        // Positions are already transformed, so undo AddTriangle's own mirroring flip.
        var outward = Vector3.Dot(face, n) >= 0;
        if (outward != _mirrored)
        {
            AddTriangle(a, b, c);
        }
        else
        {
            AddTriangle(a, c, b);
        }
    }

    private void Placed(Vector3 offset, Quaternion? rotation, Action build)
    {
        var saved = (_xf, _normalXf, _mirrored);
        var local = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(offset);
        SetTransform(local * _xf);
        try
        {
            build();
        }
        finally
        {
            (_xf, _normalXf, _mirrored) = saved;
        }
    }

    private void SetTransform(Matrix4x4 m)
    {
        _xf = m;
        _mirrored = m.GetDeterminant() < 0;
        _normalXf = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }
}

/*
 * Checks the meshes MeshBuilder generates, both as indexed data and as geometry. One table of
 * named shapes drives two theories: Make turns the name into a mesh, which is then tested for
 * index range, slot layout, unit normals, bounds and outward winding. The remaining tests build
 * their own input, because tiling, merging, vertex colours and the checks made by Mesh itself need
 * specific arguments. No mesh is shared between tests, so a test may alter the one it built.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Tests.Engine.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Pairs a shape name with its expected submesh count: a box split by face gives 6, one per
    /// side, and a cylinder with separate caps gives 2. A new entry also needs an arm in Make,
    /// which throws on unknown names, and has to be convex for the winding test to hold.
    /// </summary>
    public static TheoryData<string, int> ClosedShapes => new()
    {
        { "box", 1 },
        { "box-faces", 6 },
        { "cylinder", 1 },
        { "cylinder-caps", 2 },
        { "wheel", 2 },
        { "cone", 1 },
        { "sphere", 1 },
        { "ramp", 1 },
        { "mirrored-merge", 2 },
    };

    /// <summary>
    /// The mirrored case scales x by -1, which reverses triangle orientation, and then moves the
    /// wheel to x = 2, since System.Numerics applies the left matrix of a product first.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(2f, 1f, 4f),
        "box-faces" => MeshBuilder.Box(new Vector3(2f, 1f, 4f), faceSubMeshes: true),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 10),
        "cylinder-caps" => MeshBuilder.Cylinder(0.5f, 2f, 10, capsSubMesh: true),
        "wheel" => MeshBuilder.Wheel(0.4f, 0.3f, 12),
        "cone" => MeshBuilder.Cone(0.3f, 0.8f, 9),
        "sphere" => MeshBuilder.Sphere(1.5f, 6, 10),
        "ramp" => MeshBuilder.Ramp(3f, 1f, 5f),

        // A mirroring transform must not turn faces inside out.
        "mirrored-merge" => MeshBuilder.Merge(new[] { (MeshBuilder.Wheel(0.4f, 0.3f, 8), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2f, 0f, 0f)) }),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_valid_indexed_meshes_with_the_expected_slots(string shape, int subMeshes)
    {
        var mesh = Make(shape);

        Assert.Equal(subMeshes, mesh.SubMeshCount);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));

        // The submeshes cover every index once, in order.
        var next = 0;
        // next holds where the coming submesh has to start. A gap or overlap fails inside the
        // loop, and an uncovered tail fails in the comparison after it.
        foreach (var s in mesh.SubMeshes)
        {
            Assert.Equal(next, s.IndexStart);
            Assert.True(s.IndexCount > 0, $"{shape}: empty submesh");
            next += s.IndexCount;
        }

        Assert.Equal(mesh.Indices.Length, next);
        foreach (var v in mesh.Vertices)
        {
            // The 1e-5 margin absorbs float rounding, so a vertex lying exactly on the bounds
            // still passes.
            Assert.True(v.X >= mesh.Bounds.Min.X - 1e-5f && v.X <= mesh.Bounds.Max.X + 1e-5f);
            Assert.True(v.Y >= mesh.Bounds.Min.Y - 1e-5f && v.Y <= mesh.Bounds.Max.Y + 1e-5f);
            Assert.True(v.Z >= mesh.Bounds.Min.Z - 1e-5f && v.Z <= mesh.Bounds.Max.Z + 1e-5f);
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Every_face_winds_and_points_outward(string shape, int subMeshes)
    {
        // The shared table also supplies a slot count, which this test has to accept as a
        // parameter but does not need.
        _ = subMeshes;
        var mesh = Make(shape);
        // Every shape here is convex, so the vertices' average is inside it.
        var centre = mesh.Vertices.Aggregate(Vector3.Zero, Vector3.Add) / mesh.VertexCount;
        var i = mesh.Indices;
        for (var t = 0; t < i.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[i[t]], b = mesh.Vertices[i[t + 1]], c = mesh.Vertices[i[t + 2]];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, and its length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction, so its dot products would be about zero
            // and fail the strict comparisons below.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var normals = mesh.Normals[i[t]] + mesh.Normals[i[t + 1]] + mesh.Normals[i[t + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{shape}: triangle {t / 3} winds against its normals");
            // The check above ties winding to the stored normals; this one ties it to the shape. A
            // mesh with both winding and normals flipped would pass the first and fail here.
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_plane_faces_up_and_tiles_its_texture_coordinates()
    {
        var plane = MeshBuilder.Plane(10f, 4f, new Vector2(5f, 2f), subdivisions: 2);

        // Two subdivisions per side give a 3 by 3 grid of vertices, hence 9, and 2 by 2 cells of
        // two triangles, hence 8.
        Assert.Equal(9, plane.VertexCount);
        Assert.Equal(8, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-5f, 0f, -2f), plane.Bounds.Min);
        Assert.Equal(new Vector3(5f, 0f, 2f), plane.Bounds.Max);
        // Folding with Max finds the largest u and v, which equal the tiling passed in: 5 repeats
        // along x and 2 along z.
        Assert.Equal(new Vector2(5f, 2f), plane.Uvs!.Aggregate(Vector2.Zero, Vector2.Max));
        for (var t = 0; t < plane.Indices.Length; t += 3)
        {
            var v = plane.Vertices;
            var face = Vector3.Cross(v[plane.Indices[t + 1]] - v[plane.Indices[t]], v[plane.Indices[t + 2]] - v[plane.Indices[t]]);
            Assert.True(face.Y > 0);
        }
    }

    [Fact]
    public void Merging_keeps_slot_k_of_every_part_in_slot_k_and_moves_the_parts()
    {
        var box = MeshBuilder.Box(1f, 1f, 1f);
        var wheel = MeshBuilder.Wheel(0.5f, 0.2f, 8);
        var merged = MeshBuilder.Merge(new[]
        {
            (box, Matrix4x4.CreateTranslation(10f, 0f, 0f)),
            (wheel, Matrix4x4.Identity),
        });

        Assert.Equal(2, merged.SubMeshCount);
        // The box has a single slot, so it joins the wheel's slot 0, and slot 1 holds the wheel's
        // second submesh alone.
        Assert.Equal(box.TriangleCount + wheel.SubMeshes[0].TriangleCount, merged.SubMeshes[0].TriangleCount);
        Assert.Equal(wheel.SubMeshes[1].TriangleCount, merged.SubMeshes[1].TriangleCount);
        // The unit box reaches 0.5 from its centre, so moving it by 10 puts its far side at 10.5,
        // well beyond the unmoved wheel.
        Assert.Equal(10.5f, merged.Bounds.Max.X, 4);

        var flat = MeshBuilder.Merge(new[] { (box, Matrix4x4.Identity), (wheel, Matrix4x4.Identity) }, keepSubMeshes: false);
        Assert.Equal(1, flat.SubMeshCount);
        Assert.Equal(box.TriangleCount + wheel.TriangleCount, flat.TriangleCount);
    }

    [Fact]
    public void Vertex_colours_are_kept_only_when_some_are_not_white()
    {
        var plain = new MeshBuilder();
        plain.AddBox(Vector3.Zero, Vector3.One);
        Assert.Null(plain.Build().Colors);

        var tinted = new MeshBuilder();
        tinted.AddBox(Vector3.Zero, Vector3.One);
        // The colour applies to geometry added after it is set, so the first box stays white and
        // the second turns red.
        tinted.VertexColor = Color.Red;
        tinted.AddBox(new Vector3(2f, 0f, 0f), Vector3.One);
        var mesh = tinted.Build();
        Assert.NotNull(mesh.Colors);
        // A box has four vertices on each of its six faces, so one red box accounts for 24.
        Assert.Equal(24, mesh.Colors!.Count(c => c == Color.Red));
    }

    /// <summary>
    /// The first case is not a multiple of three; the second is, but index 5 lies past the three
    /// vertices.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 5 })]
    public void A_mesh_refuses_indices_that_do_not_make_triangles_over_its_vertices(int[] indices)
    {
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        Assert.Throws<ArgumentException>(() => new Mesh(verts, null, indices));
    }

    [Fact]
    public void Changing_a_mesh_bumps_its_version_and_bounds()
    {
        var mesh = MeshBuilder.Box(1f, 1f, 1f);
        var v = mesh.Version;
        mesh.Vertices[0] = new Vector3(5f, 0f, 0f);
        // Writing into the vertex array goes straight to the data, so this call is what brings the
        // version and bounds up to date.
        mesh.MarkChanged();

        Assert.True(mesh.Version > v);
        Assert.Equal(5f, mesh.Bounds.Max.X);
    }
}

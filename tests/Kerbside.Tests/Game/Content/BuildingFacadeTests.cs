using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Game.Content;

/// <summary>Windows are single panels on the walls: each must face out and stand clear of its wall, or it is culled or hidden.</summary>
public sealed class BuildingFacadeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(90f)]
    public void Every_window_faces_away_from_its_wall_and_stands_in_front_of_it(float yaw)
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        var materials = new LevelMaterials();
        var pieces = new Pieces(rt, rt.CreateObject("Level"), materials);
        var center = new Vector3(10f, 0f, -4f);
        var size = new Vector3(12f, 9f, 8f);
        pieces.Building(center, size, yaw, LevelColors.Parse("beige", LevelColors.Concrete), null);
        var mesh = pieces.Batch.For(materials.Solid).Build();

        var toLocal = Quaternion.Inverse(LevelMath.YawRotation(yaw));
        var windows = 0;
        var windings = new HashSet<bool>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var p0 = mesh.Vertices[a];
            var facing = mesh.Normals[a];

            // Culling keeps the faces wound the way the walls are.
            windings.Add(Vector3.Dot(Vector3.Cross(mesh.Vertices[b] - p0, mesh.Vertices[c] - p0), facing) > 0f);
            if (mesh.Colors![a] != LevelColors.Glass)
            {
                continue;
            }

            windows++;

            // In the building's own frame the panel lies just outside one wall and faces along its outward axis.
            var local = Vector3.Transform(((p0 + mesh.Vertices[b] + mesh.Vertices[c]) / 3f) - center, toLocal);
            var n = Vector3.Transform(facing, toLocal);
            var alongX = MathF.Abs(n.X) > 0.99f;
            Assert.True(alongX || MathF.Abs(n.Z) > 0.99f, $"window normal {n} is not a wall's");
            var outward = alongX ? local.X * n.X : local.Z * n.Z;
            var halfDepth = (alongX ? size.X : size.Z) * 0.5f;
            Assert.InRange(outward - halfDepth, 0.01f, 0.1f);
        }

        Assert.True(windows > 20, $"only {windows} window triangles");
        Assert.Single(windings);
    }
}

/*
 * Builds one parked car into a batched mesh and walks its triangles, picking out wheel faces by
 * vertex colour and normal. Positions and normals are turned back into the car's own frame, so the
 * same check holds at each yaw.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Game.Content;

/// <summary>A parked car's wheels keep only the faces seen from outside: a hub or tyre face turned towards the body would be culled and leave a hole.</summary>
public sealed class ParkedCarWheelTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(37f)]
    [InlineData(-90f)]
    public void Hubs_and_tyre_faces_look_away_from_the_car(float yaw)
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        var materials = new LevelMaterials();
        var pieces = new Pieces(rt, rt.CreateObject("Level"), materials);
        var center = new Vector3(-3f, 0f, 7f);
        pieces.ParkedCar(center, yaw, "sedan", LevelColors.Parse("red", LevelColors.Concrete), null);
        var mesh = pieces.Batch.For(materials.Solid).Build();

        // Undoing the yaw makes local X the car's sideways axis, with its sign telling left from
        // right.
        var toLocal = Quaternion.Inverse(LevelMath.YawRotation(yaw));
        int hubs = 0, tyreFaces = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Indices[t];
            var color = mesh.Colors![a];
            if (color != LevelColors.Metal && color != LevelColors.Tyre)
            {
                continue;
            }

            var n = Vector3.Transform(mesh.Normals[a], toLocal);
            if (MathF.Abs(n.X) < 0.99f)
            {
                continue; // the tread
            }

            var p = (mesh.Vertices[a] + mesh.Vertices[mesh.Indices[t + 1]] + mesh.Vertices[mesh.Indices[t + 2]]) / 3f;
            var local = Vector3.Transform(p - center, toLocal);
            // A face on the left, at negative x, must have a normal with negative x too; a
            // positive one would look towards the body.
            Assert.True(MathF.Sign(n.X) == MathF.Sign(local.X), $"a {(color == LevelColors.Metal ? "hub" : "tyre")} face at x {local.X:0.00} faces {n}");
            if (color == LevelColors.Metal)
            {
                hubs++;
            }
            else
            {
                tyreFaces++;
            }
        }

        // Exact triangle counts, 32 for hubs and 40 for tyre faces, catch missing faces, which the
        // loop alone would not notice.
        Assert.Equal(4 * 8, hubs);
        Assert.Equal(4 * 10, tyreFaces);
    }
}

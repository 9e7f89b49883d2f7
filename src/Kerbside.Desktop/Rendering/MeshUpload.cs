using System.Numerics;
using Raylib_cs;
using Color = Kerbside.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Copies triangles to the GPU as raylib meshes. Raylib indexes with 16 bits, so big inputs are
/// cut into chunks of at most 65535 vertices. Winding is reversed on the way: this game's front
/// faces wind the other way round from GL's once the view has mirrored them.
/// </summary>
internal static unsafe class MeshUpload
{
    public const int MaxVertices = 65535;

    /// <summary>Triangles of <paramref name="indices"/> over the given vertex arrays, in as many chunks as it takes.</summary>
    public static List<RlMesh> Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, ReadOnlySpan<int> indices)
    {
        var result = new List<RlMesh>();
        if (indices.Length < 3)
        {
            return result;
        }

        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var chunk = new List<int>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (used.Count + 3 > MaxVertices)
            {
                result.Add(Make(positions, normals, uvs, colors, used, chunk));
                foreach (var v in used)
                {
                    remap[v] = -1;
                }

                used.Clear();
                chunk.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var src = indices[t + k];
                if (remap[src] < 0)
                {
                    remap[src] = used.Count;
                    used.Add(src);
                }

                chunk.Add(remap[src]);
            }
        }

        if (chunk.Count > 0)
        {
            result.Add(Make(positions, normals, uvs, colors, used, chunk));
        }

        return result;
    }

    public static void Unload(List<RlMesh> meshes)
    {
        foreach (var m in meshes)
        {
            Raylib.UnloadMesh(m);
        }

        meshes.Clear();
    }

    private static RlMesh Make(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, List<int> used, List<int> tris)
    {
        var m = new RlMesh(used.Count, tris.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var hasColors = colors.Length == positions.Length && colors.Length > 0;
        if (hasColors)
        {
            m.AllocColors();
        }

        var pv = m.VerticesAs<Vector3>();
        var nv = m.NormalsAs<Vector3>();
        var tv = m.TexCoordsAs<Vector2>();
        for (var i = 0; i < used.Count; i++)
        {
            var s = used[i];
            pv[i] = positions[s];
            nv[i] = normals[s];
            tv[i] = uvs.Length == positions.Length ? uvs[s] : Vector2.Zero;
        }

        if (hasColors)
        {
            var cv = m.ColorsAs<byte>();
            for (var i = 0; i < used.Count; i++)
            {
                var c = colors[used[i]];
                cv[i * 4] = RlConvert.ToByte(c.R);
                cv[(i * 4) + 1] = RlConvert.ToByte(c.G);
                cv[(i * 4) + 2] = RlConvert.ToByte(c.B);
                cv[(i * 4) + 3] = RlConvert.ToByte(c.A);
            }
        }

        var iv = m.IndicesAs<ushort>();
        for (var i = 0; i + 2 < tris.Count; i += 3)
        {
            iv[i] = (ushort)tris[i];
            iv[i + 1] = (ushort)tris[i + 2];
            iv[i + 2] = (ushort)tris[i + 1];
        }

        Raylib.UploadMesh(ref m, false);

        // Only the index pointer is read when drawing (to pick indexed drawing); the rest can go.
        Raylib.MemFree(m.Vertices);
        m.Vertices = null;
        Raylib.MemFree(m.Normals);
        m.Normals = null;
        Raylib.MemFree(m.TexCoords);
        m.TexCoords = null;
        if (m.Colors != null)
        {
            Raylib.MemFree(m.Colors);
            m.Colors = null;
        }

        return m;
    }
}

using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>Static geometry of one material, layer and ground cell merged into world-space chunks.</summary>
internal sealed class StaticBatch
{
    public StaticBatch(Material material, int layer, Bounds bounds, List<RlMesh> chunks, int members)
    {
        Material = material;
        Layer = layer;
        Bounds = bounds;
        Chunks = chunks;
        Members = members;
    }

    public Material Material { get; }

    public int Layer { get; }

    public Bounds Bounds { get; }

    public List<RlMesh> Chunks { get; }

    /// <summary>Renderer submeshes merged into it.</summary>
    public int Members { get; }
}

using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Color = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Merges the static renderers into a few big meshes, one per material, layer and 128 m ground cell,
/// so a scene's fixed geometry costs a handful of draw calls. Rebuilt when the registry's static
/// version moves and something batched has really changed. A static renderer that changes after
/// its scene was batched (shown, hidden, given another mesh or material) is taken out of the
/// batches for good and drawn on its own, so one blinking sign cannot cause a rebuild every frame.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private const float CellSize = 128f;

    private readonly List<StaticBatch> _batches = new();
    private readonly Dictionary<MeshRenderer, (bool Drawn, int Version)> _record = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _demoted = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _demotedList = new();
    private int _version = -1;
    private object? _scene;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Static renderers drawn one by one, since they changed after batching.</summary>
    public IReadOnlyList<MeshRenderer> Demoted => _demotedList;

    public int Rebuilds { get; private set; }

    public void Sync(Runtime runtime, RenderRegistry registry)
    {
        var scene = runtime.Scenes.Active;
        if (registry.StaticVersion == _version && ReferenceEquals(scene, _scene))
        {
            return;
        }

        _version = registry.StaticVersion;
        var sceneChanged = !ReferenceEquals(scene, _scene);
        _scene = scene;
        if (sceneChanged)
        {
            _demoted.Clear();
        }

        if (!sceneChanged && !NeedsRebuild(registry))
        {
            return;
        }

        Rebuild(registry);
    }

    private bool NeedsRebuild(RenderRegistry registry)
    {
        var rebuild = false;
        var seen = 0;
        foreach (var r in registry.StaticRenderers)
        {
            if (_demoted.Contains(r))
            {
                continue;
            }

            if (_record.TryGetValue(r, out var was))
            {
                seen++;
                if (was.Drawn != r.IsDrawn || was.Version != r.Version)
                {
                    _demoted.Add(r);
                    rebuild = true;
                }
            }
            else if (r.IsDrawn)
            {
                // New static geometry joins the batches.
                rebuild = true;
            }
        }

        // Fewer of the recorded ones are left: some were destroyed.
        return rebuild || seen != _record.Count;
    }

    private void Rebuild(RenderRegistry registry)
    {
        Clear();
        Rebuilds++;
        var groups = new Dictionary<(Material, int, int, int), Group>();
        foreach (var r in registry.StaticRenderers)
        {
            if (_demoted.Contains(r))
            {
                continue;
            }

            _record[r] = (r.IsDrawn, r.Version);
            if (!r.IsDrawn)
            {
                continue;
            }

            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var center = MeshRenderer.TransformBounds(mesh.Bounds, world).Center;
            var cx = (int)MathF.Floor(center.X / CellSize);
            var cz = (int)MathF.Floor(center.Z / CellSize);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0)
                {
                    continue;
                }

                var key = (r.MaterialFor(s), r.Object.Layer, cx, cz);
                if (!groups.TryGetValue(key, out var g))
                {
                    g = new Group();
                    groups[key] = g;
                }

                g.Add(mesh, s, world);
            }
        }

        foreach (var ((material, layer, _, _), g) in groups)
        {
            var chunks = MeshUpload.Upload(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Positions),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Normals),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Uvs),
                g.AnyColor ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Colors) : default,
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(g.Indices));
            _batches.Add(new StaticBatch(material, layer, new Bounds(g.Min, g.Max), chunks, g.Members));
        }

        _demotedList.Clear();
        foreach (var r in registry.StaticRenderers)
        {
            if (_demoted.Contains(r))
            {
                _demotedList.Add(r);
            }
        }

        _demoted.IntersectWith(_demotedList);
    }

    private void Clear()
    {
        foreach (var b in _batches)
        {
            MeshUpload.Unload(b.Chunks);
        }

        _batches.Clear();
        _record.Clear();
    }

    public void Dispose() => Clear();

    /// <summary>World-space vertices of one batch being gathered.</summary>
    private sealed class Group
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public bool AnyColor;
        public int Members;
        private int[] _remap = Array.Empty<int>();

        public void Add(Mesh mesh, int subMesh, Matrix4x4 world)
        {
            Members++;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var mirrored = world.GetDeterminant() < 0;
            if (_remap.Length < mesh.VertexCount)
            {
                _remap = new int[mesh.VertexCount];
            }

            Array.Fill(_remap, -1, 0, mesh.VertexCount);
            var idx = mesh.GetIndices(subMesh);
            var hasColors = mesh.Colors != null;
            AnyColor |= hasColors;
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = Map(mesh, idx[i], world, normalMatrix, hasColors);
                var b = Map(mesh, idx[i + 1], world, normalMatrix, hasColors);
                var c = Map(mesh, idx[i + 2], world, normalMatrix, hasColors);
                Indices.Add(a);
                Indices.Add(mirrored ? c : b);
                Indices.Add(mirrored ? b : c);
            }
        }

        private int Map(Mesh mesh, int source, Matrix4x4 world, Matrix4x4 normalMatrix, bool hasColors)
        {
            var existing = _remap[source];
            if (existing >= 0)
            {
                return existing;
            }

            var p = Vector3.Transform(mesh.Vertices[source], world);
            Positions.Add(p);
            Min = Vector3.Min(Min, p);
            Max = Vector3.Max(Max, p);
            var n = Vector3.TransformNormal(mesh.Normals[source], normalMatrix);
            Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            Uvs.Add(mesh.Uvs != null ? mesh.Uvs[source] : Vector2.Zero);
            Colors.Add(hasColors ? mesh.Colors![source] : Color.White);
            _remap[source] = Positions.Count - 1;
            return Positions.Count - 1;
        }
    }
}

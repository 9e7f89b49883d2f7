/*
 * Keeps GPU copies of engine meshes between frames, keyed by mesh object and filled one submesh at
 * a time on request. Get drops the whole entry when the mesh's version differs, and stamps it with
 * the caller's frame number, which Trim reads to find idle entries. The cache owns the lists it
 * returns: unloading empties them, so don't hold one past a Trim or version change.
 */
using Kerbside.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>Each engine mesh uploaded once per version, one chunk list per submesh; unused ones are let go after a while.</summary>
internal sealed class MeshCache : IDisposable
{
    private const long KeepFrames = 600;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    public int Count => _entries.Count;

    public List<RlMesh> Get(Mesh mesh, int subMesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var e) || e.Version != mesh.Version)
        {
            if (e != null)
            {
                e.Unload();
            }

            // Slots start null, so each submesh is uploaded again only when next requested.
            e = new Entry(mesh.Version, new List<RlMesh>?[mesh.SubMeshCount]);
            _entries[mesh] = e;
        }

        e.LastUsed = frame;
        var chunks = e.SubMeshes[subMesh];
        // Under three indices gives an empty list, not null, so that result is cached too.
        if (chunks == null)
        {
            chunks = MeshUpload.Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.GetIndices(subMesh));
            e.SubMeshes[subMesh] = chunks;
        }

        return chunks;
    }

    /// <summary>Unloads meshes not drawn for a while (a scene that has gone).</summary>
    public void Trim(long frame)
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
        {
            // Strictly greater: a mesh last used at frame 100 survives a trim at 700 but not at
            // 701.
            if (frame - e.LastUsed > KeepFrames)
            {
                e.Unload();
                _stale.Add(mesh);
            }
        }

        foreach (var m in _stale)
        {
            _entries.Remove(m);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            e.Unload();
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public Entry(int version, List<RlMesh>?[] subMeshes)
        {
            Version = version;
            SubMeshes = subMeshes;
        }

        public int Version { get; }

        public List<RlMesh>?[] SubMeshes { get; }

        public long LastUsed { get; set; }

        public void Unload()
        {
            foreach (var s in SubMeshes)
            {
                if (s != null)
                {
                    MeshUpload.Unload(s);
                }
            }
        }
    }
}

/*
 * Keeps a set of merged meshes in step with the static renderers of a RenderRegistry. Sync
 * compares the registry's version and the active scene with those of its last run, lets
 * NeedsRebuild check the renderers against _record, and calls Rebuild if something differs.
 * Rebuild gathers triangles into Groups, cuts hidden ground while the groups are still plain
 * lists, then compacts and uploads them as StaticBatch objects. _record, _occluders and _demoted
 * carry state from one Sync to the next; Clear empties the first two along with the batches, but
 * _demoted outlives it.
 */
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
/// Flat ground layers hidden under opaque ones are cut out (<see cref="FlatOcclusion"/>); should
/// a material that hides one stop being opaque, the batches are built again.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>
    /// Side of a square cell in world units along X and Z; height plays no part.
    /// </summary>
    private const float CellSize = 64f;

    private readonly List<StaticBatch> _batches = new();
    /// <summary>
    /// What each static renderer looked like at the last rebuild. Hidden ones are recorded too, so
    /// showing one later counts as a change and demotes it; demoted ones are left out.
    /// </summary>
    private readonly Dictionary<MeshRenderer, (bool Drawn, int Version)> _record = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _demoted = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _demotedList = new();
    /// <summary>
    /// The materials that justified a cut, with the texture each had at that moment, for
    /// OccludersChanged to compare.
    /// </summary>
    private readonly List<(Material Material, string? Texture)> _occluders = new();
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
            // Material changes are looked for here because they need not move the static version,
            // yet they can expose ground that was cut away.
            if (OccludersChanged())
            {
                Rebuild(registry);
            }

            return;
        }

        _version = registry.StaticVersion;
        var sceneChanged = !ReferenceEquals(scene, _scene);
        _scene = scene;
        if (sceneChanged)
        {
            // Demotion lasts only as long as the scene: after a change every drawn static renderer
            // gets a fresh chance to be batched.
            _demoted.Clear();
        }

        if (!sceneChanged && !NeedsRebuild(registry))
        {
            return;
        }

        Rebuild(registry);
    }

    /// <summary>
    /// Besides answering, this adds changed renderers to _demoted, so it must walk the whole list:
    /// stopping at the first difference would leave later changes undemoted, and Rebuild would
    /// merge them again.
    /// </summary>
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
                // Counted even when the renderer is demoted just below, so that the final
                // comparison reveals only recorded renderers that are missing from the registry.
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
        // Unloads the old chunks before new ones are made, so a StaticBatch taken from Batches
        // earlier must not be drawn after this.
        Clear();
        Rebuilds++;
        var groups = new Dictionary<(Material, int, int, int), Group>();
        foreach (var r in registry.StaticRenderers)
        {
            if (_demoted.Contains(r))
            {
                continue;
            }

            // Recorded before the IsDrawn test so that hidden renderers get an entry as well.
            _record[r] = (r.IsDrawn, r.Version);
            if (!r.IsDrawn)
            {
                continue;
            }

            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, world);
            var (cx, cz) = CellOf(bounds.Center);

            // A renderer spread over several cells (a whole level's props in one mesh) is split
            // by triangle, so that what is behind the camera is culled before its vertices are.
            var split = CellOf(bounds.Min) != CellOf(bounds.Max);
            Vector3[]? placed = null;
            if (split)
            {
                // World positions used only to choose a cell for each triangle; Group.Add
                // transforms the vertices it takes by itself.
                placed = new Vector3[mesh.VertexCount];
                for (var v = 0; v < placed.Length; v++)
                {
                    placed[v] = Vector3.Transform(mesh.Vertices[v], world);
                }
            }

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0)
                {
                    continue;
                }

                var material = r.MaterialFor(s);
                if (!split)
                {
                    // The bounds lie within one cell here, so null asks for all the submesh's
                    // triangles.
                    GroupFor(groups, (material, r.Object.Layer, cx, cz)).Add(mesh, s, world, null);
                    continue;
                }

                var idx = mesh.GetIndices(s);
                var byCell = new Dictionary<(int, int), List<int>>();
                for (var t = 0; t + 2 < idx.Length; t += 3)
                {
                    // The two triangles of a quad stay together (flat ground quads are cut as quads).
                    var pair = t + 5 < idx.Length && SharesEdge(idx, t, t + 3);
                    var centre = placed![idx[t]] + placed[idx[t + 1]] + placed[idx[t + 2]];
                    if (pair)
                    {
                        centre += placed[idx[t + 3]] + placed[idx[t + 4]] + placed[idx[t + 5]];
                    }

                    // Six corners are averaged for a pair, three for a lone triangle. In a quad
                    // indexed 0,1,2, 0,2,3 corners 0 and 2 count twice, which still gives the
                    // exact centre of a parallelogram.
                    var cell = CellOf(centre / (pair ? 6f : 3f));
                    if (!byCell.TryGetValue(cell, out var list))
                    {
                        list = new List<int>();
                        byCell[cell] = list;
                    }

                    list.Add(t);
                    if (pair)
                    {
                        list.Add(t + 3);
                        // Together with the loop's own step this moves on six indices, past both
                        // triangles of the pair.
                        t += 3;
                    }
                }

                foreach (var ((x, z), triangles) in byCell)
                {
                    GroupFor(groups, (material, r.Object.Layer, x, z)).Add(mesh, s, world, triangles);
                }
            }
        }

        // Needs all groups filled, since the quad on top often has another material and so sits in
        // another group, and must precede the upload, which takes the lists as they are.
        CutHiddenGround(groups);
        foreach (var ((material, layer, _, _), g) in groups)
        {
            // Has to wait until every cut is made: it shifts triangles, and the quads found by
            // CutHiddenGround refer to them by index offset.
            g.Compact();
            // The spans look straight into the lists' storage, so the lists must not grow while
            // they are in use. Colours are passed only if some source mesh had them.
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

        // Forgets demoted renderers that have left the registry, so the set does not keep them
        // alive.
        _demoted.IntersectWith(_demotedList);
    }

    /// <summary>
    /// True if exactly two corners of triangle a occur in triangle b: 0,1,2 and 0,2,3 share 0 and
    /// 2. The same triangle listed twice shares three and is no pair. Corners are compared by
    /// index, not by position.
    /// </summary>
    private static bool SharesEdge(ReadOnlySpan<int> idx, int a, int b)
    {
        var shared = 0;
        for (var i = 0; i < 3; i++)
        {
            var v = idx[a + i];
            if (v == idx[b] || v == idx[b + 1] || v == idx[b + 2])
            {
                shared++;
            }
        }

        return shared == 2;
    }

    /// <summary>
    /// Floor rather than a plain cast, which would round towards zero: with 64-unit cells x = 130
    /// is in cell 2 and x = -1 in cell -1, where a cast would put -1 and 1 together in cell 0.
    /// </summary>
    private static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static Group GroupFor(Dictionary<(Material, int, int, int), Group> groups, (Material, int, int, int) key)
    {
        if (!groups.TryGetValue(key, out var g))
        {
            g = new Group();
            groups[key] = g;
        }

        return g;
    }

    private void Clear()
    {
        foreach (var b in _batches)
        {
            MeshUpload.Unload(b.Chunks);
        }

        _batches.Clear();
        _record.Clear();
        _occluders.Clear();
    }

    /// <summary>
    /// Any change of texture counts, even to another opaque one.
    /// </summary>
    private bool OccludersChanged()
    {
        foreach (var (m, texture) in _occluders)
        {
            if (!Occludes(m) || m.Texture != texture)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Occludes(Material m) => !m.IsTransparent && !TextureLibrary.IsCutout(m.Texture);

    /// <summary>Cuts each flat quad's middle that an opaque flat quad of the same layer hides from above.</summary>
    private void CutHiddenGround(Dictionary<(Material Material, int Layer, int X, int Z), Group> groups)
    {
        var quads = new List<(Group Group, FlatOcclusion.Quad Quad, Material Material, int Layer, Vector2[] Ring, Vector2 Min, Vector2 Max)>();
        foreach (var ((material, layer, _, _), g) in groups)
        {
            foreach (var q in FlatOcclusion.FindQuads(g.Positions, g.Normals, g.Uvs, g.Colors, g.Indices))
            {
                var ring = new Vector2[4];
                for (var i = 0; i < 4; i++)
                {
                    ring[i] = FlatOcclusion.Xz(g.Positions[q.Ring[i]]);
                }

                quads.Add((g, q, material, layer, ring, Vector2.Min(Vector2.Min(ring[0], ring[1]), Vector2.Min(ring[2], ring[3])), Vector2.Max(Vector2.Max(ring[0], ring[1]), Vector2.Max(ring[2], ring[3]))));
            }
        }

        // Each quad gets at most one hole, the largest on offer. The search reads the rings saved
        // above, and CutHole only appends to the lists, so earlier cuts do not disturb later ones.
        foreach (var lower in quads)
        {
            Vector2[]? best = null;
            Material? bestMaterial = null;
            var bestArea = 0f;
            foreach (var upper in quads)
            {
                // The upper quad must be strictly higher, which also keeps a quad from hiding
                // itself, and its XZ bounds must lie within the lower one's.
                if (upper.Layer != lower.Layer || !Occludes(upper.Material) || upper.Quad.Y <= lower.Quad.Y
                    || upper.Min.X < lower.Min.X || upper.Min.Y < lower.Min.Y || upper.Max.X > lower.Max.X || upper.Max.Y > lower.Max.Y)
                {
                    continue;
                }

                var hole = FlatOcclusion.Hole(lower.Ring, lower.Quad.Y, upper.Ring, upper.Quad.Y);
                var area = hole == null ? 0f : FlatOcclusion.SignedArea(hole);
                if (area > bestArea)
                {
                    best = hole;
                    bestArea = area;
                    bestMaterial = upper.Material;
                }
            }

            if (best != null && lower.Group.CutHole(lower.Quad, best))
            {
                _occluders.Add((bestMaterial!, bestMaterial!.Texture));
            }
        }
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
        /// <summary>
        /// Min and Max start inside out, so the first vertex sets both.
        /// </summary>
        public Vector3 Min = new(float.MaxValue);
        public Vector3 Max = new(float.MinValue);
        public bool AnyColor;
        public int Members;
        private int[] _remap = Array.Empty<int>();
        private readonly HashSet<int> _removed = new();

        /// <summary>Adds a submesh's triangles in world space: all of them, or those starting at the given index offsets.</summary>
        public void Add(Mesh mesh, int subMesh, Matrix4x4 world, List<int>? triangles)
        {
            Members++;
            Matrix4x4.Invert(world, out var inv);
            // The inverse transpose keeps normals perpendicular to their surfaces under uneven
            // scaling.
            var normalMatrix = Matrix4x4.Transpose(inv);
            // A negative determinant means the transform mirrors, which reverses the winding;
            // swapping two corners below turns the faces outwards again.
            var mirrored = world.GetDeterminant() < 0;
            if (_remap.Length < mesh.VertexCount)
            {
                _remap = new int[mesh.VertexCount];
            }

            // The map holds for one call only, as the same source index means another vertex in
            // another mesh. The array is kept between calls and grows when needed.
            Array.Fill(_remap, -1, 0, mesh.VertexCount);
            var idx = mesh.GetIndices(subMesh);
            var hasColors = mesh.Colors != null;
            AnyColor |= hasColors;
            var count = triangles?.Count ?? (idx.Length / 3);
            for (var k = 0; k < count; k++)
            {
                var i = triangles?[k] ?? (k * 3);
                var a = Map(mesh, idx[i], world, normalMatrix, hasColors);
                var b = Map(mesh, idx[i + 1], world, normalMatrix, hasColors);
                var c = Map(mesh, idx[i + 2], world, normalMatrix, hasColors);
                Indices.Add(a);
                Indices.Add(mirrored ? c : b);
                Indices.Add(mirrored ? b : c);
            }
        }

        /// <summary>Replaces <paramref name="quad"/> by a ring of triangles around <paramref name="hole"/>; false if that cannot be done.</summary>
        public bool CutHole(FlatOcclusion.Quad quad, Vector2[] hole)
        {
            // The quad was already replaced. Both failure exits come before any list is touched,
            // so false leaves the group unchanged.
            if (_removed.Contains(quad.First))
            {
                return false;
            }

            var r = quad.Ring;
            Span<Vector2> outer = [FlatOcclusion.Xz(Positions[r[0]]), FlatOcclusion.Xz(Positions[r[1]]), FlatOcclusion.Xz(Positions[r[2]]), FlatOcclusion.Xz(Positions[r[3]])];
            var tris = FlatOcclusion.Annulus(outer, hole);
            if (tris == null)
            {
                return false;
            }

            // The hole's corners take the values the quad has there (it is affine on the quad).
            var first = Positions.Count;
            foreach (var p in hole)
            {
                // Position in the quad measured from corner 0 along the edges to corners 1 and 3,
                // the same three corners the UVs and colours are blended from.
                var st = FlatOcclusion.Parameters(outer[0], outer[1], outer[3], p);
                Positions.Add(new Vector3(p.X, quad.Y, p.Y));
                Normals.Add(Normals[r[0]]);
                Uvs.Add(Uvs[r[0]] + (st.X * (Uvs[r[1]] - Uvs[r[0]])) + (st.Y * (Uvs[r[3]] - Uvs[r[0]])));
                Colors.Add(Affine(Colors[r[0]], Colors[r[1]], Colors[r[3]], st));
            }

            // Annulus numbers the outer corners 0 to 3 and the hole's from 4 on: with first = 100,
            // index 5 is vertex 101.
            int Vertex(int i) => i < 4 ? r[i] : first + (i - 4);
            foreach (var (a, b, c) in tris)
            {
                Indices.Add(Vertex(a));
                Indices.Add(Vertex(quad.Flipped ? c : b));
                Indices.Add(Vertex(quad.Flipped ? b : c));
            }

            // Marks the quad's two triangles, which lie next to each other in Indices: First = 12
            // drops those starting at 12 and 15.
            _removed.Add(quad.First);
            _removed.Add(quad.First + 3);
            return true;
        }

        /// <summary>
        /// Gives a at st (0, 0), b at (1, 0) and d at (0, 1). With red 0.2, 0.6 and 0.4, the middle
        /// (0.5, 0.5) gets 0.2 + 0.2 + 0.1 = 0.5.
        /// </summary>
        private static Color Affine(Color a, Color b, Color d, Vector2 st) => new(
            a.R + (st.X * (b.R - a.R)) + (st.Y * (d.R - a.R)),
            a.G + (st.X * (b.G - a.G)) + (st.Y * (d.G - a.G)),
            a.B + (st.X * (b.B - a.B)) + (st.Y * (d.B - a.B)),
            a.A + (st.X * (b.A - a.A)) + (st.Y * (d.A - a.A)));

        /// <summary>Drops the triangles that holes replaced.</summary>
        public void Compact()
        {
            if (_removed.Count == 0)
            {
                return;
            }

            // Works in place: kept never passes t, so nothing unread is overwritten. With nine
            // indices and offsets 0 and 3 removed, the triangle at 6 moves to 0 and three indices
            // remain.
            var kept = 0;
            for (var t = 0; t + 2 < Indices.Count; t += 3)
            {
                if (_removed.Contains(t))
                {
                    continue;
                }

                Indices[kept] = Indices[t];
                Indices[kept + 1] = Indices[t + 1];
                Indices[kept + 2] = Indices[t + 2];
                kept += 3;
            }

            Indices.RemoveRange(kept, Indices.Count - kept);
            _removed.Clear();
        }

        /// <summary>
        /// Returns the group's index for a source vertex, adding the vertex on first use. One entry
        /// goes into each of the four vertex lists, which keeps them the same length.
        /// </summary>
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
            // A zero normal cannot be normalised, and a transform without an inverse yields NaN,
            // which fails this comparison too; both end up pointing straight up.
            Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            Uvs.Add(mesh.Uvs != null ? mesh.Uvs[source] : Vector2.Zero);
            // White stands in for missing colours, as another mesh in the group may have some.
            Colors.Add(hasColors ? mesh.Colors![source] : Color.White);
            _remap[source] = Positions.Count - 1;
            return Positions.Count - 1;
        }
    }
}

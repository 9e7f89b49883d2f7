using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Draws a mesh with an ordered list of material slots: submesh i uses slot i (or the last slot
/// when there are fewer). Static renderers are merged with the scene's other static geometry when
/// drawn, so they must not move once the scene is built; they may still be shown, hidden or
/// recoloured through their materials.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private bool _enabled = true;
    private bool _isStatic;
    private RenderRegistry? _registry;

    public MeshRenderer()
    {
        Materials = new MaterialList(Changed);
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    public MaterialList Materials { get; }

    /// <summary>The first slot.</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value == null)
            {
                Materials.Clear();
            }
            else if (Materials.Count == 0)
            {
                Materials.Add(value);
            }
            else
            {
                Materials[0] = value;
            }
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Changed();
            }
        }
    }

    /// <summary>A hint that the renderer never moves, so it can be merged with others.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic != value)
            {
                _isStatic = value;
                _registry?.StaticFlagChanged(this);
            }
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Bumped whenever the mesh, the slots or the enabled flag change.</summary>
    public int Version { get; private set; }

    /// <summary>Enabled, with a mesh, on a live active object.</summary>
    public bool IsDrawn => _enabled && _mesh != null && Live && !IsDestroyed;

    /// <summary>Drawn and inside the active camera's view.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsDrawn || _registry == null)
            {
                return false;
            }

            var cam = _registry.ActiveCamera;
            return cam != null && cam.IsVisible(this);
        }
    }

    /// <summary>The mesh's bounds in world space.</summary>
    public Bounds WorldBounds => _mesh == null ? new Bounds(Transform.Position, Transform.Position) : TransformBounds(_mesh.Bounds, Transform.LocalToWorld);

    /// <summary>The material submesh <paramref name="subMesh"/> is drawn with.</summary>
    public Material MaterialFor(int subMesh) =>
        Materials.Count > 0 ? Materials[Math.Min(subMesh, Materials.Count - 1)] : (_registry ?? RenderRegistry.Of(Runtime)).DefaultMaterial;

    public void SetMaterials(params Material[] materials) => Materials.Set(materials);

    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        // Centre and half-size through the absolute matrix: exact for boxes, cheaper than eight corners.
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var x = (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z);
        var y = (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z);
        var z = (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z);
        var h = new Vector3(x, y, z);
        return new Bounds(c - h, c + h);
    }

    internal override void CreatedInternal()
    {
        _registry = RenderRegistry.Of(Runtime);
        _registry.Add(this);
    }

    internal override void DestroyedInternal() => _registry?.Remove(this);

    internal override void ActiveChangedInternal(bool active)
    {
        if (_isStatic)
        {
            _registry?.StaticChanged();
        }
    }

    private void Changed()
    {
        Version++;
        if (_isStatic)
        {
            _registry?.StaticChanged();
        }
    }
}

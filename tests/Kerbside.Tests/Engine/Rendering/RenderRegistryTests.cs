/*
 * Exercises how renderers, lights and per-scene render settings are tracked for drawing. A
 * renderer joins a dynamic or a static list in the registry, and changes to static ones move a
 * version number that tells when batched geometry is out of date. Other tests cover world bounds,
 * material fallback, fog and the choice of sun. Each test owns a rig, and steps it where
 * destruction or a scene load has to take effect before the assertions.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RenderRegistry Registry => RenderRegistry.Of(_rig.Runtime);

    /// <summary>
    /// Sets the mesh, material and static flag after the component is added, so a static renderer
    /// reaches the static list through its IsStatic setter.
    /// </summary>
    private MeshRenderer Renderer(string name, bool isStatic)
    {
        var r = _rig.Create(name).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(1f, 1f, 1f);
        r.Material = new Material(Color.Grey);
        r.IsStatic = isStatic;
        return r;
    }

    [Fact]
    public void Renderers_are_listed_while_alive_and_drawn_only_while_active_and_enabled()
    {
        var r = Renderer("Box", isStatic: false);
        Assert.Contains(r, Registry.DynamicRenderers);
        Assert.True(r.IsDrawn);

        r.Object.SetActive(false);
        // Being listed follows the object's life, while IsDrawn follows its active and enabled
        // state, so hiding it leaves it in the list.
        Assert.Contains(r, Registry.DynamicRenderers);
        Assert.False(r.IsDrawn);

        r.Object.SetActive(true);
        r.Enabled = false;
        Assert.False(r.IsDrawn);

        _rig.Runtime.Destroy(r.Object);
        // The step gives the requested destruction a frame in which to complete before the list is
        // checked.
        _rig.Step();
        Assert.DoesNotContain(r, Registry.DynamicRenderers);
    }

    [Fact]
    public void Objects_built_inactive_are_listed_once_activated()
    {
        MeshRenderer? r = null;
        _rig.LoadScene(rt =>
        {
            var o = rt.CreateObject("Hidden");
            // Deactivating before the component is added means the renderer has not yet been
            // active when the scene finishes loading.
            o.SetActive(false);
            r = o.AddComponent<MeshRenderer>();
        });
        Assert.DoesNotContain(r!, Registry.DynamicRenderers);

        r!.Object.SetActive(true);
        Assert.Contains(r, Registry.DynamicRenderers);
    }

    /// <summary>
    /// Each entry is one edit to a static renderer that has to move the version. Two of them write
    /// into the Materials list directly, so changes inside that list must be noticed as well as
    /// assignments to properties.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> StaticChanges => new()
    {
        { "hidden", r => r.Object.SetActive(false) },
        { "disabled", r => r.Enabled = false },
        { "new mesh", r => r.Mesh = MeshBuilder.Sphere(1f) },
        { "slot replaced", r => r.Materials[0] = new Material(Color.Red) },
        { "slot added", r => r.Materials.Add(new Material(Color.Red)) },
        { "made dynamic", r => r.IsStatic = false },
        { "destroyed", r => r.Runtime.Destroy(r.Object) },
    };

    [Theory]
    [MemberData(nameof(StaticChanges))]
    public void Anything_that_changes_batched_geometry_moves_the_static_version(string change, Action<MeshRenderer> apply)
    {
        _ = change;
        var r = Renderer("Wall", isStatic: true);
        Assert.Contains(r, Registry.StaticRenderers);
        var before = Registry.StaticVersion;

        apply(r);
        // Destruction needs a frame to finish, so the version is read after a step in every case.
        _rig.Step();

        Assert.NotEqual(before, Registry.StaticVersion);
    }

    [Fact]
    public void Dynamic_renderers_and_recolouring_a_material_leave_the_static_version_alone()
    {
        var wall = Renderer("Wall", isStatic: true);
        var before = Registry.StaticVersion;

        var car = Renderer("Car", isStatic: false);
        car.Object.SetActive(false);
        // A new colour on the same material leaves geometry and slots as they were, so nothing has
        // to be batched again.
        wall.Material!.Color = Color.Red;

        Assert.Equal(before, Registry.StaticVersion);
    }

    [Fact]
    public void The_world_bounds_follow_the_objects_pose()
    {
        var r = Renderer("Plank", isStatic: false);
        r.Mesh = MeshBuilder.Box(4f, 1f, 1f);
        r.Transform.Position = new Vector3(10f, 0f, 0f);
        // A quarter turn about y swaps the x and z extents. The 4 by 1 by 1 box at x = 10 then
        // spans 9.5 to 10.5 in x and -2 to 2 in z.
        r.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var b = r.WorldBounds;

        Assert.Equal(new Vector3(9.5f, -0.5f, -2f), b.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10.5f, 0.5f, 2f), b.Max, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_submesh_without_its_own_slot_uses_the_last_one()
    {
        var r = Renderer("Car", isStatic: false);
        r.Mesh = MeshBuilder.Box(Vector3.One, faceSubMeshes: true);
        var paint = new Material(Color.Red);
        var glass = new Material(Color.Blue);
        r.SetMaterials(paint, glass);

        Assert.Same(paint, r.MaterialFor(0));
        Assert.Same(glass, r.MaterialFor(1));
        // Six submeshes share two materials, so index 5 falls back to the last slot, glass. With
        // no slots left, the registry's default material is used.
        Assert.Same(glass, r.MaterialFor(5));

        r.Materials.Clear();
        Assert.Same(Registry.DefaultMaterial, r.MaterialFor(0));
    }

    [Fact]
    public void Each_scene_starts_from_default_render_settings()
    {
        _rig.LoadScene(rt =>
        {
            rt.Render().Fog = true;
            rt.Render().SkyRotation = 40f;
        });
        Assert.True(_rig.Runtime.Render().Fog);
        // The rotation has to reach the sky material as well, so its _Rotation value is read
        // rather than the property that was set.
        Assert.Equal(40f, _rig.Runtime.Render().Sky.GetFloat("_Rotation"));

        _rig.LoadScene(_ => { }, index: 1, name: "Other");

        Assert.False(_rig.Runtime.Render().Fog);
        Assert.Equal(0f, _rig.Runtime.Render().SkyRotation);
    }

    /// <summary>
    /// Linear fog is the clamped share of the way from start to end: (150 - 100) / 100 = 0.5.
    /// Exponential fog is 1 - e^-(density x distance), so 0.01 x 100 gives 0.632. The squared mode
    /// squares that product first: at distance 50 it is 0.25, giving 0.221.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 150f, 0.5f)]
    [InlineData(FogMode.Linear, 400f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.221f)]
    public void Fog_thickens_with_distance_by_its_mode(FogMode mode, float distance, float expected)
    {
        var s = new RenderSettings { Fog = true, FogMode = mode, FogStart = 100f, FogEnd = 200f, FogDensity = 0.01f };
        Assert.Equal(expected, s.FogAmount(distance), 3);
        s.Fog = false;
        Assert.Equal(0f, s.FogAmount(distance));
    }

    [Fact]
    public void The_sun_is_the_brightest_lit_directional_light_unless_one_is_chosen()
    {
        var dim = _rig.Create("Dim").AddComponent<Light>();
        dim.Intensity = 0.5f;
        var bright = _rig.Create("Bright").AddComponent<Light>();
        bright.Intensity = 1.2f;
        var spot = _rig.Create("Spot").AddComponent<Light>();
        spot.Type = LightType.Spot;
        // The spot light is the strongest of the three, which shows that type is considered before
        // brightness.
        spot.Intensity = 5f;

        Assert.Same(bright, Registry.Sun);
        bright.Enabled = false;
        Assert.Same(dim, Registry.Sun);
        // An explicit choice overrides the search, even with a light that is not directional.
        _rig.Runtime.Render().Sun = spot;
        Assert.Same(spot, Registry.Sun);
    }

    /// <summary>
    /// Compares by distance, because the rotation leaves small float errors in the corners.
    /// </summary>
    private sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

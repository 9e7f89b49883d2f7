/*
 * Checks the camera's geometry and the rules for what is drawn. The first tests convert points
 * between world, screen and viewport, with known positions or by going there and back. The later
 * ones cover visibility: the view volume, the draw distance of the quality level, the choice of
 * main camera, and layer masks. Cameras come from MakeCamera on a shared rig, and a camera without
 * rotation looks along +Z with +X to the right and +Y up.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Angles are in degrees. Creates an enabled camera on its own object; the depth is left at its
    /// default, so tests that compare depths set it themselves.
    /// </summary>
    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string name = "Cam")
    {
        var o = _rig.Create(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 60f, 3f, 1f, 10f)]
    [InlineData(0f, 2f, -5f, 15f, 30f, 0f, 45f, -4f, 0f, 6f)]
    [InlineData(10f, 5f, 3f, 40f, -120f, 0f, 75f, 6f, -1f, -2f)]
    [InlineData(-3f, 1f, 8f, -10f, 200f, 5f, 30f, -5f, 2f, -1f)]
    public void A_screen_point_maps_back_to_a_ray_through_the_world_point(float px, float py, float pz, float ex, float ey, float ez, float fov, float wx, float wy, float wz)
    {
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov);
        var world = new Vector3(wx, wy, wz);
        var screen = cam.WorldToScreenPoint(world);
        // Z of a screen point is its depth in front of the camera. A point behind the camera would
        // not give a meaningful ray, so a badly chosen row stops here with a clear message.
        Assert.True(screen.Z > cam.NearClip, $"test point must be in front, z = {screen.Z}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // For a direction of length 1, the length of the cross product is the distance from the
        // point to the line. With toPoint (0, 3, 4) and direction (0, 0, 1) it is 3.
        var miss = Vector3.Cross(toPoint, ray.Direction).Length();
        Assert.True(miss < 1e-3f, $"ray misses the point by {miss}");
        // The cross product is also zero for a point straight behind the origin, so the sign of
        // the dot product is needed to rule that out.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0, "the point lies behind the ray's origin");
        Assert.Equal(1f, ray.Direction.Length(), 4);

        // The screen point still carries its depth in Z, which picks one point along the ray and
        // makes the way back unique.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"expected {world}, got {back}");
    }

    [Theory]
    [InlineData(2f, 0f, 10f, true, null)]
    [InlineData(-2f, 0f, 10f, false, null)]
    [InlineData(0f, 2f, 10f, null, true)]
    [InlineData(0f, -2f, 10f, null, false)]
    public void Right_and_up_in_the_world_are_right_and_up_on_the_screen(float x, float y, float z, bool? right, bool? up)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Null means that the row says nothing about this axis: the point lies on the centre line
        // there, so neither side would be right.
        if (right is { } r)
        {
            Assert.Equal(r, s.X > cam.PixelWidth / 2f);
        }

        if (up is { } u)
        {
            Assert.Equal(u, s.Y > cam.PixelHeight / 2f);
        }

        Assert.Equal(z, s.Z, 4);
    }

    [Fact]
    public void The_centre_of_the_view_is_the_middle_of_the_screen_and_the_corner_of_the_view_its_corner()
    {
        // A yaw of 90° turns the view towards +X, so (20, 0, 0) lies dead ahead. The camera's
        // right becomes -Z, which is why the corner's Z is negative below.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f), 60f);
        var centre = cam.WorldToScreenPoint(new Vector3(20f, 0f, 0f));
        Assert.Equal(cam.PixelWidth / 2f, centre.X, 2);
        Assert.Equal(cam.PixelHeight / 2f, centre.Y, 2);

        // At distance d the top edge of a 60° view is d·tan 30° up; the right edge is aspect times that across.
        var t = MathF.Tan(MathF.PI / 6f);
        // Viewport (1, 1) is the top right corner, and the third value is the distance ahead. The
        // top edge is then 10 × tan 30° ≈ 5.77 up.
        var corner = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));
        Assert.Equal(10f, corner.X, 3);
        Assert.Equal(10f * t, corner.Y, 3);
        Assert.Equal(-10f * t * cam.Aspect, corner.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(40f, 0f, 10f, false)]
    [InlineData(0f, 0f, 0.1f, false)]
    [InlineData(0f, 0f, 900f, true)]
    [InlineData(0f, 0f, 1100f, false)]

    // At 10 m a 60° view of 16:9 is ±10.26 m across and ±5.77 m up.
    [InlineData(-9.9f, 0f, 10f, true)]
    [InlineData(9.9f, 0f, 10f, true)]
    [InlineData(-10.7f, 0f, 10f, false)]
    [InlineData(10.7f, 0f, 10f, false)]
    [InlineData(0f, 5.5f, 10f, true)]
    [InlineData(0f, -6.1f, 10f, false)]
    public void A_box_is_visible_only_inside_the_view_volume(float x, float y, float z, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The box reaches only 0.05 from its centre, so it hardly shifts the limits: at x = 10.7
        // its near side is at 10.65, still outside 10.26.
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), new Vector3(0.1f, 0.1f, 0.1f));
        Assert.Equal(visible, cam.IsVisible(box));
    }

    [Fact]
    public void The_quality_levels_draw_distance_caps_what_a_camera_sees()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var box = Bounds.FromCenterSize(new Vector3(0f, 0f, 400f), Vector3.One);
        // Shows that the box at 400 is visible before the level changes, so the later result can
        // only come from the lower draw distance.
        Assert.True(cam.IsVisible(box));

        _rig.Runtime.Quality().SetQualityLevel(0);

        Assert.False(cam.IsVisible(box));
        Assert.Equal(QualitySettings.Levels[0].FarClip, cam.DrawDistance);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_on_an_active_object_draws()
    {
        var low = MakeCamera(Vector3.Zero, Vector3.Zero, name: "Low");
        var high = MakeCamera(Vector3.Zero, Vector3.Zero, name: "High");
        high.Depth = 5f;
        var tie = MakeCamera(Vector3.Zero, Vector3.Zero, name: "Tie");
        tie.Depth = 5f;
        // High and Tie share depth 5, and the one created first wins.
        Assert.Same(high, _rig.Runtime.MainCamera());
        Assert.True(high.IsActive);

        high.Enabled = false;
        Assert.Same(tie, _rig.Runtime.MainCamera());

        tie.Object.SetActive(false);
        Assert.Same(low, _rig.Runtime.MainCamera());

        // Made active again first, so that only its destruction can explain why Low is chosen
        // below.
        tie.Object.SetActive(true);
        _rig.Runtime.Destroy(tie.Object);
        _rig.Step();
        Assert.Same(low, _rig.Runtime.MainCamera());
        Assert.DoesNotContain(tie, RenderRegistry.Of(_rig.Runtime).Cameras);
    }

    [Fact]
    public void A_renderer_is_visible_when_drawn_in_view_and_not_when_its_layer_is_masked_out()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var o = _rig.Create("Box");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(1f, 1f, 1f);
        Assert.True(r.IsVisible);

        o.Layer = 8;
        // Clears bit 8 and leaves the other layers on, so the renderer is hidden by its layer
        // alone.
        cam.CullingMask = ~(1 << 8);
        Assert.False(r.IsVisible);

        // -1 has all 32 bits set, so layer 8 is drawn again and only the disabled renderer can
        // account for the result.
        cam.CullingMask = -1;
        r.Enabled = false;
        Assert.False(r.IsVisible);
    }
}

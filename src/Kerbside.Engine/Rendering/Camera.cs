using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// A perspective view along the object's forward. Of all enabled cameras on active objects the one
/// with the highest <see cref="Depth"/> draws. Screen points are window pixels with the origin at the
/// bottom-left and z the distance in front of the camera; pointer positions (top-left origin) need
/// their y flipped first: see <see cref="PointerToScreen"/>.
/// </summary>
public sealed class Camera : Component
{
    private RenderRegistry? _registry;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Layers this camera draws; bit n is layer n.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Sky behind the scene when true, else <see cref="BackgroundColor"/>.</summary>
    public bool DrawSky { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);

    /// <summary>Enabled on a live active object.</summary>
    public bool IsLive => Live && !IsDestroyed;

    /// <summary>This is the camera that draws.</summary>
    public bool IsActive => _registry != null && _registry.ActiveCamera == this;

    public int PixelWidth => Math.Max(Runtime.Device.ScreenWidth, 1);

    public int PixelHeight => Math.Max(Runtime.Device.ScreenHeight, 1);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The far clip, capped by the quality level's draw distance.</summary>
    public float DrawDistance => MathF.Min(FarClip, _registry?.Quality.FarClip ?? FarClip);

    internal int Serial { get; private set; }

    /// <summary>World to camera space: x right, y up, z forward (scale ignored).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Frustum Frustum => new(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClip, DrawDistance);

    /// <summary>0..1 across the view (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        var t = HalfHeightAtUnit;
        var z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        return new Vector3(0.5f + (c.X / (z * t * Aspect) * 0.5f), 0.5f + (c.Y / (z * t) * 0.5f), c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = HalfHeightAtUnit;
        var c = new Vector3((viewport.X - 0.5f) * 2f * t * Aspect * viewport.Z, (viewport.Y - 0.5f) * 2f * t * viewport.Z, viewport.Z);
        return Vector3.Transform(c, CameraToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>A ray from the near plane through the viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var t = HalfHeightAtUnit;
        var local = new Vector3((viewport.X - 0.5f) * 2f * t * Aspect, (viewport.Y - 0.5f) * 2f * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + (Vector3.Transform(local, Transform.Rotation) * NearClip);
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Turns a pointer position (top-left origin) into a screen point (bottom-left origin).</summary>
    public Vector2 PointerToScreen(Vector2 pointer) => new(pointer.X, PixelHeight - pointer.Y);

    public bool IsVisible(Bounds worldBounds) => Frustum.Intersects(worldBounds);

    public bool IsVisible(MeshRenderer renderer) => renderer.IsDrawn && (CullingMask & (1 << renderer.Object.Layer)) != 0 && IsVisible(renderer.WorldBounds);

    private float HalfHeightAtUnit => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);

    internal override void CreatedInternal()
    {
        _registry = RenderRegistry.Of(Runtime);
        Serial = _registry.NextSerial();
        _registry.Add(this);
    }

    internal override void DestroyedInternal() => _registry?.Remove(this);
}

using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using Transform = Kerbside.Engine.Core.Transform;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A soft dark patch under each physical object (cars, cones, barriers): the footprint of the
/// renderers under its rigid body, laid just above the lowest point. A shadow map would cost a
/// second full pass under a software renderer; these cost one quad each and keep cars on the ground.
/// </summary>
internal sealed class ContactShadows
{
    private const float Lift = 0.03f;
    private const float Spread = 1.2f;

    private readonly Dictionary<RigidBody, Footprint> _bodies = new(ReferenceEqualityComparer.Instance);

    public void Draw(RenderRegistry registry, TextureLibrary textures, Frustum frustum, int mask)
    {
        _bodies.Clear();
        foreach (var r in registry.DynamicRenderers)
        {
            if (!r.IsDrawn || !r.CastShadows || (mask & (1 << r.Object.Layer)) == 0)
            {
                continue;
            }

            var body = r.Object.GetComponentInParent<RigidBody>();
            if (body == null)
            {
                continue;
            }

            var root = body.Transform;
            var toRoot = r.Transform.LocalToWorld * root.WorldToLocal;
            var local = MeshRenderer.TransformBounds(r.Mesh!.Bounds, toRoot);
            _bodies[body] = _bodies.TryGetValue(body, out var f) ? f with { Local = f.Local.Encapsulate(local) } : new Footprint(body, local);
        }

        if (_bodies.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(textures.Shadow.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 170);
        foreach (var (_, f) in _bodies)
        {
            var b = f.Local;
            var c = b.Center;
            var hx = b.Extents.X * Spread;
            var hz = b.Extents.Z * Spread;
            var y = b.Min.Y + Lift;
            // The drawn (interpolated) pose, so the patch stays under the car between physics steps.
            var world = f.Body.InterpolatedLocalToWorld(f.Body.Transform);
            var p0 = Vector3.Transform(new Vector3(c.X - hx, y, c.Z - hz), world);
            var p1 = Vector3.Transform(new Vector3(c.X + hx, y, c.Z - hz), world);
            var p2 = Vector3.Transform(new Vector3(c.X + hx, y, c.Z + hz), world);
            var p3 = Vector3.Transform(new Vector3(c.X - hx, y, c.Z + hz), world);
            var box = new Bounds(Vector3.Min(Vector3.Min(p0, p1), Vector3.Min(p2, p3)), Vector3.Max(Vector3.Max(p0, p1), Vector3.Max(p2, p3)));
            if (!frustum.Intersects(box))
            {
                continue;
            }

            Corner(p0, 0, 0);
            Corner(p1, 1, 0);
            Corner(p2, 1, 1);
            Corner(p3, 0, 1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private readonly record struct Footprint(RigidBody Body, Bounds Local);
}

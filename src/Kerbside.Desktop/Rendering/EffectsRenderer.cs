/*
 * Draws a scene's particles and lines as quads through raylib's immediate mode. Draw first checks
 * whether there is anything to show, then sets the render state both passes share and runs
 * DrawParticles before DrawLines. Each pass binds its own texture, opens one quad batch, skips
 * objects outside the layer mask and builds camera-facing corners on the CPU. Particles take the
 * camera's right and up axes, or go through Streak when their system stretches them, while line
 * segments turn about their own axis towards the camera.
 */
using System.Numerics;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>Particles as camera-facing soft squares and lines as camera-facing bands, in one immediate-mode batch each.</summary>
internal static class EffectsRenderer
{
    public static void Draw(RenderRegistry registry, TextureLibrary textures, Vector3 camPos, Vector3 camRight, Vector3 camUp, Frustum frustum, int cullingMask)
    {
        // One live system is enough to need the pass, so the scan stops at the first. Layers are
        // not tested here, so a pass can still run and emit nothing.
        var anyParticles = false;
        foreach (var ps in registry.ParticleSystems)
        {
            if (ps.ParticleCount > 0 && !ps.IsDestroyed && ps.Object.ActiveInHierarchy)
            {
                anyParticles = true;
                break;
            }
        }

        var anyLines = false;
        foreach (var l in registry.Lines)
        {
            if (l.IsDrawn)
            {
                anyLines = true;
                break;
            }
        }

        if (!anyParticles && !anyLines)
        {
            return;
        }

        // Rlgl queues vertices and draws them later with whatever state is then set, so earlier
        // geometry must be flushed before culling and depth writes go off. Without depth writes,
        // overlapping translucent quads do not cut each other out.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (anyParticles)
        {
            DrawParticles(registry, textures, camPos, camRight, camUp, frustum, cullingMask);
        }

        if (anyLines)
        {
            DrawLines(registry, textures, camPos, cullingMask);
        }

        // Flushes the queued quads while the changed state still holds; restoring first would draw
        // them with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawParticles(RenderRegistry registry, TextureLibrary textures, Vector3 camPos, Vector3 right, Vector3 up, Frustum frustum, int mask)
    {
        Rlgl.SetTexture(textures.Particle.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var ps in registry.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || ps.IsDestroyed || !ps.Object.ActiveInHierarchy || (mask & (1 << ps.Object.Layer)) == 0)
            {
                continue;
            }

            var stretch = ps.StretchSeconds;
            foreach (ref readonly var p in ps.Particles)
            {
                // Only the centre is tested, so a square vanishes once its centre leaves the
                // frustum, even if an edge would still show.
                if (!frustum.Contains(p.Position))
                {
                    continue;
                }

                var c = RlConvert.ToRaylib(ps.ColorAt(p.Progress));
                var h = ps.SizeAt(p) * 0.5f;
                if (stretch > 0f)
                {
                    // The tail lies where the particle was stretch seconds ago at its present
                    // velocity: at 10 units per second and 0.05 seconds, the band is 0.5 long.
                    Streak(p.Position, p.Position - (p.Velocity * stretch), h, camPos, c);
                    continue;
                }

                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawLines(RenderRegistry registry, TextureLibrary textures, Vector3 camPos, int mask)
    {
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var line in registry.Lines)
        {
            if (!line.IsDrawn || (mask & (1 << line.Object.Layer)) == 0)
            {
                continue;
            }

            var n = line.PositionCount;
            // A loop of 4 points has 4 segments, the last joining point 3 to point 0 through the
            // modulo; an open line has 3. With no points the body never runs, so neither the
            // modulo nor the division meets zero.
            var segments = line.Loop ? n : n - 1;
            for (var i = 0; i < segments; i++)
            {
                var a = line.WorldPosition(i);
                var b = line.WorldPosition((i + 1) % n);
                // Progress counts segments, not distance: with 4 segments, the second runs from
                // 0.25 to 0.5 however long it is.
                var ta = (float)i / segments;
                var tb = (float)(i + 1) / segments;
                var dir = b - a;
                var side = Vector3.Cross(dir, camPos - ((a + b) * 0.5f));
                // The cross product vanishes when the points coincide or the segment points
                // straight at the camera; normalising it would give NaN corners.
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                side = Vector3.Normalize(side);
                var wa = side * (Lerp(line.StartWidth, line.EndWidth, ta) * 0.5f);
                var wb = side * (Lerp(line.StartWidth, line.EndWidth, tb) * 0.5f);
                var ca = RlConvert.ToRaylib(Kerbside.Engine.Rendering.Color.Lerp(line.StartColor, line.EndColor, ta));
                var cb = RlConvert.ToRaylib(Kerbside.Engine.Rendering.Color.Lerp(line.StartColor, line.EndColor, tb));
                // Colour is sticky state applied to the vertices that follow, so it is switched as
                // the corners go round from a to b and back.
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Vertex(a - wa, 0, 0);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Vertex(b - wb, 1, 0);
                Vertex(b + wb, 1, 1);
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Vertex(a + wa, 0, 1);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A camera-facing band from head to tail, fading towards the tail (a rain streak).</summary>
    private static void Streak(Vector3 head, Vector3 tail, float halfWidth, Vector3 camPos, Raylib_cs.Color c)
    {
        var side = Vector3.Cross(head - tail, camPos - head);
        if (side.LengthSquared() < 1e-12f)
        {
            return;
        }

        side = Vector3.Normalize(side) * halfWidth;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Every corner samples the middle of the bound texture, so the fade comes only from vertex
        // alpha, which drops to 0 at the tail.
        Vertex(head - side, 0.5f, 0.5f);
        Vertex(head + side, 0.5f, 0.5f);
        Rlgl.Color4ub(c.R, c.G, c.B, 0);
        Vertex(tail + side, 0.5f, 0.5f);
        Vertex(tail - side, 0.5f, 0.5f);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate must be set first, because Vertex3f emits the vertex with the
        // current one.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

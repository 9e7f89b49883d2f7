using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using Camera = Kerbside.Engine.Rendering.Camera;
using Material = Kerbside.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the active camera's view: static batches, dynamic renderers, the sky behind them,
/// contact shadows, transparent surfaces, particles and lines. Every mesh goes through the lit
/// shader (sun, ambient, spot lights, fog), in the variant its material and the frame need.
/// Renderers and lights under an interpolating rigid body are drawn at its interpolated pose.
/// Reads the render registry only; never steps the game.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Log _log;
    private readonly MeshCache _meshes = new();
    private readonly StaticBatcher _batcher = new();
    private readonly ContactShadows _shadows = new();
    private readonly InterpolatedPoses _poses = new();
    private readonly List<Transparent> _transparent = new();

    private readonly List<(int Order, float Distance, StaticBatch Batch)> _opaque = new();
    private readonly List<Light> _spots = new();
    private readonly List<Light> _pools = new();
    private readonly Vector3[] _spotPos = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector3[] _spotDir = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector3[] _spotColor = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector4[] _spotParams = new Vector4[Shaders.MaxSpotLights];
    private readonly float[] _spotReach = new float[Shaders.MaxSpotLights];
    private readonly float[] _spotHalf = new float[Shaders.MaxSpotLights];
    private readonly TextureLibrary _textures;
    private readonly SkyRenderer _sky;

    // Compiled on first use: a scene needs a handful of the combinations.
    private readonly LitShader?[] _lit = new LitShader?[(int)LitFeatures.All];
    private readonly HashSet<int> _failed = new();
    private RlMaterial _material;
    private long _frame;
    private int _spotCount;
    private bool _blending = true;

    // This frame's values for the lit shader, handed to each variant the first time it draws.
    private Vector3 _sunDir, _sunColor, _ambient, _camPos, _fogColor;
    private Vector2 _fogK;
    private float _fogStart;
    private LitFeatures _frameFeatures;

    public SceneRenderer(Log log)
    {
        _log = log;
        _textures = new TextureLibrary(log);
        _sky = new SkyRenderer(log);
    }

    /// <summary>Draw calls issued for meshes last frame (batches, renderers, transparent).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the meshes of the last frame sent (shadows, effects and the sky aside).</summary>
    public int Triangles { get; private set; }

    public StaticBatcher Batcher => _batcher;

    /// <summary>Loads textures, sky and the common shader variants; <paramref name="painted"/> holds texture pixels painted ahead.</summary>
    public void Load(TextureLibrary.Painted? painted = null)
    {
        _textures.Load(painted);
        _sky.Load();
        _material = Raylib.LoadMaterialDefault();

        // The variants nearly every scene draws, so the first frames do not stall on compiling.
        foreach (var fog in new[] { LitFeatures.None, LitFeatures.FogLinear })
        {
            Lit(LitFeatures.Lit | fog);
            Lit(LitFeatures.Lit | LitFeatures.Textured | fog);
        }
    }


    /// <summary>Draws the frame's 3D view; <paramref name="hidden"/> (the UI covers the whole window) only clears.</summary>
    public void Draw(Runtime runtime, bool hidden = false)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        if (hidden)
        {
            // The UI paints every sample of every pixel; the depth buffer is not used under it.
            GlDirect.ClearDepth(Raylib_cs.Color.Black);
            return;
        }

        var registry = RenderRegistry.Of(runtime);
        var settings = registry.Settings;
        var cam = registry.ActiveCamera;
        if (cam == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        var aspect = (float)width / height;
        var rotation = cam.Transform.Rotation;
        var position = cam.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var far = MathF.Max(cam.DrawDistance, cam.NearClip + 0.1f);
        var frustum = new Frustum(position, rotation, cam.FieldOfView, aspect, cam.NearClip, far);
        var sun = registry.Sun;
        var sunDir = sun != null ? -sun.Direction : Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        var sunColor = sun != null ? RlConvert.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;

        _textures.SetTrilinear(registry.Quality.Trilinear);
        if (cam.DrawSky)
        {
            // The sky paints every pixel the geometry leaves: only depth needs clearing.
            _sky.Prepare(settings, _textures);
            GlDirect.ClearDepth(RlConvert.ToRaylib(settings.SkyHorizon));
        }
        else
        {
            Raylib.ClearBackground(RlConvert.ToRaylib(cam.BackgroundColor));
        }

        var camera3D = new Camera3D(position, position + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        Rlgl.SetMatrixProjection(RlConvert.ToRaylib(RlConvert.GlPerspective(cam.FieldOfView, aspect, cam.NearClip, far)));
        Rlgl.SetMatrixModelView(RlConvert.ToRaylib(RlConvert.GlView(position, rotation)));

        var mask = cam.CullingMask;
        _poses.BeginFrame(runtime, registry.DynamicRenderers.Count + registry.Lights.Count);
        SetFrameUniforms(registry, settings, position, sunDir, sunColor);
        _batcher.Sync(runtime, registry);
        _transparent.Clear();
        // Solid surfaces replace what is under them: without blending each sample is written
        // without being read first. Cut-outs keep blending for their soft painted edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _blending = false;
        _opaque.Clear();
        foreach (var batch in _batcher.Batches)
        {
            if ((mask & (1 << batch.Layer)) == 0 || !frustum.Intersects(batch.Bounds))
            {
                continue;
            }

            if (batch.Material.IsTransparent)
            {
                _transparent.Add(new Transparent(Vector3.DistanceSquared(batch.Bounds.Center, position), batch.Material, batch.Chunks, Matrix4x4.Identity, batch.Bounds));
                continue;
            }

            _opaque.Add((batch.Material.DrawOrder, Nearest(batch.Bounds, position), batch));
        }

        // Near to far: what is drawn first hides what lies behind it, and the depth test then
        // spares a software renderer the shading of every pixel that would be painted over.
        _opaque.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Distance.CompareTo(b.Distance));
        foreach (var (_, _, batch) in _opaque)
        {
            DrawChunks(batch.Chunks, batch.Material, Matrix4x4.Identity, batch.Bounds);
        }

        DrawRenderers(registry.DynamicRenderers, frustum, mask, position);
        DrawRenderers(_batcher.Demoted, frustum, mask, position);

        // The sky after the solid geometry, at the far plane: the depth test skips every pixel
        // already covered, which under a software renderer is most of the frame's sky cost.
        if (cam.DrawSky)
        {
            SetBlending(false);
            _sky.Draw(settings, aspect, cam.FieldOfView, right, up, forward, sunDir, sunColor);
        }

        SetBlending(true);

        if (registry.Quality.Shadows)
        {
            _shadows.Draw(registry, _textures, frustum, mask);
        }

        if (_transparent.Count > 0)
        {
            // Far to near, without writing depth, so glass and fades overlap sensibly.
            _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent)
            {
                DrawChunks(t.Chunks, t.Material, t.World, t.Bounds, blended: true);
            }

            Rlgl.EnableDepthMask();
        }

        if (_pools.Count > 0)
        {
            DrawPools(frustum);
        }

        EffectsRenderer.Draw(registry, _textures, position, right, up, frustum, mask);
        Raylib.EndMode3D();

        if (_frame % 300 == 0)
        {
            _meshes.Trim(_frame);
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _sky.Dispose();
        var fallback = Rlgl.GetShaderIdDefault();
        foreach (var v in _lit)
        {
            if (v != null && v.Shader.Id != fallback)
            {
                Raylib.UnloadShader(v.Shader);
            }
        }
    }

    private void DrawRenderers(IReadOnlyList<MeshRenderer> renderers, Frustum frustum, int mask, Vector3 camPos)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn || (mask & (1 << r.Object.Layer)) == 0)
            {
                continue;
            }

            var mesh = r.Mesh!;
            var world = _poses.WorldOf(r);
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, world);
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0)
                {
                    continue;
                }

                var material = r.MaterialFor(s);
                var chunks = _meshes.Get(mesh, s, _frame);
                if (material.IsTransparent)
                {
                    _transparent.Add(new Transparent(Vector3.DistanceSquared(bounds.Center, camPos), material, chunks, world, bounds));
                }
                else
                {
                    DrawChunks(chunks, material, world, bounds);
                }
            }
        }
    }

    private void DrawChunks(List<RlMesh> chunks, Material material, Matrix4x4 world, Bounds bounds, bool blended = false)
    {
        ApplyMaterial(material, bounds);
        SetBlending(blended || TextureLibrary.IsCutout(material.Texture));
        var transform = RlConvert.ToRaylib(world);
        foreach (var chunk in chunks)
        {
            Raylib.DrawMesh(chunk, _material, transform);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    private void ApplyMaterial(Material m, Bounds bounds)
    {
        var texture = _textures.Get(m.Texture);
        var features = _frameFeatures;

        // Linear fog is exactly nothing before its start: what lies wholly closer skips it.
        if ((features & LitFeatures.FogLinear) != 0 && Farthest(bounds, _camPos) <= _fogStart)
        {
            features &= ~LitFeatures.FogLinear;
        }

        if (texture.Id != _textures.White.Id)
        {
            features |= LitFeatures.Textured;
            if (TextureLibrary.IsCutout(m.Texture))
            {
                features |= LitFeatures.Cutout;
            }
        }

        if (m.Unlit || ((features & LitFeatures.Spots) != 0 && !AnySpotReaches(bounds)))
        {
            features = features.WithSpots(0);
            if (m.Unlit)
            {
                features &= ~LitFeatures.Lit;
            }
        }

        var emission = RlConvert.Rgb(m.Emission);
        if (emission != Vector3.Zero)
        {
            features |= LitFeatures.Emissive;
        }

        var v = Lit(features);
        if (v.Frame != _frame)
        {
            SetFrameUniforms(v);
        }

        _material.Shader = v.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;

        // Materials are mutable and shared: a variant is given every field each time a different
        // one comes up on it, and once a frame in any case.
        if (ReferenceEquals(m, v.Applied))
        {
            return;
        }

        v.Applied = m;
        Raylib.SetShaderValue(v.Shader, v.BaseColor, RlConvert.Rgba(m.Color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(v.Shader, v.TexTransform, new Vector4(m.TextureOffset, m.TextureScale.X, m.TextureScale.Y), ShaderUniformDataType.Vec4);
        if ((features & LitFeatures.Emissive) != 0)
        {
            Raylib.SetShaderValue(v.Shader, v.Emission, emission, ShaderUniformDataType.Vec3);
        }
    }

    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }

        _blending = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    /// <summary>The variant for <paramref name="features"/>, compiled the first time it is asked for.</summary>
    private LitShader Lit(LitFeatures features)
    {
        var v = _lit[(int)features];
        if (v != null)
        {
            return v;
        }

        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(features), Shaders.LitFragment(features));
        if (shader.Id == Rlgl.GetShaderIdDefault() && _failed.Add((int)features))
        {
            _log.Error($"Scene shader variant {features} failed to compile; drawing it with the default shader.");
        }

        v = new LitShader(shader, features);
        _lit[(int)features] = v;
        return v;
    }

    private void SetFrameUniforms(LitShader v)
    {
        v.Frame = _frame;
        v.Applied = null;
        var s = v.Shader;
        if ((v.Features & LitFeatures.Lit) != 0)
        {
            Raylib.SetShaderValue(s, v.SunDir, _sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.SunColor, _sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.Ambient, _ambient, ShaderUniformDataType.Vec3);
        }

        if ((v.Features & LitFeatures.AnyFog) != 0)
        {
            Raylib.SetShaderValue(s, v.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.FogK, _fogK, ShaderUniformDataType.Vec2);
        }

        var spots = v.Features.PixelLights();
        if (spots > 0)
        {
            Raylib.SetShaderValueV(s, v.SpotPos, _spotPos, ShaderUniformDataType.Vec3, spots);
            Raylib.SetShaderValueV(s, v.SpotDir, _spotDir, ShaderUniformDataType.Vec3, spots);
            Raylib.SetShaderValueV(s, v.SpotColor, _spotColor, ShaderUniformDataType.Vec3, spots);
            Raylib.SetShaderValueV(s, v.SpotParams, _spotParams, ShaderUniformDataType.Vec4, spots);
        }
    }

    private void SetFrameUniforms(RenderRegistry registry, RenderSettings settings, Vector3 camPos, Vector3 sunDir, Vector3 sunColor)
    {
        _sunDir = sunDir;
        _sunColor = sunColor;
        _ambient = RlConvert.Rgb(settings.AmbientColor);
        _camPos = camPos;
        _fogColor = RlConvert.Rgb(settings.FogColor);
        _frameFeatures = LitFeatures.Lit;
        _fogStart = settings.FogStart;
        if (settings.Fog)
        {
            (_frameFeatures, _fogK) = FogTerms(settings);
        }

        // The nearest lit spot and point lights, as many as the quality level allows; the rest
        // that hang over the ground get a pool of light drawn on it instead.
        _spots.Clear();
        _pools.Clear();
        var allowed = Math.Min(registry.Quality.PixelLights, Shaders.MaxSpotLights);
        foreach (var l in registry.Lights)
        {
            if (l.IsLit && l.Type != LightType.Directional && l.Intensity > 0)
            {
                _spots.Add(l);
            }
        }

        if (_spots.Count > allowed)
        {
            _spots.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, camPos)));
            for (var i = allowed; i < _spots.Count; i++)
            {
                if (_spots[i].PoolHeight > 0f)
                {
                    _pools.Add(_spots[i]);
                }
            }

            _spots.RemoveRange(allowed, _spots.Count - allowed);
        }

        for (var i = 0; i < _spots.Count; i++)
        {
            var l = _spots[i];
            var half = Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f;
            if (_poses.InterpolatingBody(l) is { } body)
            {
                // Headlamps ride with the drawn car, not a physics step behind it.
                var world = body.InterpolatedLocalToWorld(l.Transform);
                _spotPos[i] = world.Translation;
                _spotDir[i] = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
            }
            else
            {
                _spotPos[i] = l.Transform.Position;
                _spotDir[i] = l.Direction;
            }
            _spotColor[i] = RlConvert.Rgb(l.Color) * l.Intensity;
            _spotParams[i] = SpotParams(l.Range, half, l.Type == LightType.Point);
            _spotReach[i] = MathF.Max(l.Range, 0.01f);
            _spotHalf[i] = l.Type == LightType.Point ? MathF.PI : half;
        }

        MergeTwins();

        _frameFeatures = _frameFeatures.WithSpots(_spotCount);
    }

    /// <summary>
    /// The shader's per-light constants: 1 / range, and the cone's smoothstep from cos(half angle)
    /// to cos(0.8 half angle) as a scale and offset on cos(angle). A point light is always inside.
    /// </summary>
    internal static Vector4 SpotParams(float range, float halfAngle, bool point)
    {
        var inv = 1f / MathF.Max(range, 0.01f);
        if (point)
        {
            return new Vector4(inv, 0f, 1f, 0f);
        }

        var outer = MathF.Cos(halfAngle);
        var inner = MathF.Cos(halfAngle * 0.8f);
        var scale = 1f / MathF.Max(inner - outer, 1e-5f);
        return new Vector4(inv, scale, -outer * scale, 0f);
    }

    /// <summary>
    /// A car's pair of headlamps lights the road nearly as one lamp between them: lights that sit
    /// close together and point the same way are lit per pixel as one, at half the cost.
    /// </summary>
    private void MergeTwins()
    {
        var count = _spots.Count;
        for (var i = 0; i < count; i++)
        {
            for (var j = i + 1; j < count; j++)
            {
                if (!AreTwins(_spotPos[i], _spotDir[i], _spotParams[i], _spotPos[j], _spotDir[j], _spotParams[j]))
                {
                    continue;
                }

                _spotPos[i] = (_spotPos[i] + _spotPos[j]) * 0.5f;
                _spotDir[i] = Vector3.Normalize(_spotDir[i] + _spotDir[j]);
                _spotColor[i] += _spotColor[j];
                count--;
                _spotPos[j] = _spotPos[count];
                _spotDir[j] = _spotDir[count];
                _spotColor[j] = _spotColor[count];
                _spotParams[j] = _spotParams[count];
                _spotReach[j] = _spotReach[count];
                _spotHalf[j] = _spotHalf[count];
                j--;
            }
        }

        _spotCount = count;
    }

    /// <summary>Whether any per-pixel light's range and cone reach <paramref name="bounds"/>: what none reach skips the light loop.</summary>
    private bool AnySpotReaches(Bounds bounds)
    {
        var centre = bounds.Center;
        var radius = bounds.Extents.Length();
        for (var i = 0; i < _spotCount; i++)
        {
            if (SpotReaches(_spotPos[i], _spotDir[i], _spotReach[i], _spotHalf[i], centre, radius))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a light at <paramref name="pos"/> (a spot along <paramref name="dir"/> with half angle
    /// <paramref name="half"/>, or a point light with a half angle of π) can light any of a sphere.
    /// Conservative: a sphere only near the cone's side counts as reached.
    /// </summary>
    internal static bool SpotReaches(Vector3 pos, Vector3 dir, float range, float half, Vector3 centre, float radius)
    {
        var v = centre - pos;
        var d2 = v.LengthSquared();
        var reach = range + radius;
        if (d2 > reach * reach)
        {
            return false;
        }

        if (half >= MathF.PI / 2f || d2 <= radius * radius)
        {
            return true;
        }

        // The sphere's distance outside the cone's side, in the plane through the axis and centre.
        var along = Vector3.Dot(v, dir);
        var perp = MathF.Sqrt(MathF.Max(d2 - (along * along), 0f));
        return (perp * MathF.Cos(half)) - (along * MathF.Sin(half)) <= radius;
    }

    internal static bool AreTwins(Vector3 posA, Vector3 dirA, Vector4 paramsA, Vector3 posB, Vector3 dirB, Vector4 paramsB) =>
        Vector3.DistanceSquared(posA, posB) < 2.5f * 2.5f
        && Vector3.Dot(dirA, dirB) > 0.995f
        && Vector4.DistanceSquared(paramsA, paramsB) < 1e-4f;

    /// <summary>
    /// The fog variant and its two constants: linear fog as d * k.x + k.y, the exponential kinds
    /// with the density scaled for exp2.
    /// </summary>
    internal static (LitFeatures Feature, Vector2 K) FogTerms(RenderSettings settings)
    {
        const float log2E = 1.44269504f;
        switch (settings.FogMode)
        {
            case FogMode.Linear:
                var span = MathF.Max(settings.FogEnd - settings.FogStart, 0.001f);
                return (LitFeatures.Lit | LitFeatures.FogLinear, new Vector2(1f / span, -settings.FogStart / span));
            case FogMode.Exponential:
                return (LitFeatures.Lit | LitFeatures.FogExp, new Vector2(settings.FogDensity * log2E, 0f));
            default:
                return (LitFeatures.Lit | LitFeatures.FogExp2, new Vector2(settings.FogDensity * MathF.Sqrt(log2E), 0f));
        }
    }

    /// <summary>
    /// Pools of light on the ground for the lights left out of per-pixel lighting, in one additive
    /// batch: a spot's stretches from under the lamp to where its beam meets the ground, a point
    /// light's is round. Cheap enough for any number of street lamps.
    /// </summary>
    private void DrawPools(Frustum frustum)
    {
        const float strength = 0.22f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(_textures.Particle.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var l in _pools)
        {
            var world = _poses.InterpolatingBody(l) is { } body ? body.InterpolatedLocalToWorld(l.Transform) : l.Transform.LocalToWorld;
            var origin = world.Translation;
            var groundY = origin.Y - l.PoolHeight + 0.04f;
            var c = RlConvert.Rgb(l.Color) * (l.Intensity * strength);
            var color = new Raylib_cs.Color((byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f), (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)255);
            var foot = new Vector3(origin.X, groundY, origin.Z);
            var dir = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
            var flat = new Vector3(dir.X, 0f, dir.Z);
            Vector3 near, far, side;
            float nearHalf, farHalf;
            var round = false;
            if (l.Type == LightType.Spot && flat.LengthSquared() > 0.02f && dir.Y > -0.97f)
            {
                // Where the beam's axis meets the ground, or its range along the ground if it never does.
                flat = Vector3.Normalize(flat);
                var reach = dir.Y < -0.01f ? MathF.Min(l.PoolHeight / -dir.Y, l.Range * 0.6f) : l.Range * 0.5f;
                var hit = origin + (dir * reach);
                var along = Vector3.Dot(new Vector3(hit.X - foot.X, 0f, hit.Z - foot.Z), flat);
                var spread = MathF.Tan(Math.Clamp(l.SpotAngle, 1f, 170f) * MathF.PI / 360f);
                near = foot + (flat * 0.3f);
                far = foot + (flat * (along * 1.7f));
                side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat));
                nearHalf = 0.5f;
                farHalf = MathF.Max(along * spread * 1.1f, 1f);
            }
            else
            {
                var radius = l.Type == LightType.Point ? MathF.Min(l.Range * 0.6f, l.PoolHeight * 2.2f) : MathF.Max(l.PoolHeight * MathF.Tan(Math.Clamp(l.SpotAngle, 1f, 170f) * MathF.PI / 360f), 1f);
                near = foot - new Vector3(0, 0, radius);
                far = foot + new Vector3(0, 0, radius);
                side = Vector3.UnitX;
                nearHalf = farHalf = radius;
                round = true;
            }

            var reachOut = new Vector3(farHalf + 1f, 1f, farHalf + 1f);
            var bounds = new Bounds(Vector3.Min(near, far) - reachOut, Vector3.Max(near, far) + reachOut);
            if (!frustum.Intersects(bounds))
            {
                continue;
            }

            // A beam fades in from under the lamp and out past where it meets the ground.
            var v0 = round ? 0f : 0.15f;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            PoolVertex(near - (side * nearHalf), 0f, v0);
            PoolVertex(near + (side * nearHalf), 1f, v0);
            PoolVertex(far + (side * farHalf), 1f, 1f);
            PoolVertex(far - (side * farHalf), 0f, 1f);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void PoolVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float Nearest(Bounds b, Vector3 p) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, b.Min, b.Max), p);

    private static float Farthest(Bounds b, Vector3 p) =>
        Vector3.Max(Vector3.Abs(p - b.Min), Vector3.Abs(p - b.Max)).Length();

    private readonly record struct Transparent(float DistanceSquared, Material Material, List<RlMesh> Chunks, Matrix4x4 World, Bounds Bounds);
}

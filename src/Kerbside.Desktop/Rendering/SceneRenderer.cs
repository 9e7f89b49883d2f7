using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using Camera = Kerbside.Engine.Rendering.Camera;
using Material = Kerbside.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the active camera's view: sky, static batches, dynamic renderers, transparent surfaces,
/// particles and lines. Every mesh goes through one lit shader (sun, ambient, spot lights, fog).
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
    private readonly List<Light> _spots = new();
    private readonly Vector3[] _spotPos = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector3[] _spotDir = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector3[] _spotColor = new Vector3[Shaders.MaxSpotLights];
    private readonly Vector4[] _spotParams = new Vector4[Shaders.MaxSpotLights];
    private readonly TextureLibrary _textures;
    private Shader _lit;
    private Shader _sky;
    private RlMaterial _material;
    private Material? _applied;
    private long _frame;
    private float _jolt;
    private uint _joltSeed = 1;

    private int _locBase, _locTex, _locEmission, _locUnlit, _locSunDir, _locSunColor, _locAmbient, _locCamPos, _locFogColor, _locFogParams;
    private int _locSpotCount, _locSpotPos, _locSpotDir, _locSpotColor, _locSpotParams;
    private int _skyScreen, _skyRight, _skyUp, _skyForward, _skyTan, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor, _skyRotation, _skyClouds, _skyFog;

    public SceneRenderer(Log log)
    {
        _log = log;
        _textures = new TextureLibrary(log);
    }

    /// <summary>Draw calls issued for meshes last frame (batches, renderers, transparent).</summary>
    public int DrawCalls { get; private set; }

    public StaticBatcher Batcher => _batcher;

    public void Load()
    {
        _textures.Load();
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Environment.GetEnvironmentVariable("KB_LITSIMPLE") == "1" ? "#version 330\nin vec2 fragUv;\nin vec4 fragColor;\nuniform sampler2D texture0;\nuniform vec4 baseColor;\nout vec4 finalColor;\nvoid main(){ vec4 t = texture(texture0, fragUv); if (t.a < 0.5) discard; finalColor = t * baseColor * fragColor; }" : Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(null, Environment.GetEnvironmentVariable("KB_SKYSIMPLE") == "1" ? "#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main(){ finalColor = vec4(0.5,0.6,0.9,1.0); }" : Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(_lit) || !Raylib.IsShaderValid(_sky))
        {
            _log.Error("Scene shaders failed to compile; drawing with the default shader.");
        }

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _locBase = Loc(_lit, "baseColor");
        _locTex = Loc(_lit, "texTransform");
        _locEmission = Loc(_lit, "emission");
        _locUnlit = Loc(_lit, "unlit");
        _locSunDir = Loc(_lit, "sunDir");
        _locSunColor = Loc(_lit, "sunColor");
        _locAmbient = Loc(_lit, "ambient");
        _locCamPos = Loc(_lit, "camPos");
        _locFogColor = Loc(_lit, "fogColor");
        _locFogParams = Loc(_lit, "fogParams");
        _locSpotCount = Loc(_lit, "spotCount");
        _locSpotPos = Loc(_lit, "spotPos");
        _locSpotDir = Loc(_lit, "spotDir");
        _locSpotColor = Loc(_lit, "spotColor");
        _locSpotParams = Loc(_lit, "spotParams");
        _skyScreen = Loc(_sky, "screen");
        _skyRight = Loc(_sky, "camRight");
        _skyUp = Loc(_sky, "camUp");
        _skyForward = Loc(_sky, "camForward");
        _skyTan = Loc(_sky, "tanHalf");
        _skyTop = Loc(_sky, "skyTop");
        _skyHorizon = Loc(_sky, "skyHorizon");
        _skyGround = Loc(_sky, "skyGround");
        _skySunDir = Loc(_sky, "sunDir");
        _skySunColor = Loc(_sky, "sunColor");
        _skyRotation = Loc(_sky, "rotation");
        _skyClouds = Loc(_sky, "clouds");
        _skyFog = Loc(_sky, "fog");
    }

    /// <summary>A short shake of the view: the desktop's stand-in for the phone vibrating.</summary>
    public void Jolt() => _jolt = 0.25f;

    public void Draw(Runtime runtime, float unscaledDelta)
    {
        _frame++;
        DrawCalls = 0;
        _applied = null;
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
        var position = cam.Transform.Position + JoltOffset(unscaledDelta, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var far = MathF.Max(cam.DrawDistance, cam.NearClip + 0.1f);
        var frustum = new Frustum(position, rotation, cam.FieldOfView, aspect, cam.NearClip, far);
        var sun = registry.Sun;
        var sunDir = sun != null ? -sun.Direction : Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        var sunColor = sun != null ? RlConvert.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;

        Raylib.ClearBackground(RlConvert.ToRaylib(cam.DrawSky ? settings.SkyHorizon : cam.BackgroundColor));
        var camera3D = new Camera3D(position, position + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        Rlgl.SetMatrixProjection(RlConvert.ToRaylib(RlConvert.GlPerspective(cam.FieldOfView, aspect, cam.NearClip, far)));
        Rlgl.SetMatrixModelView(RlConvert.ToRaylib(RlConvert.GlView(position, rotation)));

        var mask = cam.CullingMask;
        _poses.BeginFrame(runtime, registry.DynamicRenderers.Count + registry.Lights.Count);
        SetFrameUniforms(registry, settings, position, sunDir, sunColor);
        _batcher.Sync(runtime, registry);
        _transparent.Clear();
        foreach (var batch in _batcher.Batches)
        {
            if ((mask & (1 << batch.Layer)) == 0 || !frustum.Intersects(batch.Bounds))
            {
                continue;
            }

            if (batch.Material.IsTransparent)
            {
                _transparent.Add(new Transparent(Vector3.DistanceSquared(batch.Bounds.Center, position), batch.Material, batch.Chunks, Matrix4x4.Identity));
                continue;
            }

            DrawChunks(batch.Chunks, batch.Material, Matrix4x4.Identity);
        }

        if (Environment.GetEnvironmentVariable("KB_DYN") != "0") { DrawRenderers(registry.DynamicRenderers, frustum, mask, position); }
        DrawRenderers(_batcher.Demoted, frustum, mask, position);

        // The sky after the solid geometry, at the far plane: the depth test skips every pixel
        // already covered, which under a software renderer is most of the frame's sky cost.
        if (cam.DrawSky && Environment.GetEnvironmentVariable("KB_SKY") != "0")
        {
            DrawSky(settings, width, height, aspect, cam.FieldOfView, right, up, forward, sunDir, sunColor);
        }

        if (registry.Quality.Shadows && Environment.GetEnvironmentVariable("KB_SHADOW") != "0")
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
                DrawChunks(t.Chunks, t.Material, t.World);
            }

            Rlgl.EnableDepthMask();
        }

        if (Environment.GetEnvironmentVariable("KB_FX") != "0") EffectsRenderer.Draw(registry, _textures, position, right, up, frustum, mask);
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
        if (_lit.Id != 0)
        {
            Raylib.UnloadShader(_lit);
        }

        if (_sky.Id != 0)
        {
            Raylib.UnloadShader(_sky);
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
                    _transparent.Add(new Transparent(Vector3.DistanceSquared(bounds.Center, camPos), material, chunks, world));
                }
                else
                {
                    DrawChunks(chunks, material, world);
                }
            }
        }
    }

    private void DrawChunks(List<RlMesh> chunks, Material material, Matrix4x4 world)
    {
        ApplyMaterial(material);
        var transform = RlConvert.ToRaylib(world);
        foreach (var chunk in chunks)
        {
            Raylib.DrawMesh(chunk, _material, transform);
            DrawCalls++;
        }
    }

    private void ApplyMaterial(Material m)
    {
        // Materials are mutable and shared: set every field each time a different one comes up.
        if (ReferenceEquals(m, _applied))
        {
            return;
        }

        _applied = m;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Raylib.SetShaderValue(_lit, _locBase, RlConvert.Rgba(m.Color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locTex, new Vector4(m.TextureOffset, m.TextureScale.X, m.TextureScale.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locEmission, RlConvert.Rgb(m.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void SetFrameUniforms(RenderRegistry registry, RenderSettings settings, Vector3 camPos, Vector3 sunDir, Vector3 sunColor)
    {
        Raylib.SetShaderValue(_lit, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, RlConvert.Rgb(settings.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locCamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, RlConvert.Rgb(settings.FogColor), ShaderUniformDataType.Vec3);
        var mode = !settings.Fog ? 0f : settings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        Raylib.SetShaderValue(_lit, _locFogParams, new Vector4(mode, settings.FogStart, settings.FogEnd, settings.FogDensity), ShaderUniformDataType.Vec4);

        // The nearest lit spot and point lights, as many as the quality level allows.
        _spots.Clear();
        var allowed = Environment.GetEnvironmentVariable("KB_SPOT") == "0" ? 0 : Math.Min(registry.Quality.PixelLights, Shaders.MaxSpotLights);
        if (allowed > 0)
        {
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
                _spots.RemoveRange(allowed, _spots.Count - allowed);
            }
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
            _spotParams[i] = new Vector4(MathF.Max(l.Range, 0.01f), MathF.Cos(half), MathF.Cos(half * 0.8f), l.Type == LightType.Point ? 1f : 0f);
        }

        Raylib.SetShaderValue(_lit, _locSpotCount, _spots.Count, ShaderUniformDataType.Int);
        if (_spots.Count > 0)
        {
            Raylib.SetShaderValueV(_lit, _locSpotPos, _spotPos, ShaderUniformDataType.Vec3, _spots.Count);
            Raylib.SetShaderValueV(_lit, _locSpotDir, _spotDir, ShaderUniformDataType.Vec3, _spots.Count);
            Raylib.SetShaderValueV(_lit, _locSpotColor, _spotColor, ShaderUniformDataType.Vec3, _spots.Count);
            Raylib.SetShaderValueV(_lit, _locSpotParams, _spotParams, ShaderUniformDataType.Vec4, _spots.Count);
        }
    }

    private void DrawSky(RenderSettings settings, int width, int height, float aspect, float fov, Vector3 right, Vector3 up, Vector3 forward, Vector3 sunDir, Vector3 sunColor)
    {
        var tint = RlConvert.Rgb(settings.Sky.Color);
        var tan = MathF.Tan(fov * MathF.PI / 360f);
        Raylib.SetShaderValue(_sky, _skyScreen, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyRight, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyUp, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyForward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyTan, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _skyTop, RlConvert.Rgb(settings.SkyTop) * tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, RlConvert.Rgb(settings.SkyHorizon) * tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyGround, RlConvert.Rgb(settings.SkyGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyRotation, settings.SkyRotation * MathF.PI / 180f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _skyClouds, settings.Sky.Texture == "clouds" ? 1f : 0f, ShaderUniformDataType.Float);
        var fog = settings.Fog ? new Vector4(1f, settings.FogColor.R, settings.FogColor.G, settings.FogColor.B) : Vector4.Zero;
        Raylib.SetShaderValue(_sky, _skyFog, fog, ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky);
        Rlgl.SetTexture(_textures.Clouds.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        const float z = 0.99999f;
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(-1, -1, z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(1, -1, z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(1, 1, z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    private Vector3 JoltOffset(float dt, Quaternion rotation)
    {
        if (_jolt <= 0)
        {
            return Vector3.Zero;
        }

        _jolt -= dt;
        var k = MathF.Max(_jolt, 0f) / 0.25f * 0.06f;
        _joltSeed = (_joltSeed * 1664525u) + 1013904223u;
        var a = (_joltSeed >> 8) * (MathF.Tau / 16777216f);
        return Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * k, rotation);
    }

    private static int Loc(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    private readonly record struct Transparent(float DistanceSquared, Material Material, List<RlMesh> Chunks, Matrix4x4 World);
}

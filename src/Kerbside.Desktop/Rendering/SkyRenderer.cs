using System.Numerics;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The sky behind the solid geometry. Gradient, clouds and the fog band depend on the view
/// direction only (the clouds after the sky's turn about the vertical), so they are baked once
/// into a square texture over a stereographic view of the sky, and each frame every sky pixel
/// costs one lookup plus the sun. The bake is redone when the sky's colours, clouds or fog change.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    /// <summary>Bake resolution: near the horizon a texel stays under two screen pixels at 1280x720.</summary>
    public const int BakeSize = 1024;

    private readonly Log _log;
    private Shader _bake;
    private Shader _draw;
    private RenderTexture2D _baked;
    private BakeKey? _bakedFor;
    private bool _loaded;

    private int _bakeTop, _bakeHorizon, _bakeGround, _bakeFogColor, _bakeClouds, _bakeStars, _bakeFog, _bakeSize;
    private int _right, _up, _forward, _tanHalf, _sunDir, _sunColor, _rotation;

    public SkyRenderer(Log log)
    {
        _log = log;
    }

    public void Load()
    {
        _bake = Raylib.LoadShaderFromMemory(null, Shaders.SkyBakeFragment);
        _draw = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var fallback = Rlgl.GetShaderIdDefault();
        if (_bake.Id == fallback || _draw.Id == fallback)
        {
            _log.Error("Sky shaders failed to compile; drawing the sky with the default shader.");
        }

        _bakeTop = Raylib.GetShaderLocation(_bake, "skyTop");
        _bakeHorizon = Raylib.GetShaderLocation(_bake, "skyHorizon");
        _bakeGround = Raylib.GetShaderLocation(_bake, "skyGround");
        _bakeFogColor = Raylib.GetShaderLocation(_bake, "fogColor");
        _bakeClouds = Raylib.GetShaderLocation(_bake, "clouds");
        _bakeStars = Raylib.GetShaderLocation(_bake, "stars");
        _bakeFog = Raylib.GetShaderLocation(_bake, "fog");
        _bakeSize = Raylib.GetShaderLocation(_bake, "size");
        _right = Raylib.GetShaderLocation(_draw, "camRight");
        _up = Raylib.GetShaderLocation(_draw, "camUp");
        _forward = Raylib.GetShaderLocation(_draw, "camForward");
        _tanHalf = Raylib.GetShaderLocation(_draw, "tanHalf");
        _sunDir = Raylib.GetShaderLocation(_draw, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_draw, "sunColor");
        _rotation = Raylib.GetShaderLocation(_draw, "rotation");
        _baked = Raylib.LoadRenderTexture(BakeSize, BakeSize);
        Raylib.SetTextureFilter(_baked.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_baked.Texture, TextureWrap.Clamp);
        _loaded = true;
    }

    /// <summary>Bakes the sky if its look changed. Call outside any 3D or texture mode, before the frame's first drawing.</summary>
    public void Prepare(RenderSettings settings, TextureLibrary textures)
    {
        var key = BakeKey.Of(settings);
        if (!_loaded || _bakedFor == key)
        {
            return;
        }

        _bakedFor = key;
        Raylib.SetShaderValue(_bake, _bakeTop, key.Top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, _bakeHorizon, key.Horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, _bakeGround, key.Ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, _bakeFogColor, key.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_bake, _bakeClouds, key.Clouds, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _bakeStars, key.Stars ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _bakeFog, key.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bake, _bakeSize, (float)BakeSize, ShaderUniformDataType.Float);
        Raylib.BeginTextureMode(_baked);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_bake);
        Rlgl.SetTexture(textures.Clouds.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, BakeSize);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(BakeSize, BakeSize);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(BakeSize, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>Fills every pixel the solid geometry left at the far plane. Call inside the 3D pass.</summary>
    public void Draw(RenderSettings settings, float aspect, float fov, Vector3 right, Vector3 up, Vector3 forward, Vector3 sunDir, Vector3 sunColor)
    {
        var tan = MathF.Tan(fov * MathF.PI / 360f);
        var (sin, cos) = MathF.SinCos(settings.SkyRotation * MathF.PI / 180f);
        Raylib.SetShaderValue(_draw, _right, right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_draw, _up, up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_draw, _forward, forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_draw, _tanHalf, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_draw, _sunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_draw, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_draw, _rotation, new Vector2(cos, sin), ShaderUniformDataType.Vec2);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();

        // One depth over the whole screen: the same picture without multisampling, and hidden
        // pixels are then skipped before they are shaded.
        var multisample = GlDirect.Multisample;
        GlDirect.SetMultisample(false);

        Raylib.BeginShaderMode(_draw);
        Rlgl.SetTexture(_baked.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        const float z = 0.99999f;
        Rlgl.Vertex3f(-1, -1, z);
        Rlgl.Vertex3f(1, -1, z);
        Rlgl.Vertex3f(1, 1, z);
        Rlgl.Vertex3f(-1, 1, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        GlDirect.SetMultisample(multisample);

        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        Raylib.UnloadRenderTexture(_baked);
        var fallback = Rlgl.GetShaderIdDefault();
        if (_bake.Id != fallback)
        {
            Raylib.UnloadShader(_bake);
        }

        if (_draw.Id != fallback)
        {
            Raylib.UnloadShader(_draw);
        }
    }

    /// <summary>Everything the baked texture depends on.</summary>
    /// <param name="Clouds">0 clear, 1 fair-weather clouds ("clouds"), 2 overcast ("overcast").</param>
    private readonly record struct BakeKey(Vector3 Top, Vector3 Horizon, Vector3 Ground, Vector3 FogColor, float Clouds, bool Stars, bool Fog)
    {
        public static BakeKey Of(RenderSettings s)
        {
            var tint = RlConvert.Rgb(s.Sky.Color);
            return new BakeKey(RlConvert.Rgb(s.SkyTop) * tint, RlConvert.Rgb(s.SkyHorizon) * tint, RlConvert.Rgb(s.SkyGround), s.Fog ? RlConvert.Rgb(s.FogColor) : Vector3.Zero, s.Sky.Texture switch { "clouds" => 1f, "overcast" => 2f, _ => 0f }, s.Sky.Texture == "stars", s.Fog);
        }
    }
}

using Kerbside.Engine.Logging;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The procedural textures materials name, made once when the window opens. Noise textures tile
/// seamlessly; line textures are cut-outs (transparent where there is no paint).
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 256;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log _log;

    public TextureLibrary(Log log)
    {
        _log = log;
    }

    public Texture2D White { get; private set; }

    public Texture2D Particle { get; private set; }

    public Texture2D Clouds { get; private set; }

    /// <summary>A rounded rectangle, solid in the middle and fading over its outer part.</summary>
    public Texture2D Shadow { get; private set; }

    public static IReadOnlyList<string> Names { get; } = new[] { "white", "asphalt", "grass", "concrete", "checker", "bay-lines", "road-lines", "kerb", "hazard", "clouds" };

    public void Load()
    {
        foreach (var name in Names)
        {
            _textures[name] = Make(name);
        }

        White = _textures["white"];
        Clouds = _textures["clouds"];
        Particle = Upload(Generate(64, static (u, v) =>
        {
            var d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f;
            var a = Math.Clamp(1f - d, 0f, 1f);
            return (1f, 1f, 1f, a * a * (3f - (2f * a)));
        }), mipmaps: false);
        Shadow = Upload(Generate(64, static (u, v) =>
        {
            var dx = MathF.Max((MathF.Abs(u - 0.5f) * 2f) - 0.7f, 0f) / 0.3f;
            var dy = MathF.Max((MathF.Abs(v - 0.5f) * 2f) - 0.7f, 0f) / 0.3f;
            var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
            return (1f, 1f, 1f, a * a * (3f - (2f * a)));
        }), mipmaps: false);
    }

    /// <summary>Textures with transparent holes (painted lines): only these need the cut-out shader.</summary>
    public static bool IsCutout(string? name) => name is "bay-lines" or "road-lines";

    /// <summary>The texture a material names; unknown names warn once and draw white.</summary>
    public Texture2D Get(string? name)
    {
        if (name == null)
        {
            return White;
        }

        if (_textures.TryGetValue(name, out var t))
        {
            return t;
        }

        if (_warned.Add(name))
        {
            _log.Warning($"Unknown texture '{name}'; drawing it white.");
        }

        return White;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
        if (Particle.Id != 0)
        {
            Raylib.UnloadTexture(Particle);
            Raylib.UnloadTexture(Shadow);
        }
    }

    private static Texture2D Make(string name)
    {
        const float line = 0.045f;
        return name switch
        {
            "white" => Upload(Generate(4, static (_, _) => (1f, 1f, 1f, 1f)), mipmaps: false),
            "asphalt" => Upload(Generate(Size, static (u, v) =>
            {
                var g = 0.26f + (0.05f * (Noise.Fbm(u, v, 4, 4, 1) - 0.5f)) + (0.09f * (Noise.Hash(u, v, 2) - 0.5f));
                if (Noise.Hash(u, v, 3) > 0.985f)
                {
                    g += 0.12f;
                }

                return (g, g, g * 1.03f, 1f);
            })),
            "grass" => Upload(Generate(Size, static (u, v) =>
            {
                var n = Noise.Fbm(u, v, 4, 4, 5);
                var blade = Noise.Hash(u, v, 6) - 0.5f;
                var k = 0.8f + (0.4f * n) + (0.15f * blade);
                return (0.26f * k, 0.46f * k, 0.17f * k, 1f);
            })),
            "concrete" => Upload(Generate(Size, static (u, v) =>
            {
                var g = 0.66f + (0.08f * (Noise.Fbm(u, v, 3, 5, 7) - 0.5f)) + (0.05f * (Noise.Hash(u, v, 8) - 0.5f));
                return (g, g * 0.99f, g * 0.96f, 1f);
            })),
            "checker" => Upload(Generate(Size, static (u, v) =>
            {
                var on = (((int)(u * 8) + (int)(v * 8)) & 1) == 0;
                var g = on ? 0.95f : 0.12f;
                return (g, g, g, 1f);
            })),
            "bay-lines" => Upload(Generate(Size, static (u, v) =>
            {
                var paint = u < line || u > 1f - line || v < line;
                return paint ? (0.96f, 0.96f, 0.92f, 1f) : (0f, 0f, 0f, 0f);
            })),
            "road-lines" => Upload(Generate(Size, static (u, v) =>
            {
                var paint = MathF.Abs(u - 0.5f) < 0.04f && v < 0.5f;
                return paint ? (0.96f, 0.96f, 0.92f, 1f) : (0f, 0f, 0f, 0f);
            })),
            "kerb" => Upload(Generate(Size, static (u, _) =>
                (u * 2f) % 1f < 0.5f ? (0.78f, 0.12f, 0.1f, 1f) : (0.95f, 0.95f, 0.93f, 1f))),
            "hazard" => Upload(Generate(Size, static (u, v) =>
                ((u + v) * 4f) % 1f < 0.5f ? (0.98f, 0.8f, 0.1f, 1f) : (0.08f, 0.08f, 0.08f, 1f))),
            "clouds" => Upload(Generate(Size, static (u, v) =>
            {
                var n = Noise.Fbm(u, v, 4, 5, 9);
                return (n, n, n, 1f);
            })),
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
        };
    }

    private static Image Generate(int size, Func<float, float, (float R, float G, float B, float A)> pixel)
    {
        var img = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        var data = (byte*)img.Data;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b, a) = pixel((x + 0.5f) / size, (y + 0.5f) / size);
                var p = data + (((y * size) + x) * 4);
                p[0] = RlConvert.ToByte(r);
                p[1] = RlConvert.ToByte(g);
                p[2] = RlConvert.ToByte(b);
                p[3] = RlConvert.ToByte(a);
            }
        }

        return img;
    }

    private static Texture2D Upload(Image img, bool mipmaps = true)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}

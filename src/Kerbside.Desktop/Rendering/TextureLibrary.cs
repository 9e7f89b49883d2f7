using Kerbside.Engine.Logging;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The procedural textures materials name, painted once (on a worker, while the window opens) and
/// uploaded with their mipmaps. Noise textures tile seamlessly; line textures are cut-outs
/// (transparent where there is no paint).
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 256;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private bool _trilinear;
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

    /// <summary>
    /// Paints every texture's pixels. No window is needed, so this can run on a worker while the
    /// window opens: the noise textures are most of the renderer's start-up.
    /// </summary>
    public static Painted Paint()
    {
        var images = new Image[Names.Count + 2];
        Parallel.For(0, images.Length, i => images[i] = i switch
        {
            _ when i < Names.Count && Names[i] != "white" => WithMipmaps(Make(Names[i])),
            _ when i < Names.Count => Make(Names[i]),
            _ when i == Names.Count => Generate(64, static (u, v) =>
            {
                var d = MathF.Sqrt(((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 2f;
                var a = Math.Clamp(1f - d, 0f, 1f);
                return (1f, 1f, 1f, a * a * (3f - (2f * a)));
            }),
            _ => Generate(64, static (u, v) =>
            {
                var dx = MathF.Max((MathF.Abs(u - 0.5f) * 2f) - 0.7f, 0f) / 0.3f;
                var dy = MathF.Max((MathF.Abs(v - 0.5f) * 2f) - 0.7f, 0f) / 0.3f;
                var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                return (1f, 1f, 1f, a * a * (3f - (2f * a)));
            }),
        });
        return new Painted(images);
    }

    /// <summary>Uploads the textures, painting them first unless <paramref name="painted"/> already holds them.</summary>
    public void Load(Painted? painted = null)
    {
        using var own = painted == null ? Paint() : null;
        var images = (painted ?? own!).Take();
        for (var i = 0; i < Names.Count; i++)
        {
            _textures[Names[i]] = Upload(images[i]);
        }

        White = _textures["white"];
        Clouds = _textures["clouds"];
        Particle = Upload(images[Names.Count]);
        Shadow = Upload(images[Names.Count + 1]);
    }

    /// <summary>Pixels painted and not yet uploaded; freed here if they never are.</summary>
    public sealed class Painted : IDisposable
    {
        private Image[]? _images;

        internal Painted(Image[] images)
        {
            _images = images;
        }

        internal Image[] Take() => Interlocked.Exchange(ref _images, null) ?? throw new InvalidOperationException("These textures were already uploaded.");

        public void Dispose()
        {
            foreach (var image in Interlocked.Exchange(ref _images, null) ?? [])
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// Blends between mipmaps or samples the nearest one. Under a software renderer the blend is
    /// two texture reads a pixel, so only the high level pays for it.
    /// </summary>
    public void SetTrilinear(bool trilinear)
    {
        if (trilinear == _trilinear)
        {
            return;
        }

        _trilinear = trilinear;
        foreach (var t in _textures.Values)
        {
            if (t.Mipmaps > 1)
            {
                Raylib.SetTextureFilter(t, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            }
        }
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

    private static Image Make(string name)
    {
        const float line = 0.045f;
        return name switch
        {
            "white" => Generate(4, static (_, _) => (1f, 1f, 1f, 1f)),
            "asphalt" => Generate(Size, static (u, v) =>
            {
                var g = 0.26f + (0.05f * (Noise.Fbm(u, v, 4, 4, 1) - 0.5f)) + (0.09f * (Noise.Hash(u, v, 2) - 0.5f));
                if (Noise.Hash(u, v, 3) > 0.985f)
                {
                    g += 0.12f;
                }

                return (g, g, g * 1.03f, 1f);
            }),
            "grass" => Generate(Size, static (u, v) =>
            {
                var n = Noise.Fbm(u, v, 4, 4, 5);
                var blade = Noise.Hash(u, v, 6) - 0.5f;
                var k = 0.8f + (0.4f * n) + (0.15f * blade);
                return (0.26f * k, 0.46f * k, 0.17f * k, 1f);
            }),
            "concrete" => Generate(Size, static (u, v) =>
            {
                var g = 0.66f + (0.08f * (Noise.Fbm(u, v, 3, 5, 7) - 0.5f)) + (0.05f * (Noise.Hash(u, v, 8) - 0.5f));
                return (g, g * 0.99f, g * 0.96f, 1f);
            }),
            "checker" => Generate(Size, static (u, v) =>
            {
                var on = (((int)(u * 8) + (int)(v * 8)) & 1) == 0;
                var g = on ? 0.95f : 0.12f;
                return (g, g, g, 1f);
            }),
            "bay-lines" => Generate(Size, static (u, v) =>
            {
                var paint = u < line || u > 1f - line || v < line;
                return paint ? (0.96f, 0.96f, 0.92f, 1f) : (0f, 0f, 0f, 0f);
            }),
            "road-lines" => Generate(Size, static (u, v) =>
            {
                var paint = MathF.Abs(u - 0.5f) < 0.04f && v < 0.5f;
                return paint ? (0.96f, 0.96f, 0.92f, 1f) : (0f, 0f, 0f, 0f);
            }),
            "kerb" => Generate(Size, static (u, _) =>
                (u * 2f) % 1f < 0.5f ? (0.78f, 0.12f, 0.1f, 1f) : (0.95f, 0.95f, 0.93f, 1f)),
            "hazard" => Generate(Size, static (u, v) =>
                ((u + v) * 4f) % 1f < 0.5f ? (0.98f, 0.8f, 0.1f, 1f) : (0.08f, 0.08f, 0.08f, 1f)),
            "clouds" => Generate(Size, static (u, v) =>
            {
                var n = Noise.Fbm(u, v, 4, 5, 9);
                return (n, n, n, 1f);
            }),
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

    /// <summary>
    /// The image with its whole mipmap chain, made here, off the window's thread, because the
    /// software renderer's first mipmap generation stalls on compiling a blit shader.
    /// </summary>
    private static Image WithMipmaps(Image img)
    {
        var (length, levels) = MipChain(img.Width);
        var chain = (byte*)Raylib.MemAlloc((uint)length);
        var span = new Span<byte>(chain, length);
        new ReadOnlySpan<byte>(img.Data, img.Width * img.Width * 4).CopyTo(span);
        FillMipChain(span, img.Width);
        var image = new Image { Data = chain, Width = img.Width, Height = img.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadImage(img);
        return image;
    }

    /// <summary>Bytes and levels of the RGBA mipmap chain of a square power-of-two image, down to 1×1.</summary>
    internal static (int Length, int Levels) MipChain(int size)
    {
        var length = 0;
        var levels = 0;
        for (var s = size; s >= 1; s /= 2)
        {
            length += s * s * 4;
            levels++;
        }

        return (length, levels);
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="chain"/>, each texel the rounded mean of
    /// the 2×2 above it, as the GPU's own generation makes them.
    /// </summary>
    internal static void FillMipChain(Span<byte> chain, int size)
    {
        var at = 0;
        for (var s = size; s > 1; s /= 2)
        {
            var src = chain.Slice(at, s * s * 4);
            at += s * s * 4;
            var half = s / 2;
            var dst = chain.Slice(at, half * half * 4);
            for (var y = 0; y < half; y++)
            {
                for (var x = 0; x < half; x++)
                {
                    var a = ((2 * y * s) + (2 * x)) * 4;
                    var b = a + (s * 4);
                    var d = ((y * half) + x) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        dst[d + c] = (byte)((src[a + c] + src[a + c + 4] + src[b + c] + src[b + c + 4] + 2) >> 2);
                    }
                }
            }
        }
    }

    private static Texture2D Upload(Image img)
    {
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}

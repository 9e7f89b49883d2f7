using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// The UI's fonts: a system TrueType sans (DejaVu Sans where present, else what fontconfig names)
/// rasterised at three sizes in regular and bold, or raylib's built-in font when none is found.
/// Create once after the window opens; glyph advances are copied out at load so measuring text
/// costs no native calls.
/// </summary>
/// <remarks>
/// Every face shares one atlas texture, which also holds the white patch raylib's shapes are
/// drawn with: text and shapes then go to the GPU in one draw call instead of one per change of
/// texture, and under a software renderer each draw call costs about as much as a large rectangle.
/// </remarks>
public sealed unsafe class UiFonts
{
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";

    // Glyph boxes keep this many clear pixels around them, so scaled text does not pick up its neighbours.
    private const int Padding = 4;

    // The shapes' white patch, and how far in from its edges shapes sample it (MSAA samples
    // a pixel's centre even when the shape only just touches the pixel).
    private const int WhiteSize = 8;
    private const int WhiteInset = 3;

    private static readonly int[] AtlasSizes = [24, 48, 96];

    private readonly UiFontFace[] _regular;
    private readonly UiFontFace[] _bold;
    private readonly Texture2D? _atlas;

    private UiFonts(UiFontFace[] regular, UiFontFace[] bold, Texture2D? atlas, bool hasBold, string? source)
    {
        _regular = regular;
        _bold = bold;
        _atlas = atlas;
        HasBold = hasBold;
        Source = source;
    }

    /// <summary>False when bold text is drawn by doubling the regular face.</summary>
    public bool HasBold { get; }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? Source { get; }

    public bool IsBuiltIn => Source == null;

    /// <summary>Loads the fonts; needs an open window (the glyph atlas is a GPU texture).</summary>
    public static UiFonts Load() => Load(Rasterise());

    /// <summary>
    /// Finds the font files and rasterises and packs their glyphs: the slow half of loading, which
    /// needs no window and may run on any thread. Null when no usable font file is found.
    /// </summary>
    public static Rasterised? Rasterise()
    {
        var regularPath = FindFont(false);
        if (regularPath == null)
        {
            return null;
        }

        var boldPath = FindFont(true);
        var paths = boldPath != null && boldPath != regularPath ? new[] { regularPath, boldPath } : new[] { regularPath };
        return RasteriseAtlas(paths, Codepoints());
    }

    /// <summary>Uploads what <see cref="Rasterise"/> made (raylib's built-in font for null); needs the open window.</summary>
    public static UiFonts Load(Rasterised? rasterised)
    {
        if (rasterised?.Take() is { } r)
        {
            var (faces, atlas) = Upload(r);
            var regular = faces[..AtlasSizes.Length];
            var bold = r.Paths.Length > 1 ? faces[AtlasSizes.Length..] : regular;
            return new UiFonts(regular, bold, atlas, hasBold: r.Paths.Length > 1, r.Paths[0]);
        }

        // raylib already draws its shapes from the built-in font's texture.
        var builtIn = new UiFontFace(Raylib.GetFontDefault());
        return new UiFonts([builtIn], [builtIn], atlas: null, hasBold: false, null);
    }

    /// <summary>Glyphs rasterised and packed into an image, not yet a texture; freed here if never uploaded.</summary>
    public sealed class Rasterised : IDisposable
    {
        private Packed? _packed;

        internal Rasterised(Packed packed)
        {
            _packed = packed;
        }

        internal Packed? Take() => Interlocked.Exchange(ref _packed, null);

        public void Dispose()
        {
            if (Take() is not { } p)
            {
                return;
            }

            Raylib.UnloadImage(p.Image);
            foreach (var f in p.Fonts)
            {
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
            }
        }
    }

    internal sealed class Packed
    {
        public required string[] Paths { get; init; }

        public required Font[] Fonts { get; init; }

        public required Image Image { get; init; }

        public required Rectangle White { get; init; }
    }

    public void Unload()
    {
        if (_atlas is not { } atlas)
        {
            return;
        }

        // Shapes go back to raylib's own white texture before the atlas goes.
        var font = Raylib.GetFontDefault();
        var rec = font.Recs[95];
        Raylib.SetShapesTexture(font.Texture, new Rectangle(rec.X + 2, rec.Y + 2, 1, 1));
        foreach (var f in HasBold ? _regular.Concat(_bold) : _regular)
        {
            Raylib.UnloadFontData(f.Font.Glyphs, f.Font.GlyphCount);
            Raylib.MemFree(f.Font.Recs);
        }

        Raylib.UnloadTexture(atlas);
    }

    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="pixelSize"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        var face = Pick(pixelSize, bold);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += face.Advance(CodepointAt(text, ref i), pixelSize);
        }

        return width;
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/>; returns its width.</summary>
    public float DrawLine(ReadOnlySpan<char> text, Vector2 position, float pixelSize, bool bold, Raylib_cs.Color color)
    {
        var face = Pick(pixelSize, bold);
        var fakeBold = bold && !HasBold;
        var boldOffset = Math.Max(1f, pixelSize / 28f);
        var x = position.X;
        var y = MathF.Round(position.Y);
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodepointAt(text, ref i);
            if (cp > ' ')
            {
                var at = new Vector2(MathF.Round(x), y);
                face.Draw(cp, at, pixelSize, color);
                if (fakeBold)
                {
                    face.Draw(cp, at + new Vector2(boldOffset, 0f), pixelSize, color);
                }
            }

            x += face.Advance(cp, pixelSize);
        }

        return x - position.X;
    }

    internal static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    /// <summary>The smallest atlas not much smaller than the size asked for, so scaling stays gentle.</summary>
    private UiFontFace Pick(float pixelSize, bool bold)
    {
        var faces = bold ? _bold : _regular;
        for (var i = 0; i < faces.Length; i++)
        {
            if (faces[i].Font.BaseSize >= pixelSize * 0.8f)
            {
                return faces[i];
            }
        }

        return faces[^1];
    }

    /// <summary>
    /// Rasterises every size of every font file and packs all the glyphs, with the shapes' white
    /// patch, into one texture. Faces come back file by file, each in <see cref="AtlasSizes"/> order.
    /// </summary>
    private static Rasterised? RasteriseAtlas(string[] paths, int[] codepoints)
    {
        var glyphs = new List<(IntPtr Glyphs, int Size)>();
        try
        {
            foreach (var path in paths)
            {
                var bytes = File.ReadAllBytes(path);
                foreach (var size in AtlasSizes)
                {
                    GlyphInfo* g;
                    fixed (byte* data = bytes)
                    fixed (int* cps = codepoints)
                    {
                        g = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
                    }

                    if (g == null)
                    {
                        return null;
                    }

                    glyphs.Add(((IntPtr)g, size));
                }
            }
        }
        catch (IOException)
        {
            return null;
        }
        finally
        {
            if (glyphs.Count < paths.Length * AtlasSizes.Length)
            {
                foreach (var (g, _) in glyphs)
                {
                    Raylib.UnloadFontData((GlyphInfo*)g, codepoints.Length);
                }
            }
        }

        // One box per glyph of every face, then the white patch last.
        var count = codepoints.Length;
        var boxes = new (int Width, int Height)[(glyphs.Count * count) + 1];
        long area = 0;
        var widest = WhiteSize;
        for (var f = 0; f < glyphs.Count; f++)
        {
            var g = (GlyphInfo*)glyphs[f].Glyphs;
            for (var i = 0; i < count; i++)
            {
                var box = (g[i].Image.Width + (2 * Padding), g[i].Image.Height + (2 * Padding));
                boxes[(f * count) + i] = box;
                area += (long)box.Item1 * box.Item2;
                widest = Math.Max(widest, box.Item1);
            }
        }

        boxes[^1] = (WhiteSize, WhiteSize);
        area += WhiteSize * WhiteSize;
        var width = UiAtlasPacker.WidthFor(area * 9 / 8, widest);
        var at = new (int X, int Y)[boxes.Length];
        var height = UiAtlasPacker.Pack(boxes, width, at);

        // Grey-and-alpha: white everywhere, the glyph coverage in alpha.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        for (var p = 0; p < width * height; p++)
        {
            pixels[2 * p] = 255;
            pixels[(2 * p) + 1] = 0;
        }

        var fonts = new Font[glyphs.Count];
        for (var f = 0; f < glyphs.Count; f++)
        {
            var g = (GlyphInfo*)glyphs[f].Glyphs;
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (var i = 0; i < count; i++)
            {
                var (x, y) = at[(f * count) + i];
                var img = g[i].Image;
                var src = (byte*)img.Data;
                for (var row = 0; row < img.Height && src != null; row++)
                {
                    var dst = pixels + ((((y + Padding + row) * width) + x + Padding) * 2) + 1;
                    for (var col = 0; col < img.Width; col++)
                    {
                        dst[col * 2] = src[(row * img.Width) + col];
                    }
                }

                recs[i] = new Rectangle(x + Padding, y + Padding, img.Width, img.Height);

                // The bitmaps live on in the atlas only.
                Raylib.UnloadImage(img);
                g[i].Image = default;
            }

            fonts[f] = new Font { BaseSize = glyphs[f].Size, GlyphCount = count, GlyphPadding = Padding, Glyphs = g, Recs = recs };
        }

        var (wx, wy) = at[^1];
        for (var row = 0; row < WhiteSize; row++)
        {
            for (var col = 0; col < WhiteSize; col++)
            {
                pixels[((((wy + row) * width) + wx + col) * 2) + 1] = 255;
            }
        }

        var white = new Rectangle(wx + WhiteInset, wy + WhiteInset, WhiteSize - (2 * WhiteInset), WhiteSize - (2 * WhiteInset));
        return new Rasterised(new Packed { Paths = paths, Fonts = fonts, Image = image, White = white });
    }

    private static (UiFontFace[] Faces, Texture2D Atlas) Upload(Packed packed)
    {
        var atlas = Raylib.LoadTextureFromImage(packed.Image);
        Raylib.UnloadImage(packed.Image);
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        var fonts = packed.Fonts;
        var faces = new UiFontFace[fonts.Length];
        for (var f = 0; f < fonts.Length; f++)
        {
            fonts[f].Texture = atlas;
            faces[f] = new UiFontFace(fonts[f]);
        }

        Raylib.SetShapesTexture(atlas, packed.White);
        return (faces, atlas);
    }

    /// <summary>Latin-1 and Latin Extended-A (player names), plus the dashes, quotes, arrows and signs a HUD uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605]);
        return list.ToArray();
    }

    private static string? FindFont(bool bold)
    {
        var dejaVu = DejaVuFolder + (bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (File.Exists(dejaVu))
        {
            return dejaVu;
        }

        return AskFontconfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans") ?? AskFontconfig(bold ? "sans-serif:bold" : "sans-serif");
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            // stb_truetype reads single TrueType or OpenType files, not collections.
            var usable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

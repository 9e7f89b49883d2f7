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
public sealed class UiFonts
{
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu/";
    private static readonly int[] AtlasSizes = [24, 48, 96];

    private readonly UiFontFace[] _regular;
    private readonly UiFontFace[] _bold;
    private readonly bool _owned;

    private UiFonts(UiFontFace[] regular, UiFontFace[] bold, bool owned, bool hasBold, string? source)
    {
        _regular = regular;
        _bold = bold;
        _owned = owned;
        HasBold = hasBold;
        Source = source;
    }

    /// <summary>False when bold text is drawn by doubling the regular face.</summary>
    public bool HasBold { get; }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? Source { get; }

    public bool IsBuiltIn => Source == null;

    /// <summary>Loads the fonts; needs an open window (the glyph atlases are GPU textures).</summary>
    public static UiFonts Load()
    {
        var regularPath = FindFont(false);
        if (regularPath != null)
        {
            var codepoints = Codepoints();
            var regular = LoadFaces(regularPath, codepoints);
            if (regular != null)
            {
                var boldPath = FindFont(true);
                var bold = boldPath != null && boldPath != regularPath ? LoadFaces(boldPath, codepoints) : null;
                return new UiFonts(regular, bold ?? regular, owned: true, hasBold: bold != null, regularPath);
            }
        }

        var builtIn = new UiFontFace(Raylib.GetFontDefault());
        return new UiFonts([builtIn], [builtIn], owned: false, hasBold: false, null);
    }

    public void Unload()
    {
        if (!_owned)
        {
            return;
        }

        foreach (var f in _regular)
        {
            Raylib.UnloadFont(f.Font);
        }

        if (HasBold)
        {
            foreach (var f in _bold)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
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
                Raylib.DrawTextCodepoint(face.Font, face.Has(cp) ? cp : '?', at, pixelSize, color);
                if (fakeBold)
                {
                    Raylib.DrawTextCodepoint(face.Font, face.Has(cp) ? cp : '?', at + new Vector2(boldOffset, 0f), pixelSize, color);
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

    private static UiFontFace[]? LoadFaces(string path, int[] codepoints)
    {
        var faces = new UiFontFace[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                for (var j = 0; j < i; j++)
                {
                    Raylib.UnloadFont(faces[j].Font);
                }

                return null;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = new UiFontFace(font);
        }

        return faces;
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

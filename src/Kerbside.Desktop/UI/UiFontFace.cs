using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>One rasterised font and its glyph advances in font pixels, indexed by codepoint.</summary>
internal sealed class UiFontFace
{
    private readonly float[] _advance;
    private readonly bool[] _has;
    private readonly float _spacing;
    private readonly float _fallback;

    public unsafe UiFontFace(Font font)
    {
        Font = font;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            max = Math.Max(max, font.Glyphs[i].Value);
        }

        _advance = new float[max + 1];
        _has = new bool[max + 1];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value < 0)
            {
                continue;
            }

            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _has[g.Value] = true;
        }

        _fallback = Has('?') ? _advance['?'] : font.BaseSize * 0.5f;

        // raylib's built-in bitmap font is drawn with one pixel of spacing per ten of size.
        _spacing = font.BaseSize <= 10 ? 1f : 0f;
    }

    public Font Font { get; }

    public bool Has(int codepoint) => codepoint >= 0 && codepoint < _has.Length && _has[codepoint];

    public float Advance(int codepoint, float pixelSize)
    {
        var baseSize = Math.Max(Font.BaseSize, 1);
        var a = Has(codepoint) ? _advance[codepoint] : _fallback;
        return ((a + _spacing) * pixelSize) / baseSize;
    }
}

using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// One rasterised font: glyph advances by codepoint and each glyph's padded box in its atlas,
/// copied out at load so that measuring and drawing make one native call per glyph at most.
/// </summary>
internal sealed class UiFontFace
{
    private readonly float[] _advance;
    private readonly int[] _glyph;
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly int _fallback;
    private readonly float _spacing;
    private readonly float _fallbackAdvance;

    public unsafe UiFontFace(Font font)
    {
        Font = font;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            max = Math.Max(max, font.Glyphs[i].Value);
        }

        _advance = new float[max + 1];
        _glyph = new int[max + 1];
        Array.Fill(_glyph, -1);
        _source = new Rectangle[font.GlyphCount];
        _offset = new Vector2[font.GlyphCount];
        // Glyph boxes are drawn with one texel of their atlas padding: bilinear filtering reads no
        // further than that, so the rest would only be transparent pixels blended for nothing.
        float pad = Math.Min(font.GlyphPadding, 1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2f * pad), r.Height + (2f * pad));
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
            if (g.Value < 0 || _glyph[g.Value] >= 0)
            {
                continue;
            }

            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _glyph[g.Value] = i;
        }

        _fallback = Has('?') ? _glyph['?'] : 0;
        _fallbackAdvance = Has('?') ? _advance['?'] : font.BaseSize * 0.5f;

        // raylib's built-in bitmap font is drawn with one pixel of spacing per ten of size.
        _spacing = font.BaseSize <= 10 ? 1f : 0f;
    }

    public Font Font { get; }

    public bool Has(int codepoint) => codepoint >= 0 && codepoint < _glyph.Length && _glyph[codepoint] >= 0;

    public float Advance(int codepoint, float pixelSize)
    {
        var baseSize = Math.Max(Font.BaseSize, 1);
        var a = Has(codepoint) ? _advance[codepoint] : _fallbackAdvance;
        return ((a + _spacing) * pixelSize) / baseSize;
    }

    /// <summary>Draws one glyph (the '?' glyph for one the font lacks) with its pen position at <paramref name="at"/>.</summary>
    public void Draw(int codepoint, Vector2 at, float pixelSize, Color color)
    {
        if (_source.Length == 0)
        {
            return;
        }

        var i = Has(codepoint) ? _glyph[codepoint] : _fallback;
        var k = pixelSize / Math.Max(Font.BaseSize, 1);
        var src = _source[i];
        var o = _offset[i];
        var dst = new Rectangle(at.X + (o.X * k), at.Y + (o.Y * k), src.Width * k, src.Height * k);
        Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
    }
}

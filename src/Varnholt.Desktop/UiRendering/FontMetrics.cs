using Raylib_cs;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// The advances of a loaded font's glyphs, read once, so text is measured in C# without calling into Raylib. Matches
/// how Raylib advances the pen when it draws (the glyph's advance, or its width when the font gives none).
/// </summary>
public sealed unsafe class FontMetrics : IGlyphMeasure
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;
    private readonly float _baseSize;

    public FontMetrics(Font font)
    {
        _baseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            _advances[glyph.Value] = advance;
        }
        _fallback = _advances.TryGetValue('?', out float q) ? q : _baseSize * 0.5f;
    }

    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : _fallback) * size / _baseSize;
}

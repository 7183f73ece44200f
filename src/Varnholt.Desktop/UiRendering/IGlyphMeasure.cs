namespace Varnholt.Desktop.UiRendering;

/// <summary>How far the pen moves for one character at a text size in pixels.</summary>
public interface IGlyphMeasure
{
    float Advance(int codepoint, float size);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Varnholt.Desktop.Rendering;
using Varnholt.Desktop.Text;
using Varnholt.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// Draws text widgets. Each widget's layout and its UTF-8 bytes are kept until its text, size or rectangle changes,
/// so a steady screen draws text without encoding or allocating anything. A text given as a format and numbers is
/// written into a reused buffer and laid out from there, so a count that changes every frame makes no string either.
/// </summary>
public sealed class TextPainter
{
    private sealed class Cached
    {
        public int Version = -1;
        public float Width, Height, Scale, FontSize;
        public int FontId;
        public bool Wrap;
        public bool Shrink;
        public TextAnchor Anchor;
        public readonly List<TextSegment> Segments = new(2);
        public int[] Offsets = [];
        public byte[] Bytes = [];
    }

    private static readonly UTF8Encoding s_utf8 = new(false, false);

    private readonly ConditionalWeakTable<Engine.UI.Text, Cached> _cache = new();
    private readonly List<TextRun> _wholeRun = new(1);
    private char[] _chars = new char[64];
    private Font _font;
    private FontMetrics _metrics;

    public TextPainter(Font font)
    {
        _font = font;
        _metrics = new FontMetrics(font);
    }

    public Font Font => _font;

    public IGlyphMeasure Metrics => _metrics;

    /// <summary>Switches to another font (a sharper atlas for a larger window); every layout is redone.</summary>
    public void SetFont(Font font)
    {
        _font = font;
        _metrics = new FontMetrics(font);
    }

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> (screen pixels); <paramref name="scale"/> turns its sizes into pixels.</summary>
    public unsafe void Draw(Engine.UI.Text text, Rect rect, float scale, Engine.Color tint)
    {
        var cached = _cache.GetOrCreateValue(text);
        if (cached.Version != text.Version || cached.Width != rect.Width || cached.Height != rect.Height || cached.Scale != scale
            || cached.FontSize != text.FontSize || cached.FontId != (int)_font.Texture.Id || cached.Wrap != text.Wrap || cached.Shrink != text.ShrinkToFit || cached.Anchor != text.Alignment)
            Relayout(text, rect, scale, cached);
        if (cached.Segments.Count == 0)
            return;
        var baseColor = RaylibSpace.ToRaylib(tint);
        fixed (byte* bytes = cached.Bytes)
        {
            for (int i = 0; i < cached.Segments.Count; i++)
            {
                var s = cached.Segments[i];
                var color = s.Color is { } own ? RaylibSpace.ToRaylib(own, tint.A) : baseColor;
                if (color.A == 0)
                    continue;
                var position = new Vector2(MathF.Round(rect.X + s.X), MathF.Round(rect.Y + s.Y));
                Raylib.DrawTextEx(_font, (sbyte*)(bytes + cached.Offsets[i]), position, s.Size, 0f, color);
            }
        }
    }

    /// <summary>Draws one line from a reusable buffer, centred on <paramref name="centre"/>, with a soft shadow.</summary>
    public void DrawCentred(Utf8TextBuffer text, Vector2 centre, float size, RColor color, RColor shadow)
    {
        var extent = TextDrawing.Measure(_font, text, size, 0f);
        var at = new Vector2(MathF.Round(centre.X - extent.X * 0.5f), MathF.Round(centre.Y - extent.Y * 0.5f));
        float offset = MathF.Max(1f, size * 0.07f);
        TextDrawing.Draw(_font, text, at + new Vector2(offset, offset), size, 0f, shadow);
        TextDrawing.Draw(_font, text, at, size, 0f, color);
    }

    /// <summary>One line from a reusable buffer, centred on <paramref name="centre"/>, with a dark outline all round.</summary>
    public void DrawOutlined(Utf8TextBuffer text, Vector2 centre, float size, RColor color, RColor outline)
    {
        var extent = TextDrawing.Measure(_font, text, size, 0f);
        var at = new Vector2(MathF.Round(centre.X - extent.X * 0.5f), MathF.Round(centre.Y - extent.Y * 0.5f));
        float d = MathF.Max(1f, MathF.Round(size * 0.08f));
        TextDrawing.Draw(_font, text, at + new Vector2(-d, -d), size, 0f, outline);
        TextDrawing.Draw(_font, text, at + new Vector2(d, -d), size, 0f, outline);
        TextDrawing.Draw(_font, text, at + new Vector2(-d, d), size, 0f, outline);
        TextDrawing.Draw(_font, text, at + new Vector2(d, d), size, 0f, outline);
        TextDrawing.Draw(_font, text, at, size, 0f, color);
    }

    private void Relayout(Engine.UI.Text text, Rect rect, float scale, Cached cached)
    {
        ReadOnlySpan<char> plain;
        IReadOnlyList<TextRun> runs;
        if (TryWriteFormatted(text, out int length))
        {
            plain = _chars.AsSpan(0, length);
            _wholeRun.Clear();
            if (length > 0)
                _wholeRun.Add(new TextRun(0, length, FontStyle.Normal, null, null));
            runs = _wholeRun;
        }
        else
        {
            plain = text.PlainText;
            runs = text.Runs;
        }
        var (w, h) = TextLayout.Layout(plain, runs, text.FontSize, scale, rect.Width, rect.Height, text.Alignment, text.Wrap, _metrics, cached.Segments);
        // Too big for its box: smaller until it fits (a wrapped text may break differently at the smaller size).
        float fitted = scale;
        for (int i = 0; i < 4 && text.ShrinkToFit && (w > rect.Width + 0.5f || h > rect.Height + 0.5f) && w > 0f && h > 0f; i++)
        {
            fitted *= MathF.Min(rect.Width / w, rect.Height / h) * 0.98f;
            (w, h) = TextLayout.Layout(plain, runs, text.FontSize, fitted, rect.Width, rect.Height, text.Alignment, text.Wrap, _metrics, cached.Segments);
        }
        int total = 0;
        for (int i = 0; i < cached.Segments.Count; i++)
            total += s_utf8.GetByteCount(plain.Slice(cached.Segments[i].Start, cached.Segments[i].Length)) + 1;
        if (cached.Bytes.Length < total)
            cached.Bytes = new byte[total];
        if (cached.Offsets.Length < cached.Segments.Count)
            cached.Offsets = new int[cached.Segments.Count];
        int at = 0;
        for (int i = 0; i < cached.Segments.Count; i++)
        {
            var s = cached.Segments[i];
            cached.Offsets[i] = at;
            at += s_utf8.GetBytes(plain.Slice(s.Start, s.Length), cached.Bytes.AsSpan(at));
            cached.Bytes[at++] = 0;
        }
        cached.Version = text.Version;
        cached.Width = rect.Width;
        cached.Height = rect.Height;
        cached.Scale = scale;
        cached.FontSize = text.FontSize;
        cached.FontId = (int)_font.Texture.Id;
        cached.Wrap = text.Wrap;
        cached.Shrink = text.ShrinkToFit;
        cached.Anchor = text.Alignment;
    }

    /// <summary>Writes a formatted text's characters into the shared buffer, growing it for a long one.</summary>
    private bool TryWriteFormatted(Engine.UI.Text text, out int length)
    {
        while (true)
        {
            if (text.TryWriteValue(_chars, out length))
                return true;
            // Not a format at all, or one too long for any sane buffer: the string path handles it.
            if (!text.CanWriteValue || _chars.Length >= 1 << 16)
                return false;
            _chars = new char[_chars.Length * 2];
        }
    }
}

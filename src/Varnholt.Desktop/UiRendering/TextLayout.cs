using Varnholt.Engine.UI;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// Lays out a text's styled runs in its rectangle: line breaks at '\n', word wrapping to the width when asked, each line
/// placed by the alignment, mixed sizes sharing a baseline. Produces segments, one per run piece on a line.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between lines as a share of the line's largest size.</summary>
    public const float LineSpacing = 1.15f;

    private struct Piece
    {
        public int Start;
        public int Length;
        public int Run;
        public float Width;
        public float Size;
    }

    [ThreadStatic]
    private static List<Piece>? s_pieces;

    [ThreadStatic]
    private static List<(int First, int Count, float Width, float Height)>? s_lines;

    /// <summary>
    /// Fills <paramref name="segments"/> (cleared first) with the layout; sizes of runs are in canvas units and
    /// multiplied by <paramref name="scale"/>, like <paramref name="baseSize"/>. Returns the laid-out block's width and height.
    /// </summary>
    public static (float Width, float Height) Layout(ReadOnlySpan<char> plain, IReadOnlyList<TextRun> runs, float baseSize, float scale,
        float width, float height, TextAnchor anchor, bool wrap, IGlyphMeasure measure, List<TextSegment> segments)
    {
        segments.Clear();
        var pieces = s_pieces ??= new List<Piece>();
        var lines = s_lines ??= new List<(int, int, float, float)>();
        pieces.Clear();
        lines.Clear();
        float lineWidth = 0f, lineHeight = 0f;
        int lineFirst = 0;

        void EndLine(ReadOnlySpan<char> plain, List<Piece> p)
        {
            // Trailing blanks do not count towards a line's width.
            float w = lineWidth;
            for (int i = p.Count - 1; i >= lineFirst; i--)
            {
                var last = p[i];
                int trimmed = last.Length;
                float cut = 0f;
                while (trimmed > 0 && plain[last.Start + trimmed - 1] == ' ')
                {
                    cut += measure.Advance(' ', last.Size);
                    trimmed--;
                }
                w -= cut;
                if (trimmed > 0)
                    break;
            }
            lines.Add((lineFirst, p.Count - lineFirst, MathF.Max(0f, w), lineHeight > 0f ? lineHeight : baseSize * scale));
            lineFirst = p.Count;
            lineWidth = 0f;
            lineHeight = 0f;
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.Size ?? baseSize) * scale;
            int end = Math.Min(plain.Length, run.Start + run.Length);
            int i = Math.Max(0, run.Start);
            while (i < end)
            {
                if (plain[i] == '\n')
                {
                    lineHeight = MathF.Max(lineHeight, size);
                    EndLine(plain, pieces);
                    i++;
                    continue;
                }
                // A word and the blanks after it.
                int j = i;
                while (j < end && plain[j] != ' ' && plain[j] != '\n')
                    j++;
                int wordEnd = j;
                while (j < end && plain[j] == ' ')
                    j++;
                float wordWidth = Measure(plain, i, wordEnd - i, size, measure);
                float fullWidth = wordWidth + Measure(plain, wordEnd, j - wordEnd, size, measure);
                bool startsWord = i == 0 || plain[i - 1] == ' ' || plain[i - 1] == '\n';
                if (wrap && startsWord && lineWidth > 0f && lineWidth + wordWidth > width)
                    EndLine(plain, pieces);
                pieces.Add(new Piece { Start = i, Length = j - i, Run = r, Width = fullWidth, Size = size });
                lineWidth += fullWidth;
                lineHeight = MathF.Max(lineHeight, size);
                i = j;
            }
        }
        if (pieces.Count > lineFirst || lines.Count == 0)
            EndLine(plain, pieces);

        float blockHeight = 0f, blockWidth = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            blockHeight += l == lines.Count - 1 ? lines[l].Height : lines[l].Height * LineSpacing;
            blockWidth = MathF.Max(blockWidth, lines[l].Width);
        }
        float hAlign = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float vAlign = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float y = (height - blockHeight) * vAlign;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = (width - line.Width) * hAlign;
            int last = line.First + line.Count;
            int p = line.First;
            while (p < last)
            {
                // Neighbouring pieces of one run on one line become one segment.
                var first = pieces[p];
                int length = first.Length;
                float w = first.Width;
                int q = p + 1;
                while (q < last && pieces[q].Run == first.Run)
                {
                    length += pieces[q].Length;
                    w += pieces[q].Width;
                    q++;
                }
                var run = runs[first.Run];
                // Smaller text sits on the baseline of the line's largest.
                float top = y + (line.Height - first.Size) * 0.8f;
                segments.Add(new TextSegment(first.Start, length, x, top, first.Size, run.Color));
                x += w;
                p = q;
            }
            y += line.Height * LineSpacing;
        }
        return (blockWidth, blockHeight);
    }

    public static float Measure(ReadOnlySpan<char> text, int start, int length, float size, IGlyphMeasure measure)
    {
        float w = 0f;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            w += measure.Advance(cp, size);
        }
        return w;
    }
}

/*
 * Draws the developer console across the top of the window: log lines above, an input line with a
 * blinking caret below, and a key hint in the corner. Draw runs once per frame, derives the layout
 * from the window and text size, and picks the range of log entries that fits. Prepare refreshes
 * the cached lines for that range, and each PreparedLine then draws its own coloured segments. The
 * input text is cached as well, so InputChanged must be called after an edit for Draw to show it.
 */
using System.Numerics;
using Raylib_cs;
using Varnholt.Desktop.Rendering;
using Varnholt.Desktop.Text;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Color = Raylib_cs.Color;

namespace Varnholt.Desktop.DevConsole;

/// <summary>
/// Draws the console panel. Visible log lines are turned into coloured UTF-8 runs only when the log, the scroll position
/// or the text size changes, so an open console costs draw calls and no allocations.
/// </summary>
internal sealed class ConsoleView
{
    /// <summary>
    /// Number of reusable line slots. Draw clamps the visible count to it, which keeps the indexing
    /// of _lines in bounds however tall the window is.
    /// </summary>
    private const int MaxLines = 80;
    private const float PanelShare = 0.45f;
    private const float BaseTextSize = 18f;
    /// <summary>
    /// Measuring and drawing must use the same spacing, or the runs of a line and the caret would
    /// drift from the text.
    /// </summary>
    private const float Spacing = 1f;

    private static readonly Color s_panel = new(12, 14, 22, 228);
    private static readonly Color s_inputBack = new(28, 32, 46, 240);
    private static readonly Color s_edge = new(90, 140, 200, 255);
    private static readonly Color s_info = new(225, 225, 225, 255);
    private static readonly Color s_warning = new(255, 210, 90, 255);
    private static readonly Color s_error = new(255, 110, 100, 255);
    private static readonly Color s_hint = new(130, 140, 160, 255);

    private readonly PreparedLine[] _lines = new PreparedLine[MaxLines];
    /// <summary>
    /// Scratch list shared by all lines: Parse fills it and Build consumes it before the next line
    /// is parsed.
    /// </summary>
    private readonly List<TextRun> _runs = new();
    private readonly Utf8TextBuffer _inputText = new(256);
    private readonly Utf8TextBuffer _hint = new("` or F1 closes · Tab completes · help lists the commands");
    /// <summary>
    /// These four values describe what _lines holds. The -1 starts match no real count or size, so
    /// the first Draw always prepares.
    /// </summary>
    private long _preparedVersion = -1;
    private int _preparedFirst = -1;
    private int _preparedCount = -1;
    private float _preparedSize = -1f;
    private bool _inputDirty = true;
    private float _inputWidth;

    public ConsoleView()
    {
        for (int i = 0; i < _lines.Length; i++)
            _lines[i] = new PreparedLine();
    }

    public void InputChanged() => _inputDirty = true;

    /// <summary>
    /// The scroll value counts lines back from the newest. With 100 entries logged and shown and
    /// room for 20, scroll 0 draws entries 80 to 99 and scroll 10 draws 70 to 89.
    /// </summary>
    public void Draw(LogBuffer log, int shown, int scroll, ReadOnlySpan<char> input, Font font, int width, int height, float scale)
    {
        float size = MathF.Max(12f, MathF.Round(BaseTextSize * scale));
        float lineHeight = MathF.Ceiling(size * 1.2f);
        float pad = MathF.Round(size * 0.5f);
        // At least four lines tall, so a very low window still has room for the input line.
        int panelHeight = (int)MathF.Max(lineHeight * 4f, height * PanelShare);
        int inputTop = panelHeight - (int)(lineHeight + pad);

        Raylib.DrawRectangle(0, 0, width, panelHeight, s_panel);
        Raylib.DrawRectangle(0, inputTop, width, panelHeight - inputTop, s_inputBack);
        Raylib.DrawRectangle(0, panelHeight - 2, width, 2, s_edge);

        int visible = Math.Clamp((int)((inputTop - pad) / lineHeight), 0, MaxLines);
        // The limit depends on how many lines fit, so it follows that calculation. When everything
        // fits, scroll becomes 0; the caller's own value is not changed.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, shown - visible));
        int count = Math.Min(visible, shown - scroll);
        int first = log.Count - scroll - count;
        Prepare(log, first, count, font, size);

        // Newest line sits just above the input line.
        float y = inputTop - pad * 0.5f - lineHeight * count;
        for (int i = 0; i < count; i++, y += lineHeight)
            _lines[i].Draw(font, new Vector2(pad, y), size);

        var hintSize = TextDrawing.Measure(font, _hint, size * 0.8f, Spacing);
        TextDrawing.Draw(font, _hint, new Vector2(width - hintSize.X - pad, pad * 0.5f), size * 0.8f, Spacing, s_hint);

        if (_inputDirty || _preparedSize != size)
        {
            _inputText.Clear().Append("> ").Append(input);
            // The prompt is measured together with the input, so the caret lands after both.
            _inputWidth = TextDrawing.Measure(font, _inputText, size, Spacing).X;
            _inputDirty = false;
        }
        float inputY = inputTop + (panelHeight - inputTop - size) * 0.5f;
        TextDrawing.Draw(font, _inputText, new Vector2(pad, inputY), size, Spacing, s_info);
        // The caret is on for half a second and off for the next: doubled time, cut to a whole
        // number, is even in every other half second.
        if ((long)(Raylib.GetTime() * 2.0) % 2 == 0)
            Raylib.DrawRectangle((int)(pad + _inputWidth + 2f), (int)inputY, Math.Max(2, (int)(size * 0.1f)), (int)size, s_info);
    }

    /// <summary>
    /// Rebuilds only the first count slots. Later slots may keep old text, which does no harm
    /// because Draw stops at the same count.
    /// </summary>
    private void Prepare(LogBuffer log, int first, int count, Font font, float size)
    {
        if (log.Version == _preparedVersion && first == _preparedFirst && count == _preparedCount && size == _preparedSize)
            return;
        for (int i = 0; i < count; i++)
        {
            var line = log[first + i];
            var baseColor = line.Level switch
            {
                LogLevel.Error => s_error,
                LogLevel.Warning => s_warning,
                _ => s_info,
            };
            RichText.Parse(line.Text, _runs, out var plain);
            _lines[i].Build(plain, _runs, baseColor, font, size, Spacing);
        }
        _preparedVersion = log.Version;
        _preparedFirst = first;
        _preparedCount = count;
        _preparedSize = size;
    }

    /// <summary>One log line as NUL-separated UTF-8 runs with their colours and widths; sizes and styles are not shown.</summary>
    private sealed class PreparedLine
    {
        private readonly Utf8TextBuffer _bytes = new(128);
        private readonly List<Segment> _segments = new();

        /// <summary>
        /// Runs must be in ascending order, since the loop ends at the first one past the cut. For
        /// "abc\ndef" the end is 3, so a run covering all 7 characters is shortened to 3.
        /// </summary>
        public void Build(string text, List<TextRun> runs, Color baseColor, Font font, float size, float spacing)
        {
            _bytes.Clear();
            _segments.Clear();
            // Only the first line of a multi-line entry (e.g. a stack trace) fits; the log file has the rest.
            int end = text.IndexOf('\n');
            bool cut = end >= 0;
            if (!cut)
                end = text.Length;
            foreach (var run in runs)
            {
                int length = Math.Min(run.Start + run.Length, end) - run.Start;
                if (length <= 0)
                    break;
                var color = run.Color is { } own ? RaylibSpace.ToRaylib(own) : baseColor;
                AddSegment(text.AsSpan(run.Start, length), color, font, size, spacing);
            }
            if (cut)
                AddSegment(" …", s_hint, font, size, spacing);
        }

        /// <summary>
        /// The size must be the one given to Build, because the stored widths that place each
        /// following segment were measured at it.
        /// </summary>
        public void Draw(Font font, Vector2 position, float size)
        {
            var bytes = _bytes.Bytes;
            foreach (var s in _segments)
            {
                TextDrawing.Draw(font, bytes.Slice(s.Start, s.Length), position, size, Spacing, s.Color);
                position.X += s.Width;
            }
        }

        private void AddSegment(ReadOnlySpan<char> text, Color color, Font font, float size, float spacing)
        {
            int start = _bytes.Length;
            // The NUL is counted in the length, so each slice carries its own terminator for
            // raylib.
            _bytes.Append(text).Append('\0');
            int length = _bytes.Length - start;
            // One more spacing keeps the gap between the last character of this run and the first
            // of the next.
            float width = TextDrawing.Measure(font, _bytes.Bytes.Slice(start, length), size, spacing).X + spacing;
            _segments.Add(new Segment(start, length, color, width));
        }
    }

    /// <summary>
    /// Start and Length count UTF-8 bytes, not characters: the " …" mark takes five, with its NUL.
    /// </summary>
    private readonly record struct Segment(int Start, int Length, Color Color, float Width);
}

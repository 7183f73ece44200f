using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Varnholt.Engine.UI;

/// <summary>
/// The game's one reader of markup, for text widgets, the in-game console and the log's sinks. Splits text with the
/// tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=name|#hex&gt; (each closed by its &lt;/tag&gt;, nesting
/// allowed) into styled runs. Anything that is not a well-formed tag stays literal text; a tag left open runs to the
/// end; a closing tag with nothing to close is literal text.
/// </summary>
public static class RichText
{
    // The one table of colour names, for every place that shows markup.
    private static readonly FrozenDictionary<string, Color> s_names = new Dictionary<string, Color>
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["cyan"] = Color.Cyan,
        ["aqua"] = Color.Cyan,
        ["magenta"] = Color.Magenta,
        ["fuchsia"] = Color.Magenta,
        ["orange"] = new Color(1f, 0.647f, 0f),
        ["purple"] = new Color(0.5f, 0f, 0.5f),
        ["brown"] = new Color(0.647f, 0.165f, 0.165f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["silver"] = new Color(0.753f, 0.753f, 0.753f),
        ["navy"] = new Color(0f, 0f, 0.5f),
        ["teal"] = new Color(0f, 0.5f, 0.5f),
        ["olive"] = new Color(0.5f, 0.5f, 0f),
        ["maroon"] = new Color(0.5f, 0f, 0f),
        ["lightblue"] = new Color(0.678f, 0.847f, 0.902f),
        ["darkblue"] = new Color(0f, 0f, 0.545f),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>A colour name known to the markup, or "#RGB", "#RRGGBB", "#RRGGBBAA"; quotes around it are allowed.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim('"').Trim('\'');
        if (value.Length > 0 && value[0] == '#')
            return TryParseHex(value[1..], out color);
        return s_names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with the runs of <paramref name="text"/>; <paramref name="plain"/>
    /// receives the text without markup, which the runs index into.
    /// </summary>
    public static void Parse(string text, List<TextRun> runs, out string plain)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            plain = text;
            if (text.Length > 0)
                runs.Add(new TextRun(0, text.Length, FontStyle.Normal, null, null));
            return;
        }

        // Texts with markup are parsed once per change of the text, so these few objects are made rarely.
        var state = new TagState();
        var sb = new StringBuilder(text.Length);
        int runStart = 0;
        var style = FontStyle.Normal;
        float? size = null;
        Color? color = null;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && state.Apply(text.AsSpan(i + 1, close - i - 1)))
                {
                    var newStyle = state.Style;
                    float? newSize = state.Sizes.Count > 0 ? state.Sizes.Peek() : null;
                    Color? newColor = state.Colors.Count > 0 ? state.Colors.Peek() : null;
                    if (newStyle != style || newSize != size || newColor != color)
                    {
                        if (sb.Length > runStart)
                            runs.Add(new TextRun(runStart, sb.Length - runStart, style, size, color));
                        runStart = sb.Length;
                        style = newStyle;
                        size = newSize;
                        color = newColor;
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > runStart)
            runs.Add(new TextRun(runStart, sb.Length - runStart, style, size, color));
        plain = sb.ToString();
    }

    /// <summary>The text without its markup, for places that cannot show styles (a log file, a redirected console).</summary>
    public static string ToPlain(string text)
    {
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
            return text;
        Parse(text, new List<TextRun>(), out var plain);
        return plain;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.Length is not (3 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (hex.Length == 3)
            v = ((v >> 8 & 0xF) * 0x11u) << 24 | ((v >> 4 & 0xF) * 0x11u) << 16 | ((v & 0xF) * 0x11u) << 8 | 0xFF;
        else if (hex.Length == 6)
            v = v << 8 | 0xFF;
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The open tags while a text is read.</summary>
    private sealed class TagState
    {
        private int _bold;
        private int _italic;

        public Stack<float> Sizes { get; } = new();

        public Stack<Color> Colors { get; } = new();

        public FontStyle Style => (_bold > 0 ? FontStyle.Bold : 0) | (_italic > 0 ? FontStyle.Italic : 0);

        /// <summary>Takes the tag between '&lt;' and '&gt;'; false when it is not one (it is then literal text).</summary>
        public bool Apply(ReadOnlySpan<char> tag)
        {
            if (tag.Length == 0)
                return false;
            if (tag[0] == '/')
                return Close(tag[1..]);
            if (Is(tag, "b"))
            {
                _bold++;
                return true;
            }
            if (Is(tag, "i"))
            {
                _italic++;
                return true;
            }
            int eq = tag.IndexOf('=');
            if (eq <= 0)
                return false;
            var key = tag[..eq];
            var value = tag[(eq + 1)..].Trim().Trim('"');
            if (Is(key, "size"))
            {
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float px) || !(px > 0f) || float.IsInfinity(px))
                    return false;
                Sizes.Push(px);
                return true;
            }
            if (Is(key, "color") && TryParseColor(value, out var c))
            {
                Colors.Push(c);
                return true;
            }
            return false;
        }

        private bool Close(ReadOnlySpan<char> name)
        {
            if (Is(name, "b") && _bold > 0)
                _bold--;
            else if (Is(name, "i") && _italic > 0)
                _italic--;
            else if (Is(name, "size") && Sizes.Count > 0)
                Sizes.Pop();
            else if (Is(name, "color") && Colors.Count > 0)
                Colors.Pop();
            else
                return false;
            return true;
        }

        private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
    }
}

using System.Collections.Frozen;
using System.Globalization;

namespace Varnholt.Engine.UI;

/// <summary>
/// Splits text with the markup tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=name|#hex&gt; (each closed by its
/// &lt;/tag&gt;, nesting allowed) into styled runs. Anything that is not a well-formed tag stays literal text; a tag left
/// open runs to the end; a closing tag with nothing to close is literal text.
/// </summary>
public static class RichText
{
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
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>A colour name known to the markup, or "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
            return Color.TryFromHex(value.ToString(), out color);
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(value, out color);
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

        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var sb = new System.Text.StringBuilder(text.Length);
        int bold = 0, italic = 0, runStart = 0;
        var style = FontStyle.Normal;
        float? size = null;
        Color? color = null;

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (Apply(tag, ref bold, ref italic, sizes, colors))
                    {
                        var newStyle = (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
                        float? newSize = sizes.Count > 0 ? sizes.Peek() : null;
                        Color? newColor = colors.Count > 0 ? colors.Peek() : null;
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
            }
            sb.Append(text[i]);
            i++;
        }
        if (sb.Length > runStart)
            runs.Add(new TextRun(runStart, sb.Length - runStart, style, size, color));
        plain = sb.ToString();
    }

    private static bool Apply(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<float> sizes, Stack<Color> colors)
    {
        if (tag.Length == 0)
            return false;
        bool closing = tag[0] == '/';
        if (closing)
        {
            var name = tag[1..];
            if (Is(name, "b") && bold > 0)
                bold--;
            else if (Is(name, "i") && italic > 0)
                italic--;
            else if (Is(name, "size") && sizes.Count > 0)
                sizes.Pop();
            else if (Is(name, "color") && colors.Count > 0)
                colors.Pop();
            else
                return false;
            return true;
        }
        if (Is(tag, "b"))
        {
            bold++;
            return true;
        }
        if (Is(tag, "i"))
        {
            italic++;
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
            sizes.Push(px);
            return true;
        }
        if (Is(key, "color"))
        {
            if (!TryParseColor(value, out var c))
                return false;
            colors.Push(c);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);
}

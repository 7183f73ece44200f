/*
 * Turns tagged text into a list of RichRun values that index into the source string, so no
 * substrings are made. Parse scans from left to right, cutting a run at each tag it recognises and
 * keeping the enclosing colours on a small stack. TryParseColor decides whether a colour tag is
 * valid, IsDroppedTag names the tags that vanish without effect, and Add stores the finished
 * pieces. Runs come out in source order, and the gaps between them are the removed tags.
 */
using System.Globalization;
using RColor = Raylib_cs.Color;

namespace Varnholt.Desktop.Text;

/// <summary>One run of text in a single colour: characters [Start, Start + Length) of the source string.</summary>
public readonly record struct RichRun(int Start, int Length, RColor Color);

/// <summary>
/// Splits text with the game's rich-text tags into coloured runs. &lt;color=name|#RRGGBB[AA]&gt; changes the colour up to
/// its &lt;/color&gt;; &lt;b&gt;, &lt;i&gt; and &lt;size=n&gt; are dropped; anything else that looks like a tag is kept as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Size of the stack of enclosing colours in Parse; the check before each push keeps writes
    /// inside it.
    /// </summary>
    private const int MaxDepth = 8;

    private static readonly (string Name, RColor Color)[] s_names =
    [
        ("red", new RColor(255, 85, 85, 255)), ("green", new RColor(90, 220, 110, 255)), ("blue", new RColor(100, 150, 255, 255)),
        ("yellow", new RColor(255, 225, 80, 255)), ("orange", new RColor(255, 165, 60, 255)), ("white", new RColor(255, 255, 255, 255)),
        ("black", new RColor(0, 0, 0, 255)), ("grey", new RColor(160, 160, 160, 255)), ("gray", new RColor(160, 160, 160, 255)),
        ("cyan", new RColor(80, 230, 240, 255)), ("aqua", new RColor(80, 230, 240, 255)), ("magenta", new RColor(240, 90, 240, 255)),
        ("fuchsia", new RColor(240, 90, 240, 255)), ("lime", new RColor(160, 255, 80, 255)), ("purple", new RColor(180, 110, 255, 255)),
        ("brown", new RColor(170, 110, 60, 255)), ("silver", new RColor(200, 200, 200, 255)), ("teal", new RColor(40, 170, 170, 255)),
        ("navy", new RColor(60, 80, 180, 255)), ("maroon", new RColor(170, 40, 60, 255)), ("olive", new RColor(170, 170, 60, 255)),
        ("lightblue", new RColor(160, 200, 255, 255)), ("darkblue", new RColor(40, 60, 160, 255)),
    ];

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the visible runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, RColor baseColor, List<RichRun> runs)
    {
        runs.Clear();
        Span<RColor> stack = stackalloc RColor[MaxDepth];
        int depth = 0;
        RColor current = baseColor;
        // Everything from runStart up to i is visible text in the current colour that has not been
        // added yet.
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            // A '<' with no '>' after it gives -1 too, and is then passed over as ordinary text.
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool known = true;
            RColor next = current;
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                if (!TryParseColor(tag[6..], out var colour))
                    known = false;
                else
                {
                    if (depth < MaxDepth)
                        stack[depth++] = current;
                    next = colour;
                }
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                // A closing tag with nothing on the stack falls back to the base colour.
                next = depth > 0 ? stack[--depth] : baseColor;
            }
            else if (!IsDroppedTag(tag))
            {
                known = false;
            }
            if (!known)
            {
                // Steps past the '<' only and leaves runStart alone, so the text stays in the run
                // and a real tag further in is still found: in "a <b <i>x" the first '<' is kept
                // and <i> is dropped.
                i++;
                continue;
            }
            // The pending text is added in the old colour before switching. "Hi
            // <color=red>you</color>" gives (0, 3) in the base colour and (14, 3) in red; the
            // empty rest is skipped.
            Add(runs, runStart, i - runStart, current);
            current = next;
            i = close + 1;
            runStart = i;
        }
        Add(runs, runStart, text.Length - runStart, current);
    }

    /// <summary>A colour name (red, green, …) or #RGB, #RRGGBB, #RRGGBBAA; quotes around it are allowed.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out RColor color)
    {
        value = value.Trim().Trim('"').Trim('\'');
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // The length is checked first, so v fits in 32 bits; a non-hex digit makes the parse
            // fail.
            if (hex.Length is not (3 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
                return false;
            // All forms are widened to RRGGBBAA, with alpha FF where none is given. Multiplying a
            // digit by 0x11 doubles it: #F80 becomes FF8800FF, the same as #FF8800.
            if (hex.Length == 3)
                v = ((v >> 8 & 0xF) * 0x11u) << 24 | ((v >> 4 & 0xF) * 0x11u) << 16 | ((v & 0xF) * 0x11u) << 8 | 0xFF;
            else if (hex.Length == 6)
                v = v << 8 | 0xFF;
            color = new RColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        foreach (var (name, c) in s_names)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    private static bool IsDroppedTag(ReadOnlySpan<char> tag)
    {
        // Removing the slash lets one comparison serve opening and closing tags. The value after
        // "size=" is not checked.
        if (tag.Length > 0 && tag[0] == '/')
            tag = tag[1..];
        return tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("size", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    private static void Add(List<RichRun> runs, int start, int length, RColor color)
    {
        // Adjacent tags, or one at either end of the text, would otherwise produce empty runs.
        if (length > 0)
            runs.Add(new RichRun(start, length, color));
    }
}

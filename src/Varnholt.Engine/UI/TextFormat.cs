using System.Text;

namespace Varnholt.Engine.UI;

/// <summary>
/// A parsed format for <see cref="Text.SetFormat"/>: literal text and holes <c>{index[,alignment][:format]}</c> for two
/// numbers, with <c>{{</c> and <c>}}</c> for braces, printing as <see cref="string.Format(IFormatProvider?, string, object?, object?)"/>
/// does. Writing it calls each number's own formatting directly, so it allocates nothing, however the code is compiled.
/// Parse once and keep it.
/// </summary>
public sealed class TextFormat
{
    private readonly record struct Part(string? Literal, int Index, int Alignment, string? Format);

    private readonly Part[] _parts;

    private TextFormat(string format, Part[] parts)
    {
        Format = format;
        _parts = parts;
        HasMarkup = format.Contains('<', StringComparison.Ordinal);
    }

    /// <summary>The format as written.</summary>
    public string Format { get; }

    /// <summary>The literal text holds a '&lt;': it may be markup.</summary>
    public bool HasMarkup { get; }

    /// <summary>Parses <paramref name="format"/>; only arguments 0 and 1 exist.</summary>
    /// <exception cref="FormatException">The format is malformed or names another argument.</exception>
    public static TextFormat Parse(string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        // Let the framework judge the syntax, so exactly what string.Format accepts is accepted.
        var composite = CompositeFormat.Parse(format);
        if (composite.MinimumArgumentCount > 2)
            throw new FormatException($"\"{format}\" uses more than the two numbers a text format has");
        var parts = new List<Part>();
        var literal = new StringBuilder();
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{' || c == '}' && i + 1 < format.Length && format[i + 1] == '}')
            {
                literal.Append(c);
                i += 2;
                continue;
            }
            if (c != '{')
            {
                literal.Append(c);
                i++;
                continue;
            }
            int close = format.IndexOf('}', i);
            var hole = format.AsSpan(i + 1, close - i - 1);
            if (literal.Length > 0)
            {
                parts.Add(new Part(literal.ToString(), 0, 0, null));
                literal.Clear();
            }
            int colon = hole.IndexOf(':');
            var head = colon >= 0 ? hole[..colon] : hole;
            string? numberFormat = colon >= 0 ? hole[(colon + 1)..].ToString() : null;
            int comma = head.IndexOf(',');
            int index = int.Parse(comma >= 0 ? head[..comma] : head, System.Globalization.CultureInfo.InvariantCulture);
            int alignment = comma >= 0 ? int.Parse(head[(comma + 1)..], System.Globalization.CultureInfo.InvariantCulture) : 0;
            parts.Add(new Part(null, index, alignment, numberFormat));
            i = close + 1;
        }
        if (literal.Length > 0)
            parts.Add(new Part(literal.ToString(), 0, 0, null));
        return new TextFormat(format, parts.ToArray());
    }

    /// <summary>Writes the text; false when <paramref name="destination"/> is too short (<paramref name="charsWritten"/> is then 0).</summary>
    public bool TryWrite(Span<char> destination, IFormatProvider? provider, TextNumber first, TextNumber second, out int charsWritten)
    {
        int at = 0;
        charsWritten = 0;
        foreach (var part in _parts)
        {
            if (part.Literal is { } literal)
            {
                if (!literal.AsSpan().TryCopyTo(destination[at..]))
                    return false;
                at += literal.Length;
                continue;
            }
            var number = part.Index == 0 ? first : second;
            if (!number.TryFormat(destination[at..], out int written, part.Format, provider))
                return false;
            if (!Align(destination, at, ref written, part.Alignment))
                return false;
            at += written;
        }
        charsWritten = at;
        return true;
    }

    /// <summary>The text as a new string.</summary>
    public string ToString(IFormatProvider? provider, TextNumber first, TextNumber second)
    {
        Span<char> small = stackalloc char[128];
        if (TryWrite(small, provider, first, second, out int n))
            return new string(small[..n]);
        var buffer = new char[4096];
        while (!TryWrite(buffer, provider, first, second, out n))
            buffer = new char[buffer.Length * 2];
        return new string(buffer, 0, n);
    }

    /// <summary>The format string as given to the parser.</summary>
    public override string ToString() => Format;

    /// <summary>Pads the number just written at <paramref name="at"/> to the alignment's width: right for positive, left for negative.</summary>
    private static bool Align(Span<char> destination, int at, ref int written, int alignment)
    {
        int width = Math.Abs(alignment);
        if (written >= width)
            return true;
        int pad = width - written;
        if (destination.Length - at < width)
            return false;
        if (alignment > 0)
        {
            destination.Slice(at, written).CopyTo(destination[(at + pad)..]);
            destination.Slice(at, pad).Fill(' ');
        }
        else
        {
            destination.Slice(at + written, pad).Fill(' ');
        }
        written = width;
        return true;
    }
}

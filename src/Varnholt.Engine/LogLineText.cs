using System.Globalization;
using System.Text;
using Varnholt.Engine.UI;

namespace Varnholt.Engine;

/// <summary>
/// A log line as a sink writes it: "[Warning] " or "[Error] " before the text, and the text's markup either dropped
/// (a file, a redirected stream) or turned into terminal colours and styles.
/// </summary>
public static class LogLineText
{
    private const string Reset = "\e[0m";

    /// <summary>The line without markup.</summary>
    public static string Plain(in LogLine line)
    {
        string text = RichText.ToPlain(line.Text);
        return line.Level == LogLevel.Info ? text : "[" + line.Level + "] " + text;
    }

    /// <summary>The line with its markup as terminal escape codes (24-bit colour, bold, italic); sizes are dropped.</summary>
    public static string Terminal(in LogLine line)
    {
        if (line.Level == LogLevel.Info && line.Text.AsSpan().IndexOfAny('<', '\e') < 0)
            return line.Text;
        var sb = new StringBuilder(line.Text.Length + 32);
        if (line.Level != LogLevel.Info && RichText.TryParseColor(line.Level == LogLevel.Error ? "red" : "yellow", out var tint))
            Append(sb.Append(Escape(FontStyle.Normal, tint)), "[" + line.Level + "] ").Append(Reset);
        var runs = new List<TextRun>();
        RichText.Parse(line.Text, runs, out string plain);
        foreach (var run in runs)
        {
            bool styled = run.Style != FontStyle.Normal || run.Color is not null;
            if (styled)
                sb.Append(Escape(run.Style, run.Color));
            Append(sb, plain.AsSpan(run.Start, run.Length));
            if (styled)
                sb.Append(Reset);
        }
        return sb.ToString();
    }

    private static string Escape(FontStyle style, Color? color)
    {
        var sb = new StringBuilder("\e[");
        if ((style & FontStyle.Bold) != 0)
            sb.Append("1;");
        if ((style & FontStyle.Italic) != 0)
            sb.Append("3;");
        if (color is { } c)
            sb.Append(CultureInfo.InvariantCulture, $"38;2;{Byte(c.R)};{Byte(c.G)};{Byte(c.B)};");
        sb[^1] = 'm';
        return sb.ToString();
    }

    // Text written to a terminal must not carry escape codes of its own into it.
    private static StringBuilder Append(StringBuilder sb, ReadOnlySpan<char> text)
    {
        foreach (char ch in text)
            sb.Append(ch == '\e' ? '?' : ch);
        return sb;
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}

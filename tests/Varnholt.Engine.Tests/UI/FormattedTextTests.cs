/*
 * Checks text components that hold a parsed format and up to two numbers in place of a finished
 * string. Results are compared with string.Format, both when written into a caller's buffer and
 * when read as Value. The tests also follow the change counter that Version keeps, the switch back
 * to plain strings, and the cases where direct writing is not offered. Allocation is measured on
 * the path that sets numbers and writes them to a buffer, as that one must not create strings.
 */
using System.Globalization;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

/// <summary>Texts given as a format and numbers: the same string as formatting at once, made only when read.</summary>
public class FormattedTextTests
{
    private static Text NewText(TestHost host, string value = "")
    {
        Text text = null!;
        host.LoadScene(scene => text = scene.CreateCanvas("Canvas").GameObject.CreateText("Label", value));
        return text;
    }

    // A number format with a decimal comma and dotted thousands, as many cultures print.
    private static readonly NumberFormatInfo Comma = new()
    {
        NumberDecimalSeparator = ",",
        NumberGroupSeparator = ".",
    };

    /// <summary>
    /// Columns are the culture, the format and two numbers; a second number the format does not use
    /// is 0. With "comma", 1234567 under N0 gives "1.234.567" and 9.5f gives "9,5". The last row
    /// mixes padding on both sides with doubled braces, so it ends in "{2.25}".
    /// </summary>
    public static TheoryData<string, string, object, object> Cases => new()
    {
        { "invariant", "{0:F0}", 1234.5, 0 },
        { "comma", "{0:N0}", 1234567.0, 0 },
        { "invariant", "{0} / {1}", 9.5f, 10f },
        { "comma", "{0} / {1}", 9.5f, 10f },
        // A float prints as a float, not as the double it widens to.
        { "invariant", "{0} / {1}", 0.1f, float.MaxValue },
        { "invariant", "{0}", 0.1, 0 },
        { "invariant", "Level {0}", 7, 0 },
        { "invariant", "{1} of {0}", -3, 12 },
        { "invariant", "{0}", float.NaN, 0 },
        { "invariant", "[{0,6:F1}|{1,-4}] {{{0}}}", 2.25, 7 },
    };

    /// <summary>
    /// Matches on the boxed type so that each value takes its own conversion. Sending 0.1f through
    /// double would print 0.10000000149011612.
    /// </summary>
    private static TextNumber Number(object value) => value switch
    {
        int i => (TextNumber)i,
        float f => (TextNumber)f,
        double d => (TextNumber)d,
        _ => throw new ArgumentException("not a number", nameof(value)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_format_shows_what_string_format_prints_whether_read_or_written(string culture, string format, object first, object second)
    {
        using var host = new TestHost();
        var text = NewText(host);
        IFormatProvider provider = culture == "comma" ? Comma : CultureInfo.InvariantCulture;
        string expected = string.Format(provider, format, first, second);

        text.SetFormat(provider, TextFormat.Parse(format), Number(first), Number(second));

        var buffer = new char[64];
        // Writes before Value is read, so the buffer is filled while no finished string has been
        // asked for.
        Assert.True(text.TryWriteValue(buffer, out int written));
        Assert.Equal(expected, new string(buffer, 0, written));
        Assert.Equal(expected, text.Value);
        Assert.Equal(expected, text.PlainText);
        // Too short a buffer is refused rather than cut.
        Assert.False(text.TryWriteValue(new char[expected.Length - 1], out int none));
        Assert.Equal(0, none);
    }

    /// <summary>
    /// Parse itself refuses these, before a text or a number is involved. Index 2 would need a
    /// third number even when it stands alone; the other rows have an unclosed brace, a stray
    /// closing brace and a name in place of an index.
    /// </summary>
    [Theory]
    [InlineData("{2}")]
    [InlineData("{0} and {1} and {2}")]
    [InlineData("{0")]
    [InlineData("a } b")]
    [InlineData("{x}")]
    public void A_malformed_format_or_one_of_more_than_two_numbers_is_refused(string format) =>
        Assert.Throws<FormatException>(() => TextFormat.Parse(format));

    [Fact]
    public void Changing_numbers_count_as_changes_and_make_no_string_until_read()
    {
        using var host = new TestHost();
        var text = NewText(host, "start");
        var format = TextFormat.Parse("{0} / {1}");
        var provider = CultureInfo.InvariantCulture;
        var buffer = new char[32];
        // One set and one write before measuring, so first-use allocations stay out of the count.
        text.SetFormat(provider, format, 1f, 10f);
        text.TryWriteValue(buffer, out _);

        int version = text.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            text.SetFormat(provider, format, i, 1000);
            // The same numbers again are no change. A thousand rounds therefore raise Version by
            // 1000 and not 2000, and writing to the buffer adds nothing.
            text.SetFormat(provider, format, i, 1000);
            text.TryWriteValue(buffer, out _);
            // What the renderer asks first: answered without making the string.
            Assert.False(text.IsEmpty);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(version + 1000, text.Version);
        Assert.Equal("999 / 1000", text.Value);

        // Back to a plain string: the same string is no change, and the text is a plain one again.
        version = text.Version;
        // Equal content leaves Version alone, yet the text still stops being a format, as
        // CanWriteValue shows.
        text.Value = "999 / 1000";
        Assert.Equal(version, text.Version);
        Assert.False(text.CanWriteValue);
        text.SetFormat(provider, format, 1, 2);
        text.Value = "other";
        Assert.Equal("other", text.Value);
        // The plain string has replaced the format, so nothing is left to write from numbers.
        Assert.False(text.TryWriteValue(buffer, out _));
        text.Value = "";
        Assert.True(text.IsEmpty);
        text.SetFormat(provider, TextFormat.Parse(""), 1, 2);
        Assert.True(text.IsEmpty);
    }

    [Fact]
    public void A_format_with_markup_is_parsed_and_a_clone_shows_the_same_text()
    {
        using var host = new TestHost();
        var text = NewText(host);
        text.SetFormat(CultureInfo.InvariantCulture, TextFormat.Parse("<b>{0}</b> gold"), 250);

        // The tags have to be parsed out of the finished string, so direct writing is refused
        // however large the buffer is.
        Assert.False(text.CanWriteValue);
        Assert.False(text.TryWriteValue(new char[64], out _));
        Assert.Equal("250 gold", text.PlainText);
        Assert.Equal(FontStyle.Bold, text.GetRun(0).Style);

        var plain = NewText(host);
        plain.SetFormat(CultureInfo.InvariantCulture, TextFormat.Parse("{0} left"), 12);
        // Cloned before Value is read on the source, so the format and its number must be carried
        // over.
        var clone = host.World.Instantiate(plain.GameObject).GetComponent<Text>()!;
        Assert.Equal("12 left", clone.Value);
        // Still true after the read above: reading Value does not turn a format into a plain
        // string.
        Assert.True(clone.CanWriteValue);
    }
}

/*
 * Checks the reusable UTF-8 text buffer and the cache that hands out such buffers for strings and
 * numbers. The buffer's content is compared with .NET's own encoding and formatting, and its last
 * byte must be the zero terminator. Another test redraws through both and counts allocated bytes,
 * and the last one fills a small cache past its capacity.
 */
using System.Globalization;
using System.Text;
using Varnholt.Desktop.Text;

namespace Varnholt.Tests.Desktop;

public class Utf8TextTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Gold")]
    [InlineData("Grüße, 5 € — “fertig”")]
    [InlineData("wave 🚩 3/10")]
    [InlineData("a much longer line than the buffer first had room for, so it has to grow on the way")]
    public void Text_IsEncodedAsUtf8_WithATerminatingNul(string text)
    {
        // A size of 4 forces growth, and the longer text set first leaves old bytes behind: after
        // Gold, Bytes must hold four bytes and nothing of the earlier text.
        var buffer = new Utf8TextBuffer(4);
        buffer.Set("previous text that leaves bytes behind");
        buffer.Set(text);
        byte[] expected = Encoding.UTF8.GetBytes(text);
        Assert.Equal(expected, buffer.Bytes.ToArray());
        Assert.Equal(0, buffer.BytesWithTerminator[^1]);
        Assert.Equal(text, buffer.ToString());
    }

    /// <summary>
    /// int.MinValue is the awkward one: its positive counterpart does not fit in an int, so simply
    /// negating it before writing digits would overflow.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-42)]
    [InlineData(1234567)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Numbers_AreFormattedWithoutCulture(int value)
    {
        var buffer = new Utf8TextBuffer(1);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), buffer.Set(value).ToString());
        Assert.Equal($"Gold: {value} g", buffer.Clear().Append("Gold: ").Append(value).Append(' ').Append('g').ToString());
        Assert.Equal(0, buffer.BytesWithTerminator[^1]);
    }

    /// <summary>
    /// Both fractions are exact in binary, so rounding plays no part in the expected text.
    /// </summary>
    [Fact]
    public void Fractions_UseTheGivenFormat() =>
        Assert.Equal("x1.5 / 12.25", new Utf8TextBuffer().Append("x").Append(1.5f, "0.0").Append(" / ").Append(12.25f, "0.00").ToString());

    [Fact]
    public void Redrawing_AllocatesNothingOnceWarm()
    {
        var buffer = new Utf8TextBuffer();
        var cache = new TextCache();
        string label = "Level 12";
        // Equal in content to label but a different object, so the cache has to find it by its
        // characters, and without allocating.
        string sameContent = new StringBuilder("Level ").Append(12).ToString();
        // The warm rounds let the buffers grow and the cache take its entries before counting
        // starts.
        for (int warm = 0; warm < 2; warm++)
            Work();
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Work()
        {
            buffer.Set(label);
            buffer.Clear().Append("Gold ").Append(123456).Append(0.75f, "0%");
            cache.Get(label);
            cache.Get(sameContent);
            cache.Number(-98765);
        }
    }

    [Fact]
    public void TheCache_SharesOneBufferPerDistinctString_AndStartsOverWhenFull()
    {
        var cache = new TextCache(capacity: 3);
        var first = cache.Get("Start");
        // The copy is a separate string object, so getting the same buffer shows that lookup goes
        // by content.
        Assert.Same(first, cache.Get(new string("Start".AsSpan())));
        // Together with Start these are five strings for three places, so the cache has to start
        // over on the way.
        foreach (string s in new[] { "a", "b", "c", "d" })
            Assert.Equal(s, cache.Get(s).ToString());
        Assert.InRange(cache.Count, 1, 3);
        // Only the text is checked, not the identity of the buffer, since the first one may have
        // been dropped.
        Assert.Equal("Start", cache.Get("Start").ToString());
        Assert.Equal("-5", cache.Number(-5).ToString());
    }
}

/*
 * Checks how markup is split into coloured runs and which colour strings are refused. A run is a
 * start and a length into the original text, so the test slices the input with it and writes each
 * piece as [text:rrggbbaa] to compare with one string.
 */
using System.Text;
using Varnholt.Desktop.Text;
using RColor = Raylib_cs.Color;

namespace Varnholt.Tests.Desktop;

public class RichTextTests
{
    private static readonly RColor s_base = new(1, 2, 3, 255);

    /// <summary>
    /// Colours nest, so closing the inner tag brings green back for c. Bold, italic and size tags
    /// vanish from the text but still split runs. An unknown colour name leaves its opening tag as
    /// text, while the closing tag is still dropped.
    /// </summary>
    [Theory]
    [InlineData("plain text", "[plain text:010203ff]")]
    [InlineData("<color=red>Gold</color> +5", "[Gold:ff5555ff][ +5:010203ff]")]
    [InlineData("<color=#00ff00>a<color=#0000FF80>b</color>c</color>d", "[a:00ff00ff][b:0000ff80][c:00ff00ff][d:010203ff]")]
    [InlineData("<b>Bold</b>, <i>it</i> and <size=30>big</size>", "[Bold:010203ff][, :010203ff][it:010203ff][ and :010203ff][big:010203ff]")]
    [InlineData("<color=\"#f80\">warm</color>", "[warm:ff8800ff]")]
    [InlineData("a <3 b > c", "[a <3 b > c:010203ff]")]
    [InlineData("<color=nosuch>x</color>", "[<color=nosuch>x:010203ff]")]
    [InlineData("cut <color=red>off", "[cut :010203ff][off:ff5555ff]")]
    [InlineData("stray </color>end", "[stray :010203ff][end:010203ff]")]
    public void Tags_SplitTheTextIntoColouredRuns(string text, string expected)
    {
        var runs = new List<RichRun>();
        RichText.Parse(text, s_base, runs);
        var sb = new StringBuilder();
        foreach (var r in runs)
            sb.Append('[').Append(text, r.Start, r.Length).Append(':').Append($"{r.Color.R:x2}{r.Color.G:x2}{r.Color.B:x2}{r.Color.A:x2}").Append(']');
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// Five digits, letters beyond F, no text at all, and a word that merely begins with a colour
    /// name.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("")]
    [InlineData("reddish")]
    public void BadColours_AreRefused(string value) => Assert.False(RichText.TryParseColor(value, out _));
}

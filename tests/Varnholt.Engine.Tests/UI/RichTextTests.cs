using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as "text|style|size|colour", with "-" for the widget's own size or colour.
    [Theory]
    [InlineData("plain", "plain", new[] { "plain|Normal|-|-" })]
    [InlineData("", "", new string[0])]
    [InlineData("a <b>bold</b> word", "a bold word", new[] { "a |Normal|-|-", "bold|Bold|-|-", " word|Normal|-|-" })]
    [InlineData("<color=cyan><size=18><b>text</b></size></color>", "text", new[] { "text|Bold|18|#00FFFFFF" })]
    [InlineData("<i>x<b>y</b></i>z", "xyz", new[] { "x|Italic|-|-", "y|BoldItalic|-|-", "z|Normal|-|-" })]
    [InlineData("<color=#FF000080>r</color><color=RED>R</color>", "rR", new[] { "r|Normal|-|#FF000080", "R|Normal|-|#FF0000FF" })]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "abc", new[] { "a|Normal|10|-", "b|Normal|20|-", "c|Normal|10|-" })]
    [InlineData("<b>open to the end", "open to the end", new[] { "open to the end|Bold|-|-" })]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", new[] { "1 < 2 > 0|Normal|-|-" })]
    [InlineData("</b>stray <u>tag</u>", "</b>stray <u>tag</u>", new[] { "</b>stray <u>tag</u>|Normal|-|-" })]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", new[] { "<color=nope>x</color>|Normal|-|-" })]
    [InlineData("<size=-3>x</size>!", "<size=-3>x</size>!", new[] { "<size=-3>x</size>!|Normal|-|-" })]
    [InlineData("<b></b>", "", new string[0])]
    [InlineData("a<", "a<", new[] { "a<|Normal|-|-" })]
    public void Markup_IsParsedIntoRuns(string markup, string plain, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(markup, runs, out var text);
        Assert.Equal(plain, text);
        var actual = new List<string>();
        foreach (var r in runs)
            actual.Add($"{r.Slice(text)}|{r.Style}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}|{r.Color?.ToHex() ?? "-"}");
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void TextWidget_ParsesOncePerChange()
    {
        var text = GameObject.CreateTemplate("Label").AddComponent<Text>();
        text.Value = "<b>12</b>";
        int v = text.Version;
        Assert.Equal("12", text.PlainText);
        var first = text.GetRun(0);
        text.Value = "<b>12</b>";
        Assert.Equal(v, text.Version);
        Assert.Equal(FontStyle.Bold, first.Style);

        text.RichText = false;
        Assert.Equal("<b>12</b>", text.PlainText);
        Assert.Equal(1, text.RunCount);
        Assert.True(text.Version > v);
    }
}

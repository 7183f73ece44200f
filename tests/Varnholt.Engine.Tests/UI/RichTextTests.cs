/*
 * Checks the markup parser behind text widgets: how tags become styled runs over a plain string,
 * which colours are understood, and how the Text widget caches the result. Parse yields both the
 * runs and the text without markup, and a run's slice is taken from that plain text, not from the
 * markup. Tags that are unknown, invalid or never opened stay in the text as ordinary characters.
 */
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

/// <summary>
/// The parser is called directly as static methods and the widget lives on a bare template, so no
/// host or scene is needed.
/// </summary>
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
    [InlineData("<color=\"#f80\">warm</color> <color=#00ff00>a<color=#0000FF80>b</color>c</color>", "warm abc",
        new[] { "warm|Normal|-|#FF8800FF", " |Normal|-|-", "a|Normal|-|#00FF00FF", "b|Normal|-|#0000FF80", "c|Normal|-|#00FF00FF" })]
    public void Markup_IsParsedIntoRuns(string markup, string plain, string[] expected)
    {
        // The rows fix how tags nest: an inner size or colour replaces the outer one until it
        // closes, so "<size=10>a<size=20>b</size>c</size>" gives 10, 20, 10. Bold inside italic
        // combines to BoldItalic. A tag left open runs to the end, and an empty pair makes no run.
        // When an opening tag is rejected, as with a size of -3, its closing tag stays as text
        // too.
        var runs = new List<TextRun>();
        RichText.Parse(markup, runs, out var text);
        Assert.Equal(plain, text);
        var actual = new List<string>();
        // Sizes are written in the invariant culture so that the expected strings hold on machines
        // with another decimal separator.
        foreach (var r in runs)
            actual.Add($"{r.Slice(text)}|{r.Style}|{(r.Size is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-")}|{r.Color?.ToHex() ?? "-"}");
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Names ignore case, and surrounding spaces and quotes are dropped. Three digits are each
    /// doubled, so #f80 becomes FF8800, and alpha is FF unless eight digits give it. Other lengths,
    /// such as five digits, are refused.
    /// </summary>
    [Theory]
    [InlineData("cyan", "#00FFFFFF")]
    [InlineData("Grey", "#808080FF")]
    [InlineData(" 'red' ", "#FF0000FF")]
    [InlineData("#f80", "#FF8800FF")]
    [InlineData("#12ab34", "#12AB34FF")]
    [InlineData("#12ab3480", "#12AB3480")]
    [InlineData("#12345", null)]
    [InlineData("#GGHHII", null)]
    [InlineData("#", null)]
    [InlineData("", null)]
    [InlineData("reddish", null)]
    public void Colours_are_names_of_the_table_or_hex_codes(string value, string? expected)
    {
        bool known = RichText.TryParseColor(value, out var color);
        Assert.Equal(expected is not null, known);
        // The colour is compared only after a successful parse; a refused value makes no promise
        // about the out parameter.
        if (known)
            Assert.Equal(expected, color.ToHex());
    }

    [Theory]
    [InlineData("<b>Save</b>", "Save")]
    [InlineData("<color=cyan><size=18><b>Interstitial loaded</b></size></color>", "Interstitial loaded")]
    [InlineData("1 < 2 and <u>kept</u>", "1 < 2 and <u>kept</u>")]
    [InlineData("stray </color> stays", "stray </color> stays")]
    public void Plain_text_drops_exactly_the_markup(string markup, string plain) => Assert.Equal(plain, RichText.ToPlain(markup));

    [Fact]
    public void TextWidget_ParsesOncePerChange()
    {
        var text = GameObject.CreateTemplate("Label").AddComponent<Text>();
        text.Value = "<b>12</b>";
        // Taken after the first assignment, so the checks below measure only later changes.
        int v = text.Version;
        Assert.Equal("12", text.PlainText);
        var first = text.GetRun(0);
        // Assigning an equal string must leave the version alone, so code that compares versions
        // sees no change.
        text.Value = "<b>12</b>";
        Assert.Equal(v, text.Version);
        Assert.Equal(FontStyle.Bold, first.Style);

        // With markup off, the same value becomes one run with its tags visible. The content shown
        // has changed, so the version must rise although Value did not.
        text.RichText = false;
        Assert.Equal("<b>12</b>", text.PlainText);
        Assert.Equal(1, text.RunCount);
        Assert.True(text.Version > v);
    }
}

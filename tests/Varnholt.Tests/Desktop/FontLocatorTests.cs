/*
 * Checks how FontLocator picks a font file: the path from the fontconfig query first, then the
 * fallbacks in order, skipping what cannot be loaded. The constructor writes small fake fonts in
 * which only the first bytes matter, and each case names which of them the query and the fallbacks
 * offer.
 */
using Varnholt.Desktop.Text;

namespace Varnholt.Tests.Desktop;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests()
    {
        Directory.CreateDirectory(_folder);
        Write("good.ttf", [0x00, 0x01, 0x00, 0x00]);
        Write("apple.ttf", "true"u8.ToArray());
        Write("cff.otf", "OTTO"u8.ToArray());
        Write("collection.ttc", "ttcf"u8.ToArray());
        Write("web.ttf", "wOFF"u8.ToArray());
        // Too short to hold a full four-byte signature.
        Write("short.ttf", [0x00, 0x01]);
        // Starts with the same bytes as good.ttf, so only its extension can rule it out.
        Write("notes.txt", [0x00, 0x01, 0x00, 0x00]);
    }

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// In the third case the collection, the short file and the text file are passed over before
    /// cff.otf is taken. A null answer stands for a query that found nothing.
    /// </summary>
    [Theory]
    [InlineData("good.ttf", "", "good.ttf")]
    [InlineData("web.ttf", "missing.ttf,apple.ttf", "apple.ttf")]
    [InlineData(null, "collection.ttc,short.ttf,notes.txt,cff.otf", "cff.otf")]
    [InlineData("missing.ttf", "", null)]
    [InlineData(null, "web.ttf", null)]
    public void TheFirstLoadableFont_Wins_FontconfigFirst(string? answer, string fallbacks, string? expected)
    {
        var asked = new List<string>();
        string? found = FontLocator.Find(
            pattern =>
            {
                asked.Add(pattern);
                return answer is null ? null : Path.Combine(_folder, answer);
            },
            fallbacks.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(f => Path.Combine(_folder, f)));
        Assert.Equal(expected is null ? null : Path.Combine(_folder, expected), found);
        Assert.Equal(FontLocator.Patterns[0], asked[0]);
    }

    private void Write(string name, byte[] head)
    {
        var bytes = new byte[64];
        head.CopyTo(bytes, 0);
        // Files are padded to 64 bytes, except short.ttf, which padding would make long enough to
        // read.
        File.WriteAllBytes(Path.Combine(_folder, name), name == "short.ttf" ? head : bytes);
    }
}

/*
 * Covers reading and writing colours as hex text and the clamping in Lerp and ToHex.
 */
namespace Varnholt.Engine.Tests.Effects;

public class ColorTests
{
    [Theory]
    [InlineData("#FF0000", "#FF0000FF")]
    [InlineData("00ffff", "#00FFFFFF")]
    [InlineData(" #12345680 ", "#12345680")]
    public void Hex_IsReadInEitherLength_AndWrittenWithAlpha(string text, string written)
    {
        Assert.True(Color.TryFromHex(text, out var c));
        // Six digits get full alpha, so "00ffff" comes back as "#00FFFFFF"; eight digits keep
        // their own. The hash sign, the case and outer spaces do not matter on input.
        Assert.Equal(written, c.ToHex());
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("red")]
    public void BadHex_IsRefused(string? text)
    {
        Assert.False(Color.TryFromHex(text, out _));
        // The same text makes TryFromHex return false and FromHex throw, with the expected form in
        // the message.
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(text!));
        Assert.Contains("#RRGGBB", ex.Message);
    }

    [Fact]
    public void Lerp_ClampsItsFraction_AndToHexClampsComponents()
    {
        Assert.Equal(new Color(0.5f, 0f, 0.5f), Color.Lerp(Color.Red, Color.Blue, 0.5f));
        // Fractions outside 0 to 1 count as the nearer end, so 7 gives the second colour and -1
        // the first.
        Assert.Equal(Color.Blue, Color.Lerp(Color.Red, Color.Blue, 7f));
        Assert.Equal(Color.Red, Color.Lerp(Color.Red, Color.Blue, -1f));
        // 2 is cut to FF, -1 to 00, and NaN is written as 00.
        Assert.Equal("#FF00FF00", new Color(2f, -1f, 1f, float.NaN).ToHex());
    }
}

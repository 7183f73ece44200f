/*
 * Checks how the ads configuration is put together from a shipped JSON file and an optional
 * override, and how bad content is reported. Most tests write these files to a temporary folder,
 * call AdsConfiguration.Read and look at the result; one loads through a game world's resource
 * store instead. There are two kinds of outcome for bad content: a malformed key, ad unit or file
 * makes the configuration invalid and is described in Problem, while a tuning number out of range
 * is replaced by its default, listed in Corrections, and leaves the configuration valid.
 */
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class AdsConfigurationTests : IDisposable
{
    /// <summary>
    /// The key is 86 characters long, and the malformed cases rely on that: cutting it to 85 or
    /// adding one to make 87 must be refused.
    /// </summary>
    private const string Key = "VARNHOLT-arena-house-HZd65FEiC0KLe3rASSJLY8lKJ1ZhR_nTbgGAeC8QFUWzBv84c9SRXkc7tWvBhQmy-";

    /// <summary>
    /// xunit creates a new instance of the class for each test case, so with a fresh GUID every
    /// case starts in an empty folder and sees no files of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-ads-" + Guid.NewGuid().ToString("N"));

    public AdsConfigurationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    private string Shipped => Path.Combine(_folder, "shipped.json");

    private string Override => Path.Combine(_folder, "ads.json");

    /// <summary>
    /// The defaults are well formed, so a test passes just the value it wants to break. The file
    /// opens with a comment line, so the reader must accept comments in JSON.
    /// </summary>
    private void WriteShipped(string key = Key, string interstitial = "0b8abf5f4cdfbfe7", string rewarded = "0ec280975bc69099") =>
        File.WriteAllText(Shipped, $"// shipped\n{{ \"AdSdkKey\": \"{key}\", \"InterstitialAdUnitId\": \"{interstitial}\", \"RewardedAdUnitId\": \"{rewarded}\" }}");

    [Fact]
    public void The_shipped_configuration_is_well_formed_and_loads_through_the_resource_store()
    {
        using var host = new GameFixture();

        var config = AdsConfiguration.Load(host.World);
        var asset = host.World.Resources.Load<AdsConfiguration>(AdsConfiguration.ResourcePath);

        Assert.True(config.IsValid, config.Problem);
        Assert.Empty(config.Corrections);
        // A second load for the same world must return the same object, not read the files again
        // into a new one.
        Assert.Same(config, AdsConfiguration.Load(host.World));
        // The values are compared field by field, because the loaded configuration need not be the
        // same object as the asset in the store.
        Assert.Equal((config.AdSdkKey, config.InterstitialAdUnitId, config.RewardedAdUnitId), (asset.AdSdkKey, asset.InterstitialAdUnitId, asset.RewardedAdUnitId));
        Assert.Equal(1f, config.LoadLatencySeconds);
    }

    [Fact]
    public void The_override_replaces_only_the_keys_it_has()
    {
        WriteShipped();
        // The comma before the closing brace is deliberate: a hand-edited override with a trailing
        // comma must still be read.
        File.WriteAllText(Override, "{ \"FillRate\": 0.25, \"RewardedAdUnitId\": \"aaaaaaaaaaaaaaaa\", }");

        var config = AdsConfiguration.Read(Shipped, Override);

        Assert.True(config.IsValid, config.Problem);
        // The key and the interstitial unit come from the shipped file, the rewarded unit and the
        // fill rate from the override.
        Assert.Equal((Key, "0b8abf5f4cdfbfe7", "aaaaaaaaaaaaaaaa", 0.25f), (config.AdSdkKey, config.InterstitialAdUnitId, config.RewardedAdUnitId, config.FillRate));
        var network = config.ToNetworkSettings("Title", "Text");
        // Neither file sets the ad duration, so the 3 seconds are the default, carried over into
        // the network settings.
        Assert.Equal((0.25f, 3f, "Title"), (network.FillRate, network.AdDurationSeconds, network.HouseAdTitle));
        Assert.Equal(AdsConfiguration.DefaultInterstitialCapSeconds, config.InterstitialCapSeconds);
    }

    /// <summary>
    /// Positions in the message count from 1, so replacing the character at index 40 is reported as
    /// position 41. The letter é is refused like the plus sign, so being a letter is not enough.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { Key[..85], "AdSdkKey", "it has 85 characters" },
        { Key + "x", "AdSdkKey", "it has 87 characters" },
        { Key[..40] + "+" + Key[41..], "AdSdkKey", "position 41" },
        { Key[..40] + "é" + Key[41..], "AdSdkKey", "position 41" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_key_is_named_without_showing_it(string key, string field, string detail)
    {
        WriteShipped(key: key);

        var config = AdsConfiguration.Read(Shipped, Override);

        Assert.False(config.IsValid);
        Assert.Contains($"field '{field}'", config.Problem);
        Assert.Contains(detail, config.Problem);
        Assert.Contains(Shipped, config.Problem);
        // The first 20 characters stand for the key here: the problem text may give its length or
        // a position, but must not quote it.
        Assert.DoesNotContain(key[..20], config.Problem);
    }

    /// <summary>
    /// The cases are upper-case digits, 15 digits instead of 16, a last character g that is not
    /// hexadecimal, and an empty value.
    /// </summary>
    [Theory]
    [InlineData("0B8ABF5F4CDFBFE7", "0ec280975bc69099", "InterstitialAdUnitId")]
    [InlineData("0b8abf5f4cdfbfe", "0ec280975bc69099", "InterstitialAdUnitId")]
    [InlineData("0b8abf5f4cdfbfe7", "0ec280975bc6909g", "RewardedAdUnitId")]
    [InlineData("0b8abf5f4cdfbfe7", "", "RewardedAdUnitId")]
    public void A_malformed_ad_unit_is_named(string interstitial, string rewarded, string field)
    {
        WriteShipped(interstitial: interstitial, rewarded: rewarded);
        var config = AdsConfiguration.Read(Shipped, Override);
        Assert.False(config.IsValid);
        Assert.Contains($"field '{field}': must be 16 lowercase hexadecimal digits", config.Problem);
    }

    /// <summary>The issue's soft lock (no ad ever ready) and other out-of-range tuning: each value is put back to its default.</summary>
    [Theory]
    [InlineData("FillRate", "-0.5", "must be from 0 to 1, not -0.5; using the default 1")]
    [InlineData("FailFirstLoads", "2147483647", "must be from 0 to 10 loads, not 2147483647; using the default 0")]
    [InlineData("DisplayFailureRate", "1.5", "must be from 0 to 1, not 1.5; using the default 0")]
    [InlineData("LoadLatencySeconds", "1e30", "must be from 0 to 30 s, not 1E+30; using the default 1")]
    [InlineData("AdDurationSeconds", "3e38", "must be from 1 to 30 s, not 3E+38; using the default 3")]
    [InlineData("CloseAfterSeconds", "-1e-30", "must be from 0 to 30 s, not -1E-30; using the default 3")]
    [InlineData("InterstitialCapSeconds", "-1", "must be from 0 to 3600 s, not -1; using the default 180")]
    public void An_override_value_out_of_range_is_corrected_to_its_default_with_file_line_and_field(string field, string value, string message)
    {
        WriteShipped();
        File.WriteAllText(Override, $"// tuning for a test\n{{\n  \"RewardedAdUnitId\": \"aaaaaaaaaaaaaaaa\",\n  \"{field}\": {value}\n}}");

        var config = AdsConfiguration.Read(Shipped, Override);

        Assert.True(config.IsValid, config.Problem);
        // The value is reported as the parsed number prints, not as it was typed: 1e30 comes back
        // as 1E+30.
        Assert.Equal($"{Override}, line 4, field '{field}': {message}", Assert.Single(config.Corrections));
        // The rest of the override still counts.
        Assert.Equal("aaaaaaaaaaaaaaaa", config.RewardedAdUnitId);
    }

    /// <summary>The edges themselves and negative zero are in range.</summary>
    [Theory]
    [InlineData("{ \"FillRate\": 0, \"DisplayFailureRate\": 1, \"FailFirstLoads\": 10, \"LoadLatencySeconds\": -0 }")]
    [InlineData("{ \"AdDurationSeconds\": 1, \"CloseAfterSeconds\": 30, \"LoadLatencySeconds\": 30 }")]
    [InlineData("{ \"AdDurationSeconds\": 30, \"CloseAfterSeconds\": 0, \"FillRate\": 1e-30 }")]
    public void Values_at_the_ends_of_their_ranges_are_taken_as_they_are(string json)
    {
        WriteShipped();
        File.WriteAllText(Override, json);
        var config = AdsConfiguration.Read(Shipped, Override);
        Assert.True(config.IsValid, config.Problem);
        // An empty list means that no value was replaced, so both ends of a range belong to it.
        Assert.Empty(config.Corrections);
    }

    /// <summary>
    /// Text in place of a number, "NaN" included, makes the whole configuration invalid instead of
    /// falling back to a default. So do a misspelled key, a syntax error and a root that is an
    /// array.
    /// </summary>
    [Theory]
    [InlineData("{ \"FillRate\": \"half\" }", "field 'FillRate'")]
    [InlineData("{ \"FillRate\": \"NaN\" }", "field 'FillRate'")]
    [InlineData("{ \"AdSdkKeyy\": \"x\" }", "AdSdkKeyy")]
    [InlineData("{\n  \"FillRate\": 1,\n  oops\n}", "line 3")]
    [InlineData("[]", "must hold one JSON object")]
    public void A_broken_override_is_reported_with_the_file_and_where(string json, string where)
    {
        WriteShipped();
        File.WriteAllText(Override, json);
        var config = AdsConfiguration.Read(Shipped, Override);
        Assert.False(config.IsValid);
        Assert.Contains(Override, config.Problem);
        Assert.Contains(where, config.Problem);
    }

    [Fact]
    public void An_override_that_is_a_pipe_is_reported_without_blocking()
    {
        // On other systems the test returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        WriteShipped();
        Support.OddFiles.MakePipe(Override);
        // Opening a pipe for reading normally waits until something opens it for writing, so a
        // reader that treated it as a plain file would hang here.
        var config = Support.OddFiles.Within(() => AdsConfiguration.Read(Shipped, Override), "reading the ads override");
        Assert.False(config.IsValid);
        Assert.Contains(Override, config.Problem);
        Assert.Contains("not a regular file", config.Problem);
    }

    [Fact]
    public void Without_any_file_ads_are_unavailable()
    {
        // Neither file has been written. A missing override alone is accepted by the other tests,
        // so it is the shipped file that cannot be done without.
        var config = AdsConfiguration.Read(Shipped, Override);
        Assert.False(config.IsValid);
        Assert.Contains("missing", config.Problem);
    }
}

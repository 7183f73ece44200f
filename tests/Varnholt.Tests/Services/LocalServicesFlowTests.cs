/*
 * Exercises the ads manager and the social start-up against the real local services in a headless
 * host. The constructor installs the services into the fixture's world first and only then loads
 * the scene whose factory creates the persistent objects, and Dispose tears the fixture down
 * again. The tests step the host frame by frame and look at the service state and at files in the
 * data directory: one test writes the remote configuration there, another reads back the recorded
 * events.
 */
using System.Text.Json;
using Varnholt.Engine;
using Varnholt.Engine.Services.Local;
using Varnholt.Engine.Testing;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

/// <summary>The ads manager and the social start-up on the real local services, headless.</summary>
[Collection(GameCollection.Name)]
public sealed class LocalServicesFlowTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly TestHost _host;
    private readonly LocalServices _services;

    public LocalServicesFlowTests()
    {
        _game = new GameFixture();
        _host = _game.Host;
        _services = GameServices.InstallLocal(_host.World);
        _host.LoadScene(scene => ServicesFactory.CreatePersistent(scene), "Lobby");
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private ADManager Manager => ADManager.instance!;

    private void WaitForInterstitial() =>
        _host.RunUntil(() => _services.Ads.Interstitial.IsReady(Manager.InterstitialAdUnitId), 300, "an interstitial is loaded");

    /// <summary>
    /// Creates the data directory first, because File.WriteAllText does not create missing folders.
    /// A second call replaces the whole file.
    /// </summary>
    private void WriteRemote(string json)
    {
        Directory.CreateDirectory(_host.DataDirectory);
        File.WriteAllText(Path.Combine(_host.DataDirectory, LocalAnalytics.RemoteConfigFileName), json);
    }

    [Fact]
    public void Writing_the_remote_configuration_file_switches_ads_off_and_on_while_the_game_runs()
    {
        WaitForInterstitial();
        Assert.True(Manager.isAdActive);

        WriteRemote("{\"AD_Activity\": \"FALSE\"}");
        _host.RunUntil(() => !Manager.isAdActive, 60, "the ad closes");
        // With ads off the callback runs inside the call: no frame is stepped before the count is
        // checked, so a caller waiting on it is not held up.
        int dismissed = 0;
        Manager.ShowInterstitial(null, () => dismissed++);
        Assert.Equal(1, dismissed);
        Assert.False(_services.Ads.Overlay.IsShowing);

        WriteRemote("{\"AD_Activity\": \"TRUE\"}");
        _host.RunUntil(() => Manager.isAdActive, 60, "an ad shows");
    }

    [Fact]
    public void A_shown_interstitial_closes_by_itself_headless_continues_the_caller_once_and_is_recorded()
    {
        WaitForInterstitial();
        int dismissed = 0;
        Manager.ShowInterstitial(null, () => dismissed++);
        _host.Step();
        Assert.True(_services.Ads.Overlay.IsShowing);
        Assert.Equal(GameServices.HouseAdTitle, _services.Ads.Overlay.Title);

        int frames = _host.RunUntil(() => dismissed > 0, 600, "the interstitial is dismissed");
        // Two more seconds give a second dismissal the chance to show itself and the next
        // interstitial the time to load; both are checked below.
        _host.Advance(2f);

        float runs = AdsConfiguration.Load(_host.World).AdDurationSeconds;
        // Frames are turned into seconds at 60 a second. A configured duration of 5 would accept
        // 4.9 to 5.2 seconds, which is 294 to 312 frames.
        Assert.InRange(frames / 60f, runs - 0.1f, runs + 0.2f);
        Assert.Equal(1, dismissed);
        Assert.True(_services.Ads.Interstitial.IsReady(Manager.InterstitialAdUnitId));
        // The events file holds one JSON object per line, so each line is parsed by itself.
        var lines = File.ReadAllLines(_services.Analytics.EventsFilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Contains(lines, l => l.GetProperty("event").GetString() == "app_activation");
        Assert.Single(lines, l => l.GetProperty("event").GetString() == "ad_revenue");
        var shown = Assert.Single(lines, l => l.GetProperty("event").GetString() == "ad");
        Assert.Equal(("Show", "Interstitial", LocalAdNetwork.NetworkName, Manager.InterstitialAdUnitId),
            (shown.GetProperty("action").GetString(), shown.GetProperty("adType").GetString(), shown.GetProperty("adSdkName").GetString(), shown.GetProperty("placement").GetString()));
    }

    [Fact]
    public void Minimising_the_window_stops_game_time_and_restoring_it_starts_it_again()
    {
        _host.Step(2);
        Assert.True(_services.Social.IsInitialized);

        _services.Social.SetWindowVisible(false);
        _host.Step();
        Assert.Equal(0f, _host.World.Time.TimeScale);
        _services.Social.SetWindowVisible(true);
        _host.Step();
        Assert.Equal(1f, _host.World.Time.TimeScale);
    }
}

/*
 * Sets up the surroundings the ads tests share: a game world with fake services, an optional
 * override file and a scene that holds the manager. The constructor's order matters, because the
 * manager reads its services and configuration as it starts, so the fakes, the file and the
 * beforeStart changes must be in place before the scene is loaded. The properties are short ways
 * to the parts of that world.
 */
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

/// <summary>A world with the fake services and a started ads manager; the fake ad service has finished its start-up unless told otherwise.</summary>
internal sealed class AdsRig : IDisposable
{
    private readonly GameFixture _game;

    public AdsRig(string? adsOverride = null, Action<FakeServices>? beforeStart = null, bool completeInitialization = true)
    {
        _game = new GameFixture();
        Fakes = FakeServices.Install(Host.World);
        if (adsOverride is not null)
        {
            Directory.CreateDirectory(Host.DataDirectory);
            File.WriteAllText(Path.Combine(Host.DataDirectory, AdsConfiguration.OverrideFileName), adsOverride);
        }
        // The last moment at which a test can change the fakes before the manager sees them.
        beforeStart?.Invoke(Fakes);
        Host.LoadScene(scene => scene.CreateObject("Ads").AddComponent<ADManager>(), "Ads");
        Host.Step();
        // The manager has set its static instance by the end of the step above, which is why null
        // is ruled out here.
        Manager = ADManager.instance!;
        // This is also called when a malformed override kept the manager from starting the ad
        // service.
        if (completeInitialization)
            Fakes.Ads.CompleteInitialization();
    }

    public TestHost Host => _game.Host;

    public FakeServices Fakes { get; }

    public ADManager Manager { get; }

    public FakeJournal Journal => Fakes.Journal;

    public FakeFullscreenAds Interstitial => Fakes.Ads.Interstitial;

    public FakeFullscreenAds Rewarded => Fakes.Ads.Rewarded;

    public string InterstitialId => Manager.InterstitialAdUnitId;

    public string RewardedId => Manager.RewardedAdUnitId;

    public double GameSeconds => Host.World.Time.TimeAsDouble;

    public IEnumerable<LogLine> Errors => Host.World.Log.Recent.Lines().Where(l => l.Level == LogLevel.Error);

    public void Dispose() => _game.Dispose();
}

using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

/// <summary>A world with the fake services and a started ads manager; the fake ad service has finished its start-up unless told otherwise.</summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(string? adsOverride = null, Action<FakeServices>? beforeStart = null, bool completeInitialization = true)
    {
        GameStateReset.Reset();
        Host = new TestHost();
        GameContent.Install(Host.World);
        Fakes = FakeServices.Install(Host.World);
        if (adsOverride is not null)
        {
            Directory.CreateDirectory(Host.DataDirectory);
            File.WriteAllText(Path.Combine(Host.DataDirectory, AdsConfiguration.OverrideFileName), adsOverride);
        }
        beforeStart?.Invoke(Fakes);
        Host.LoadScene(scene => scene.CreateObject("Ads").AddComponent<ADManager>(), "Ads");
        Host.Step();
        Manager = ADManager.instance!;
        if (completeInitialization)
            Fakes.Ads.CompleteInitialization();
    }

    public TestHost Host { get; }

    public FakeServices Fakes { get; }

    public ADManager Manager { get; }

    public FakeJournal Journal => Fakes.Journal;

    public FakeFullscreenAds Interstitial => Fakes.Ads.Interstitial;

    public FakeFullscreenAds Rewarded => Fakes.Ads.Rewarded;

    public string InterstitialId => Manager.InterstitialAdUnitId;

    public string RewardedId => Manager.RewardedAdUnitId;

    public double GameSeconds => Host.World.Time.TimeAsDouble;

    public IEnumerable<LogLine> Errors => Host.World.Log.Recent.Lines().Where(l => l.Level == LogLevel.Error);

    public void Dispose()
    {
        Host.Dispose();
        GameStateReset.Reset();
    }
}

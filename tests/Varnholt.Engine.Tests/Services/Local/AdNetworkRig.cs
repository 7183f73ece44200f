using Varnholt.Engine.Services;
using Varnholt.Engine.Services.Local;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Services.Local;

/// <summary>A headless world with a started local ad network whose callbacks are written into one journal.</summary>
internal sealed class AdNetworkRig : IDisposable
{
    public const string Unit = "0123456789abcdef";

    public AdNetworkRig(LocalAdNetworkSettings? settings = null, bool start = true)
    {
        Host = new TestHost();
        Network = LocalServices.Install(Host.World, new LocalServicesOptions { Ads = settings ?? new LocalAdNetworkSettings() }).Ads;
        Watch("I", Network.Interstitial);
        Watch("R", Network.Rewarded);
        Network.Rewarded.OnReceivedReward += (unit, reward, _) => Journal.Add("R.Reward");
        Network.OnSdkInitialized += c => Journal.Add("Initialized " + c.Succeeded);
        // Leaves the network without a key and not initialised, for tests of the start itself.
        if (!start)
            return;
        Network.SetSdkKey("local-key");
        Network.Initialize();
        // The step lets the start finish. Its "Initialized" entry is then cleared away.
        Host.Step();
        Journal.Clear();
    }

    public TestHost Host { get; }

    public LocalAdNetwork Network { get; }

    public List<string> Journal { get; } = new();

    public List<AdInfo> Revenues { get; } = new();

    public List<ErrorInfo> Errors { get; } = new();

    /// <summary>
    /// Unscaled time keeps running while game time is paused, so waits can be measured in both
    /// states.
    /// </summary>
    public double Seconds => Host.World.Time.UnscaledTimeAsDouble;

    private void Watch(string prefix, LocalFullscreenAds ads)
    {
        ads.OnLoaded += (_, _) => Journal.Add(prefix + ".Loaded");
        ads.OnLoadFailed += (_, e) =>
        {
            Errors.Add(e);
            Journal.Add(prefix + ".LoadFailed " + e.Code);
        };
        ads.OnDisplayed += (_, _) => Journal.Add(prefix + ".Displayed");
        ads.OnDisplayFailed += (_, e, _) =>
        {
            Errors.Add(e);
            Journal.Add(prefix + ".DisplayFailed " + e.Code);
        };
        ads.OnClicked += (_, _) => Journal.Add(prefix + ".Clicked");
        ads.OnHidden += (_, _) => Journal.Add(prefix + ".Hidden");
        ads.OnRevenuePaid += (_, info) =>
        {
            Revenues.Add(info);
            Journal.Add(prefix + ".Revenue");
        };
    }

    /// <summary>Loads an ad into the unit and steps until the answer came.</summary>
    public void LoadReady(LocalFullscreenAds ads)
    {
        ads.Load(Unit);
        Host.RunUntil(() => ads.IsReady(Unit), 600, "the ad unit is ready");
        Assert.EndsWith(".Loaded", Journal[^1]);
        // Clears the journal alone. Errors and Revenues keep growing across several loads.
        Journal.Clear();
    }

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

/// <summary>
/// The game's managers with the UI hub built by its factory, fake services, a boost handler and, on request, an
/// enemy spawner, a hero and the ads manager. Nothing has started yet: the first step runs the Start steps (the level
/// driver binds the upgrade panels to fresh tracks of the first level).
/// </summary>
internal sealed class UiScene : IDisposable
{
    private readonly CoreScene _core;

    public UiScene(bool withSpawner = false, bool withHero = false, bool withAds = false, int seed = 3, Action<Scene>? extra = null)
    {
        UIHub? hub = null;
        _core = new CoreScene(seed, extra: scene =>
        {
            hub = UIHubFactory.Create(scene, showLoadingCover: false);
            scene.CreateObject("Boost").AddComponent<BoostHandler>();
            if (withSpawner)
                LevelContent.CreateSpawner(scene);
            if (withHero)
                HeroFactory.Create(scene);
            if (withAds)
                scene.CreateObject("Ads").AddComponent<ADManager>();
            extra?.Invoke(scene);
        });
        Hub = hub!;
        Fakes = FakeServices.Install(World);
    }

    public TestHost Host => _core.Host;

    public World World => _core.World;

    public UIHub Hub { get; }

    public UIHandler Handler => Hub.Handler;

    public FakeServices Fakes { get; }

    public GameManager Game => _core.Game;

    public Upgrades.UpgradeManager Upgrades => _core.Upgrades;

    public WaveManager Waves => LevelManager.instance!.waveManager!;

    /// <summary>The centre of a widget on the screen, laid out as of now.</summary>
    public Vector2 CenterOf(Component widget)
    {
        World.UI.Refresh();
        return widget.GetRectTransform().ScreenRect.Center;
    }

    /// <summary>A press and release on the widget's centre, as a player's finger would.</summary>
    public void Tap(Component widget) => Host.Tap(CenterOf(widget));

    /// <summary>Starts the ads service and makes an interstitial ready.</summary>
    public string ReadyInterstitial()
    {
        var ads = ADManager.instance!;
        if (!Fakes.Ads.IsInitialized)
            Fakes.Ads.CompleteInitialization();
        Fakes.Ads.Interstitial.CompleteLoad(ads.InterstitialAdUnitId);
        return ads.InterstitialAdUnitId;
    }

    public void Dispose() => _core.Dispose();
}

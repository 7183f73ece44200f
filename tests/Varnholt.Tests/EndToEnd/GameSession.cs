using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.Engine.UI;
using Varnholt.LevelManagement;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.EndToEnd;

/// <summary>
/// The whole game on the frame-stepping host, booted as the executable boots it (the lobby, which loads the game scene),
/// with the fake services. Presses go through the pointer on the places where the buttons are drawn.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly string _dataDirectory;
    private readonly bool _ownsData;
    private readonly GameFixture _game;

    /// <param name="beforeBoot">Runs on the world before the lobby loads (front-end options, services).</param>
    public GameSession(int seed = 1, SaveImage? save = null, string? dataDirectory = null, Action<World>? beforeBoot = null)
    {
        _ownsData = dataDirectory is null;
        _dataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "varnholt-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        if (save is not null)
            File.WriteAllBytes(SavePath, NrbfSaveWriter.ToBytes(save.Value));
        _game = new GameFixture(seed, _dataDirectory);
        Fakes = FakeServices.Install(Host.World);
        Host.World.Scenes.SceneLoaded += scene => LoadedScenes.Add(scene.BuildIndex);
        beforeBoot?.Invoke(Host.World);
        GameContent.Boot(Host.World);
    }

    public TestHost Host => _game.Host;

    public World World => Host.World;

    public FakeServices Fakes { get; }

    /// <summary>Build indices of the scenes loaded, in order.</summary>
    public List<int> LoadedScenes { get; } = new();

    public string SavePath => Path.Combine(_dataDirectory, SaveSystem.FileName);

    public UIHandler Hub => UIHandler.instance!;

    public LevelManager Driver => LevelManager.instance!;

    public WaveManager Machine => Driver.waveManager!;

    public string InterstitialUnit => ADManager.instance!.InterstitialAdUnitId;

    /// <summary>Steps until a game scene has started and its loading cover is down.</summary>
    public void WaitForGameScene(int maxFrames = 600) => Host.RunUntil(() =>
        World.ActiveScene.BuildIndex == SceneChanger.GameScene
        && EngineObject.IsAlive(UIHandler.instance) && LevelManager.instance?.waveManager is not null
        && !Hub.TitlePanel.Root!.ActiveSelf, maxFrames, "a game scene starts with its cover down");

    /// <summary>Presses the middle of <paramref name="button"/> where it is drawn; fails if something else is there.</summary>
    public void Press(Button? button)
    {
        Assert.NotNull(button);
        World.UI.Refresh();
        var center = button.GetRectTransform().ScreenRect.Center;
        Assert.Same(button, World.EventSystem.SelectableAt(center));
        Host.Tap(center);
    }

    public static bool IsShown(Panel panel) => panel.panel is { } root && EngineObject.IsAlive(root) && root.ActiveInHierarchy;

    /// <summary>The ad service has started and has an interstitial ready.</summary>
    public void MakeInterstitialReady()
    {
        if (!Fakes.Ads.IsInitialized)
            Fakes.Ads.CompleteInitialization();
        Fakes.Ads.Interstitial.CompleteLoad(InterstitialUnit);
    }

    /// <summary>Plays until the running machine reaches <paramref name="waveIndex"/> (the hero fights on its own).</summary>
    public void PlayUntilWave(int waveIndex, int maxFrames = 20_000) => Host.RunUntil(() => Machine.WaveIndex >= waveIndex, maxFrames, $"wave {waveIndex} is reached");

    public SaveImage ReadSave() => new SaveFileStore(SavePath, _ => { }).Load().Image ?? throw new Xunit.Sdk.XunitException("no save could be read at " + SavePath);

    public Hero Hero => Hero.instance!;

    public void Dispose()
    {
        _game.Dispose();
        if (_ownsData)
        {
            try
            {
                Directory.Delete(_dataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.UI;

/// <summary>
/// A lobby (scene loader with the loading cover under it, and the hand-over) and a game scene (the managers, the UI hub
/// with its cover up, a boost handler and a spawner) in the build list at 0 and 1. Not booted yet.
/// </summary>
internal sealed class TwoScenes : IDisposable
{
    private readonly GameFixture _game;

    public TwoScenes(int seed = 5)
    {
        _game = new GameFixture(seed);
        Host.SetBuildList(new SceneDefinition("Lobby", BuildLobby), new SceneDefinition("Game", BuildGame));
    }

    public TestHost Host => _game.Host;

    public World World => Host.World;

    public static bool Shown(TitlePanel cover) => EngineObject.IsAlive(cover.Root) && cover.Root.ActiveInHierarchy;

    /// <summary>The game scene's hub is live and its cover has come down.</summary>
    public static bool GameReady => EngineObject.IsAlive(UIHandler.instance) && !Shown(UIHandler.instance.TitlePanel);

    private static void BuildLobby(Scene scene)
    {
        var loader = scene.CreateObject("Scene Loader");
        loader.AddComponent<SceneChanger>();
        LoadingCoverFactory.Create(scene, loader.Transform);
        scene.CreateObject("Lobby").AddComponent<EmptyScene>();
    }

    private static void BuildGame(Scene scene)
    {
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<UpgradeManager>();
        managers.AddComponent<TutorialHandler>();
        managers.AddComponent<LevelManager>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<BoostHandler>();
        LevelContent.CreateSpawner(scene);
        UIHubFactory.Create(scene);
    }

    /// <summary>Opens the lobby, as the executable does.</summary>
    public void Boot() => GameContent.Boot(World);

    public void Dispose() => _game.Dispose();
}

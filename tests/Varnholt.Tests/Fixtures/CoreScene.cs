/*
 * Loads one small scene on a GameFixture, with the managers on a single root object, so core
 * classes can be tested without going through the lobby. Game and Upgrades read class-level
 * singletons, so they are only valid until Dispose, where the fixture tears the world down and
 * resets that state.
 */
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Testing;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Fixtures;

/// <summary>A world with the game's content installed and a scene holding the four saved managers.</summary>
public sealed class CoreScene : IDisposable
{
    private readonly GameFixture _game;

    public CoreScene(int seed = 1, string? dataDirectory = null, Action<Scene>? extra = null)
    {
        _game = new GameFixture(seed, dataDirectory);
        Host.LoadScene(scene =>
        {
            var root = scene.CreateObject("Managers");
            root.AddComponent<UpgradeManager>();
            root.AddComponent<TutorialHandler>();
            root.AddComponent<LevelManager>();
            root.AddComponent<GameManager>();
            // Runs after the managers are added, so a test's own objects join a scene that already
            // has them.
            extra?.Invoke(scene);
        }, "Core");
    }

    public TestHost Host => _game.Host;

    public World World => Host.World;

    public GameManager Game => GameManager.instance!;

    public UpgradeManager Upgrades => UpgradeManager.instance!;

    public void Dispose() => _game.Dispose();
}

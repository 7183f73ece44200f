/*
 * Checks the vibration handler, the social service's start-up and the way that service can stop
 * the game, all running on the services object that the lobby scene creates. The constructor
 * installs the fakes and registers two scenes, and a test then loads the lobby, answers the social
 * service by hand and reads the fakes' counters or journal. Loading the game scene and the lobby
 * again shows what outlives a scene change.
 */
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Services;
using Varnholt.Engine.Testing;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.Services;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Services;

[Collection(GameCollection.Name)]
public sealed class HapticsAndSocialTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly TestHost _host;
    private readonly FakeServices _fakes;

    public HapticsAndSocialTests()
    {
        _game = new GameFixture();
        _host = _game.Host;
        _fakes = FakeServices.Install(_host.World);
        // The order gives the scene numbers used below: LoadScene(0) is the lobby and LoadScene(1)
        // the game.
        _host.SetBuildList(
            new SceneDefinition("Lobby", scene => ServicesFactory.CreatePersistent(scene)),
            new SceneDefinition("Game", scene => scene.CreateObject("Arena")));
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private void LoadLobby()
    {
        _host.World.Scenes.LoadScene(0);
        _host.Step();
    }

    /// <summary>
    /// Two taps give 2 haptics and one press held for 30 steps gives 1 more, so 3 in all; with the
    /// handler inactive all counts are 0.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 0, 0)]
    public void Each_press_gives_one_light_haptic_and_holding_gives_no_more(bool active, int afterTwoPresses, int afterHold)
    {
        LoadLobby();
        var handler = VibrationHandler.instance!;
        handler.isActive = active;
        var at = new Vector2(10, 10);

        _host.Tap(at);
        _host.Tap(at);
        int twoPresses = _fakes.Haptics.Played.Count;
        _host.PointerDown(at);
        _host.Step(30);
        _host.PointerUp();
        _host.Step();

        Assert.Equal(afterTwoPresses, twoPresses);
        Assert.Equal(afterTwoPresses + afterHold, _fakes.Haptics.Played.Count);
        Assert.All(_fakes.Haptics.Played, p => Assert.Equal((HapticType.LightImpact, false, true, (Behaviour?)handler, -1), p));
    }

    [Fact]
    public void The_services_object_survives_scene_loads_once_and_the_lobby_reports_an_activation_each_time()
    {
        LoadLobby();
        // Completing the initialization reports the first activation. The second visit to the
        // lobby finds the service already up and reports the second without another Init, hence
        // the 1 and 2 at the end.
        _fakes.Social.CompleteInit();
        var haptics = VibrationHandler.instance!;
        var ads = ADManager.instance!;

        _host.World.Scenes.LoadScene(1);
        _host.Step();
        Assert.True(EngineObject.IsAlive(ads));
        LoadLobby();
        _host.World.Scenes.LoadScene(1);
        _host.Step();

        // The second visit to the lobby runs its set-up again, so a copy that was not removed
        // would show up as a second handler in this search.
        var handlers = new List<VibrationHandler>();
        _host.World.FindObjectsOfType(handlers);
        Assert.Same(haptics, Assert.Single(handlers));
        Assert.Same(ads, ADManager.instance);
        Assert.True(EngineObject.IsAlive(ads) && EngineObject.IsAlive(haptics));
        Assert.Equal(1, _fakes.Ads.InitializeCount);
        Assert.Equal((1, 2), (_fakes.Social.InitCount, _fakes.Social.ActivationCount));
    }

    [Theory]
    [InlineData(false, true, "Analytics.Initialize,Social.Init,Social.Initialized,Social.ActivateApp")]
    [InlineData(false, false, "Analytics.Initialize,Social.Init,Social.InitFailed")]
    [InlineData(true, true, "Analytics.Initialize,Social.ActivateApp")]
    public void The_social_start_up_initialises_or_reports_an_activation(bool alreadyUp, bool succeeds, string expected)
    {
        // Set before the lobby is loaded, because the start-up looks at it to choose between
        // initializing and reporting an activation directly.
        _fakes.Social.IsInitialized = alreadyUp;
        LoadLobby();
        if (!alreadyUp)
            _fakes.Social.CompleteInit(succeeds);

        var entries = _fakes.Journal.Entries;
        var social = entries.Where(e => e.StartsWith("Social.", StringComparison.Ordinal));
        // Analytics.Initialize is put in front by hand to match the expected text, so this checks
        // the order of the social entries alone; the next assertion checks that analytics really
        // came first.
        Assert.Equal(expected.Split(','), social.Prepend("Analytics.Initialize"));
        Assert.True(_fakes.Journal.IndexOf("Analytics.Initialize") < entries.ToList().FindIndex(e => e.StartsWith("Social.", StringComparison.Ordinal)));
        Assert.Equal(!succeeds, _host.World.Log.Recent.Contains(SocialSdkManager.INIT_FAILED_MESSAGE));
    }

    [Fact]
    public void The_game_stops_while_the_social_service_hides_it_even_after_the_lobby_is_gone()
    {
        LoadLobby();
        _fakes.Social.CompleteInit();
        // The lobby is left before the game is hidden, so the reaction has to come from something
        // that outlives that scene.
        _host.World.Scenes.LoadScene(1);
        _host.Step();
        // A speed other than 1 shows whether the player's setting is restored or merely a running
        // clock.
        _host.World.Time.Speed = 2f;

        _fakes.Social.HideGame();
        float hidden = _host.World.Time.TimeScale;
        double before = _host.World.Time.TimeAsDouble;
        _host.Step(30);
        double passed = _host.World.Time.TimeAsDouble - before;
        // Shown again while the pause menu holds the game: it stays held, and then runs at the player's speed.
        _host.World.Time.Pause(PauseReason.Menu);
        _fakes.Social.ShowGame();
        // Still 0, since the menu's pause remains after the service's own has ended; the speed of
        // 2 returns when the last reason is gone.
        float underMenu = _host.World.Time.TimeScale;
        _host.World.Time.Resume(PauseReason.Menu);

        Assert.Equal((0f, 0d, 0f, 2f), (hidden, passed, underMenu, _host.World.Time.TimeScale));
    }
}

/*
 * Drives the lobby and game scenes of TwoScenes through whole scene changes: the first load, the
 * reload after a win and the reload after a defeat. Each test boots the lobby, steps the host
 * until the game scene's cover is down, then acts through the real panels and reads the managers
 * and the HUD. The scene events and the instance fields are static, so handlers are removed in
 * finally blocks and the hub must be read again after a reload. The class shares a test
 * collection, which keeps xUnit from running it in parallel with the others in it.
 */
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class SceneLoadingTests
{
    [Fact]
    public void The_first_load_waits_a_frame_fills_the_bar_by_progress_over_0_9_and_takes_the_covers_down_in_order()
    {
        using var scenes = new TwoScenes();
        var journal = new List<string>();
        // Journal entries start with the host's frame number, so one comparison checks both the
        // order of the events and the frame each falls on.
        long Frame() => scenes.Host.Frame;
        void Begin() => journal.Add($"{Frame()} begin, lobby cover {Cover()}");
        void Changed(int index) => journal.Add($"{Frame()} changed {index}, lobby cover {Cover()}, game cover {GameCover()}");
        void Loaded() => journal.Add($"{Frame()} game loaded");
        void Late() => journal.Add("late listener");
        string Cover() => TwoScenes.Shown(UIAsync.instance!.titlePanel) ? "up" : "down";
        // The lobby cover and the game cover are different objects. The hub's liveness is tested
        // first because no hub exists until the game scene is built, and the begin and changed
        // events may come before that.
        string GameCover() => IsAliveHub() && TwoScenes.Shown(UIHandler.instance!.TitlePanel) ? "up" : "down";
        static bool IsAliveHub() => EngineObject.IsAlive(UIHandler.instance);
        SceneChanger.OnSceneChangeBegin += Begin;
        SceneChanger.OnSceneChanged += Changed;
        SceneChanger.OnGameSceneLoaded += Loaded;
        try
        {
            scenes.Boot();
            var bar = UIAsync.instance!.titlePanel.ProgressSlider!;
            Assert.Equal("up", Cover());

            scenes.Host.Step(); // the hand-over asks for the game scene
            Assert.True(scenes.World.Log.Recent.Contains("Loading Scene 1"));
            // This listener joins after the load was requested but before its events are raised.
            // The journal must never show it, so a load notifies only those who subscribed before
            // the request.
            SceneChanger.OnGameSceneLoaded += Late;
            Assert.Empty(journal);

            var bars = new List<float>();
            scenes.Host.RunUntil(() =>
            {
                // The predicate doubles as a sampler: each evaluation records the bar before
                // checking whether all three events have arrived.
                bars.Add(bar.Value);
                return journal.Count >= 3;
            }, 20, "the three scene-loaded events are raised");

            // Both covers are still up while the events are raised on frame 6, so the screen stays
            // covered during the switch. The lobby cover is down once that step ends, with the
            // game cover still up.
            Assert.Equal(["2 begin, lobby cover up", "6 changed 1, lobby cover up, game cover up", "6 game loaded"], journal);
            // Frame by frame from the request: untouched, 0 at the first poll, then 0.3, 0.6 and 0.9 of 0.9.
            Assert.Equal([0f, 0f, 1f / 3f, 2f / 3f, 1f, 1f], bars, new FloatTolerance());
            Assert.Equal("down", Cover());
            Assert.Equal("up", GameCover());

            // The game scene's own cover comes down 0.1 s after the load.
            int frames = scenes.Host.RunUntil(() => TwoScenes.GameReady, 20, "the game scene is ready");
            Assert.InRange(frames, 5, 7);
            Assert.DoesNotContain("late listener", journal);
        }
        finally
        {
            SceneChanger.OnSceneChangeBegin -= Begin;
            SceneChanger.OnSceneChanged -= Changed;
            SceneChanger.OnGameSceneLoaded -= Loaded;
            // Removing a handler that was never added does nothing, so this also holds when the
            // test fails before the late subscription.
            SceneChanger.OnGameSceneLoaded -= Late;
        }
    }

    [Fact]
    public void Winning_saves_the_next_level_and_reloads_it_through_the_lobby()
    {
        using var scenes = new TwoScenes();
        scenes.Boot();
        scenes.Host.RunUntil(() => TwoScenes.GameReady, 60, "the game scene is ready");
        var first = UIHandler.instance!;
        var loads = new List<int>();
        void Changed(int index) => loads.Add(index);
        // Subscribed only after the first load is complete, so the list holds just the reload:
        // lobby 0, then game 1.
        SceneChanger.OnSceneChanged += Changed;
        try
        {
            first.winPanel.SetPanel(true);
            // The panel has just been shown, so the layout is refreshed before its button's screen
            // rectangle is read for the tap.
            scenes.World.UI.Refresh();
            double pressedAt = -1;
            first.winPanel.Button!.OnClick.AddListener(() => pressedAt = scenes.World.Time.TimeAsDouble);
            double beganAt = -1;
            // The reload begins two scene changes, lobby and game. Only the first time is kept, as
            // that is the one measured from the press.
            void Begin() => beganAt = beganAt < 0 ? scenes.World.Time.TimeAsDouble : beganAt;
            SceneChanger.OnSceneChangeBegin += Begin;
            try
            {
                // No ads manager in these scenes: the win button goes on as if ads were off.
                scenes.Host.Tap(first.winPanel.Button!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);

                Assert.True(TwoScenes.Shown(first.TitlePanel));
                // Level, last wave and save are checked straight after the tap, before any further
                // frame. The save must already hold level 1 and last wave -1 when the reload
                // begins, since the new scene starts from it.
                Assert.Equal(1, GameManager.instance!.Level);
                Assert.Equal(-1, LevelManager.instance!.LastWave);
                Assert.True(SaveSystem.TryGetSaveData(scenes.World, out var save));
                Assert.Equal(1, ((GameManager.PersistentData)save.GameManagerData).level);
                Assert.Equal(-1, ((LevelManager.PersistentData)save.LevelManagerData).lastWave);

                // The reference check makes sure the ready hub belongs to the reloaded scene and
                // is not the one whose button was pressed.
                scenes.Host.RunUntil(() => TwoScenes.GameReady && !ReferenceEquals(UIHandler.instance, first), 120, "a new game scene is ready");
                // One frame, then 0.1 s of game time.
                double dt = scenes.Host.StepSeconds;
                Assert.InRange(beganAt - pressedAt, 0.1 + dt - 1e-6, 0.1 + 2 * dt + 1e-6);
            }
            finally
            {
                SceneChanger.OnSceneChangeBegin -= Begin;
            }
            Assert.Equal([0, 1], loads);
            // The label counts from one while the level index counts from zero, so index 1 reads
            // "LEVEL 2".
            Assert.Equal("LEVEL 2", UIHandler.instance!.HudUpper.LevelText!.Value);
            Assert.Equal(1, LevelManager.instance!.waveManager!.WaveIndex);
        }
        finally
        {
            SceneChanger.OnSceneChanged -= Changed;
        }
    }

    [Fact]
    public void Failing_reloads_the_last_save_without_saving()
    {
        using var scenes = new TwoScenes();
        scenes.Boot();
        scenes.Host.RunUntil(() => TwoScenes.GameReady, 60, "the game scene is ready");
        GameManager.instance!.SetGold(100);
        SaveSystem.Save(scenes.World);
        // 999 exists only in memory and 100 is in the save. Finding 100 after the reload shows
        // both that the save was read and that the defeat did not write the newer amount.
        GameManager.instance.SetGold(999);
        var first = UIHandler.instance!;
        first.failPanel.SetPanel(true);
        scenes.World.UI.Refresh();

        scenes.Host.Tap(first.failPanel.Button!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center);
        Assert.True(TwoScenes.Shown(first.TitlePanel));
        scenes.Host.RunUntil(() => TwoScenes.GameReady && !ReferenceEquals(UIHandler.instance, first), 120, "a new game scene is ready");

        Assert.Equal(100, GameManager.Gold);
        Assert.Equal("100", UIHandler.instance!.HudUpper.GoldText!.Value);
        // The second lobby's loader removed itself: one loader survives.
        var persistent = scenes.World.Scenes.PersistentScene;
        int loaders = 0;
        // Going back through the lobby builds its loader object again, so the roots of the
        // persistent scene are searched for more than one.
        for (int i = 0; i < persistent.RootCount; i++)
            loaders += persistent.GetRoot(i).GetComponent<SceneChanger>() is not null ? 1 : 0;
        Assert.Equal(1, loaders);
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance must share a hash code although their bits differ, and a
        /// constant satisfies that for any pair.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

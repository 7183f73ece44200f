/*
 * Plays the real game from boot by pressing buttons and stepping the host, and compares the panels
 * on screen, the reported progressions and the save file with one another. One test starts with no
 * save and follows the game to the end of its first wave; the other loads a strong save and plays
 * to the checkpoint at wave 5. Each waits for the game scene before it reads the hub or the
 * machine. Gold and the singletons are class-level state, so the class belongs to the collection
 * whose tests run one at a time.
 */
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine.Services;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class NewGameTests
{
    /// <summary>
    /// The saved form expected of a track nobody has bought: the level asset's own prices and
    /// limits, with 0 as the last value.
    /// </summary>
    private static UpgradeValues Fresh(Upgrade template) =>
        new(template.BASE_COST, template.BASE_COST_COEFFICIENT, template.MULTIPLIER_COEFFICIENT, template.MAX_LEVEL, 0);

    [Fact]
    public void A_new_game_boots_through_the_lobby_shows_the_tutorial_on_the_first_start_and_saves_at_the_first_wave_end()
    {
        using var s = new GameSession();
        s.WaitForGameScene();

        Assert.Equal([SceneChanger.LobyScene, SceneChanger.GameScene], s.LoadedScenes);
        Assert.False(File.Exists(s.SavePath));
        Assert.True(GameSession.IsShown(s.Hub.startPanel));
        Assert.False(GameSession.IsShown(s.Hub.tutorialPanel) || GameSession.IsShown(s.Hub.checkpointPanel)
            || GameSession.IsShown(s.Hub.winPanel) || GameSession.IsShown(s.Hub.failPanel));
        Assert.False(TutorialHandler.instance!.Completed);
        Assert.Equal((1, false), (s.Machine.WaveIndex, s.Machine.IsStarted));
        // Nothing is saved while the player looks at the start button.
        s.Host.Advance(2f);
        Assert.False(File.Exists(s.SavePath));

        s.Press(s.Hub.startPanel.Button);
        // The click lands in the UI pass; the machine starts the wave on its next tick.
        s.Host.Step();

        Assert.True(GameSession.IsShown(s.Hub.tutorialPanel));
        Assert.False(GameSession.IsShown(s.Hub.startPanel));
        Assert.True(TutorialHandler.instance.Completed);
        Assert.True(s.Driver.IsStarted);
        // The whole list is compared, so a second start report for the same wave would fail here.
        // The cast gives the tuple the nullable element type it is compared with.
        Assert.Equal([(ProgressionStatus.Start, "Level_1", (string?)"Wave_1")], s.Fakes.Analytics.Progressions);

        s.Host.RunUntil(() => File.Exists(s.SavePath), 1500, "the first save is written");

        var save = s.ReadSave();
        var level = s.World.Resources.LoadAll<Level>(Level.Folder)[0];
        // The saved level counts from 0, so Level_1 is stored as 0. Gold is compared with the live
        // amount, so no step may run between the file's appearance and this line.
        Assert.Equal((0, GameManager.Gold, false, true, 0), (save.Level, save.Gold, save.IsNewLevel, save.TutorialCompleted, save.LastWave));
        Assert.Equal(
            [Fresh(level.incomeUpgrade), Fresh(level.damageUpgrade), Fresh(level.attackSpeedUpgrade), Fresh(level.cannonUpgrade)],
            new[] { save.Income, save.Damage, save.AttackSpeed, save.Cannon });
        Assert.Equal((ProgressionStatus.Complete, "Level_1", (string?)"Wave_1"), s.Fakes.Analytics.Progressions[^1]);
        var lines = s.World.Log.Recent.Lines().Select(l => l.Text).ToList();
        // IndexOf gives -1 for a missing line, and -1 cannot be greater than the start line's
        // index, so a wave end that was never logged fails the next check. "Save" must then be the
        // very next entry.
        int ended = lines.IndexOf("Wave ended! Level_1, Wave_1");
        Assert.True(ended > lines.IndexOf("Wave started! Level_1, Wave_1"));
        Assert.Equal("Save", lines[ended + 1]);
    }

    [Fact]
    public void A_checkpoint_reached_in_play_holds_the_waves_until_its_reward_is_taken_after_the_interstitial()
    {
        var strong = new UpgradeValues(50, 1.2f, 1, int.MaxValue, 12);
        var income = new UpgradeValues(60, 1.25f, 0.1f, 20, 5);
        var cannon = new UpgradeValues(150, 2, 1, 4, 2);
        // The tutorial counts as completed in this save, so no boost lesson holds the first wave
        // on the way to wave 5.
        using var s = new GameSession(seed: 5,
            save: new SaveImage(0, 0, false, true, income, strong, new UpgradeValues(80, 1.3f, 0.1f, 15, 3), cannon, 0));
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.PlayUntilWave(5);

        Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));
        Assert.Equal(5, s.ReadSave().LastWave);
        double amount = s.Hub.checkpointPanel.Amount;
        Assert.InRange(amount, 100, 249);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.CurrentCulture), s.Hub.checkpointPanel.GoldText!.Value);

        // The wave after the checkpoint waits for the reward.
        s.Host.Advance(3f);
        Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));
        Assert.Equal((5, 0f), (s.Machine.WaveIndex, s.Machine.WaveTimer));
        Assert.DoesNotContain((ProgressionStatus.Start, "Level_1", (string?)"Wave_5"), s.Fakes.Analytics.Progressions);

        s.MakeInterstitialReady();
        s.Press(s.Hub.checkpointPanel.Button);
        Assert.Single(s.Fakes.Ads.Interstitial.Shows);
        Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));

        // Read after the press but before the ad completes, so the difference measured below is
        // what the completion pays.
        double before = GameManager.Gold;
        s.Fakes.Ads.Interstitial.CompleteShow(s.InterstitialUnit);

        Assert.False(GameSession.IsShown(s.Hub.checkpointPanel));
        // The income track was saved with coefficient 0.1 and level 5, so Multiplier is 0.5 and
        // the factor 1.5. The sum is rounded down, not the reward alone: 10 gold and a reward of
        // 101 give 10 + 151.5, so 161.
        float factor = UpgradeManager.instance!.incomeUpgrade.Multiplier + 1f;
        Assert.Equal(1.5f, factor);
        Assert.Equal(Math.Floor(before + factor * amount), GameManager.Gold);
        // A short "get ready" first: the game waits, the wave has not started; then it starts.
        var getReady = s.World.FindObjectOfType<Varnholt.Hints.GetReady>()!;
        Assert.True(getReady.IsShowing && getReady.banner!.ActiveInHierarchy);
        // RunUntil returns the steps it took, 60 to a second. No step has run since the ad
        // completed, so this is the full wait, with 0.1 s (6 steps) allowed on top.
        int waited = s.Host.RunUntil(() => s.Machine.WaveTimer > 0f, 200, "the wave after the checkpoint starts");
        Assert.InRange(waited / 60f, Varnholt.Hints.GetReady.SECONDS, Varnholt.Hints.GetReady.SECONDS + 0.1f);
        Assert.False(getReady.IsShowing);
        Assert.Equal((ProgressionStatus.Start, "Level_1", (string?)"Wave_5"), s.Fakes.Analytics.Progressions[^1]);
    }
}

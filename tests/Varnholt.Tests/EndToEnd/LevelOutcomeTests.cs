/*
 * Plays whole sessions from a prepared save to check what a defeat, a victory and a restart do to
 * the level, wave, gold and upgrade tracks. A test writes its SaveImage through GameSession, waits
 * for the game scene, presses the panels' buttons and then compares the running state with the
 * save file. Both the defeat and the victory test follow the way back through the lobby by
 * counting the scene loads from before the press. TracksInPlay and ValuesOf turn live upgrades
 * into values that can be compared with saved ones.
 */
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Engine.Services;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.EndToEnd;

[Collection(GameCollection.Name)]
public sealed class LevelOutcomeTests
{
    private static readonly UpgradeValues Income = new(60, 1.25f, 0.1f, 20, 2);
    private static readonly UpgradeValues AttackSpeed = new(80, 1.3f, 0.1f, 15, 4);

    /// <summary>
    /// Copies an upgrade into the value type used by the save, with the current level last, so that
    /// tracks compare by content.
    /// </summary>
    private static UpgradeValues ValuesOf(Upgrade u) => new(u.BASE_COST, u.BASE_COST_COEFFICIENT, u.MULTIPLIER_COEFFICIENT, u.MAX_LEVEL, u.Level);

    private static UpgradeValues[] TracksInPlay()
    {
        var m = UpgradeManager.instance!;
        // The order is income, damage, attack speed, cannon; the arrays compared with it below
        // must list their tracks the same way.
        return [ValuesOf(m.incomeUpgrade), ValuesOf(m.damageUpgrade), ValuesOf(m.attackSpeedUpgrade), ValuesOf(m.cannonUpgrade)];
    }

    [Fact]
    public void After_the_heros_death_the_retry_goes_through_the_lobby_without_saving_and_resumes_at_the_last_checkpoint()
    {
        var damage = new UpgradeValues(50, 1.2f, 1, int.MaxValue, 6);
        var cannon = new UpgradeValues(150, 2, 1, 4, 1);
        using var s = new GameSession(seed: 9, save: new SaveImage(0, 400, false, true, Income, damage, AttackSpeed, cannon, 5));
        s.WaitForGameScene();
        Assert.Equal(5, s.Machine.WaveIndex);
        s.Press(s.Hub.startPanel.Button);
        Assert.False(GameSession.IsShown(s.Hub.tutorialPanel));
        // Analytics names levels from one, so the stored level 0 is reported as Level_1.
        s.Host.RunUntil(() => s.Fakes.Analytics.Progressions.Contains((ProgressionStatus.Complete, "Level_1", "Wave_5")), 2000, "wave 5 of level 1 completes");
        var saved = s.ReadSave();
        // Keeps the raw bytes as well as the parsed save, so that even a small change made by a
        // later write would show.
        byte[] savedBytes = File.ReadAllBytes(s.SavePath);

        // A purchase after the wave end is not saved.
        var button = s.Hub.attackDamageUpgradeUI.button!;
        s.Host.RunUntil(() => button.IsInteractable, 2000, "the checkpoint button can be pressed");
        s.Press(button);
        // The track goes from the saved level 6 to 7 in memory, which gives the retry something to
        // undo.
        Assert.Equal(7, UpgradeManager.instance!.damageUpgrade.Level);
        Assert.NotEqual(saved.Gold, GameManager.Gold);

        s.Hero.healthComponent!.TakeDamage(100f);

        Assert.True(GameSession.IsShown(s.Hub.failPanel));
        Assert.False(GameSession.IsShown(s.Hub.winPanel));
        Assert.Equal(ProgressionStatus.Fail, s.Fakes.Analytics.Progressions[^1].Status);
        Assert.False(s.Machine.IsStarted);
        int loadsBefore = s.LoadedScenes.Count;

        s.Press(s.Hub.failPanel.Button);
        Assert.True(s.Hub.TitlePanel.Root!.ActiveSelf);
        // Pressing retry must leave the file alone; a save here would store the purchase made
        // after the checkpoint.
        Assert.Equal(savedBytes, File.ReadAllBytes(s.SavePath));
        s.Host.RunUntil(() => s.LoadedScenes.Count > loadsBefore, 120, "the next scene loads");
        s.WaitForGameScene();

        Assert.Equal([SceneChanger.LobyScene, SceneChanger.GameScene], s.LoadedScenes.Skip(loadsBefore));
        Assert.Equal(5, s.Machine.WaveIndex);
        Assert.Equal(saved.Gold, GameManager.Gold);
        // Damage is back at level 6, because the retry reads the checkpoint and drops what was
        // bought after it.
        Assert.Equal(new[] { saved.Income, saved.Damage, saved.AttackSpeed, saved.Cannon }, TracksInPlay());
        Assert.True(GameSession.IsShown(s.Hub.startPanel));
        Assert.Equal((float)Hero.STARTING_HEALTH, s.Hero.healthComponent!.Health);
        // The resume records the checkpoint again: the same state, so the same bytes.
        Assert.Equal(savedBytes, File.ReadAllBytes(s.SavePath));
    }

    [Fact]
    public void Winning_a_level_shows_an_interstitial_then_saves_the_next_level_and_starts_it_at_wave_1_with_fresh_tracks()
    {
        var damage = new UpgradeValues(50, 1.2f, 1, int.MaxValue, 40);
        var cannon = new UpgradeValues(150, 2, 1, 4, 4);
        using var s = new GameSession(seed: 4, save: new SaveImage(0, 1000, false, true, Income, damage, AttackSpeed, cannon, 15));
        s.WaitForGameScene();
        // With an interstitial ready, leaving the win panel has to wait for the ad, which the
        // checks below rely on.
        s.MakeInterstitialReady();
        Assert.Equal(15, s.Machine.WaveIndex);
        s.Press(s.Hub.startPanel.Button);

        s.Host.RunUntil(() => GameSession.IsShown(s.Hub.winPanel), 12_000, "the level-won panel shows");

        Assert.True(s.Machine.IsLevelClear);
        // The last wave is saved as a checkpoint before the player presses anything.
        Assert.Equal(20, s.ReadSave().LastWave);
        Assert.False(GameSession.IsShown(s.Hub.failPanel));
        s.Press(s.Hub.winPanel.Button);
        Assert.Single(s.Fakes.Ads.Interstitial.Shows);
        // While the ad is open the level has not moved on; that happens once the show completes.
        Assert.Equal(0, GameManager.instance!.Level);
        int loadsBefore = s.LoadedScenes.Count;

        s.Fakes.Ads.Interstitial.CompleteShow(s.InterstitialUnit);

        Assert.True(s.Hub.TitlePanel.Root!.ActiveSelf);
        var save = s.ReadSave();
        // The save now names the next level, marks it as new and holds -1 in place of a checkpoint
        // wave.
        Assert.Equal((1, true, -1), (save.Level, save.IsNewLevel, save.LastWave));
        s.Host.RunUntil(() => s.LoadedScenes.Count > loadsBefore, 120, "the next scene loads");
        s.WaitForGameScene();

        Assert.Equal([SceneChanger.LobyScene, SceneChanger.GameScene], s.LoadedScenes.Skip(loadsBefore));
        Assert.Equal((1, 1), (GameManager.instance!.Level, s.Machine.WaveIndex));
        // Starting the level uses up the new-level mark, so it is down again once the scene runs.
        Assert.False(GameManager.IsNewLevel);
        var next = s.World.Resources.LoadAll<Level>(Level.Folder)[1];
        Assert.Same(next, s.Machine.Level);
        // The tracks must come from the new level's asset, not from the levels 2, 40, 4 and 4 of
        // the old save.
        Assert.Equal(
            new[] { next.incomeUpgrade, next.damageUpgrade, next.attackSpeedUpgrade, next.cannonUpgrade }.Select(ValuesOf),
            TracksInPlay());
        Assert.All(TracksInPlay(), t => Assert.Equal(0, t.Level));
    }

    /// <summary>
    /// Checkpoints 5 and 10 resume at their own wave and are saved again. Zero starts at wave 1
    /// with the tracks kept, and -1 starts there with fresh ones. 20, which the victory test finds
    /// saved after a cleared level, also starts at wave 1 and keeps the tracks.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false, true)]
    [InlineData(5, 5, false, true)]
    [InlineData(0, 1, false, false)]
    [InlineData(-1, 1, true, false)]
    [InlineData(20, 1, false, false)]
    public void A_level_resumes_at_its_saved_checkpoint(int lastWave, int startWave, bool freshTracks, bool savesAtStart)
    {
        var damage = new UpgradeValues(50, 1.2f, 1, int.MaxValue, 9);
        var cannon = new UpgradeValues(150, 2, 1, 4, 2);
        var stored = new SaveImage(0, 321, false, true, Income, damage, AttackSpeed, cannon, lastWave);
        using var s = new GameSession(seed: 2, save: stored);
        // A rewrite replaces the file, so its time tells whether the start-up saved.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Set after the constructor has written the save but before the game scene is waited for,
        // so a newer time can come just from the start-up.
        File.SetLastWriteTimeUtc(s.SavePath, longAgo);
        s.WaitForGameScene();

        Assert.Equal(startWave, s.Machine.WaveIndex);
        Assert.Equal(startWave, s.Hub.waveSlider.WaveIndex);
        // The saved damage level is 9, so 0 shows that the tracks were replaced by fresh ones.
        Assert.Equal(freshTracks ? 0 : 9, UpgradeManager.instance!.damageUpgrade.Level);
        // The turret handler was told of the cannon track the save brought, fresh tracks or not.
        Assert.Equal(2, TurretHandler.instance!.turrets.Count(t => t.Enabled));
        Assert.Equal(savesAtStart, File.GetLastWriteTimeUtc(s.SavePath) != longAgo);
        if (savesAtStart)
            Assert.Equal(startWave, s.ReadSave().LastWave);
        Assert.Equal(0, GameManager.instance!.Level);

        s.Press(s.Hub.startPanel.Button);
        s.Host.Step();
        // The start is reported with the wave really resumed, for example Wave_10 for a checkpoint
        // at 10 and Wave_1 for one at 20.
        Assert.Equal((ProgressionStatus.Start, "Level_1", (string?)("Wave_" + startWave)), s.Fakes.Analytics.Progressions[^1]);
    }
}

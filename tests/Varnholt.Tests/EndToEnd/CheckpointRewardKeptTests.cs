/*
 * Plays real sessions up to the wave 5 checkpoint and checks what becomes of its gold reward. The
 * first test collects it, spends some gold, lets the hero fall and retries within one session. The
 * second leaves the reward on the table and opens two more sessions on the same data folder, which
 * is how the state passes from one to the next.
 */
using System.Globalization;
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;
using Varnholt.Upgrades;

namespace Varnholt.Tests.EndToEnd;

/// <summary>A collected checkpoint reward survives a fall, and one left uncollected is offered again on resume.</summary>
[Collection(GameCollection.Name)]
public sealed class CheckpointRewardKeptTests
{
    // Strong enough to reach wave 5 quickly and safely; the income track at multiplier 0.5 makes a reward pay 1.5 times.
    internal static SaveImage Strong => new(0, 40, false, true, new UpgradeValues(60, 1.25f, 0.1f, 20, 5),
        new UpgradeValues(50, 1.2f, 1, int.MaxValue, 12), new UpgradeValues(80, 1.3f, 0.1f, 15, 3), new UpgradeValues(150, 2, 1, 4, 2), 0);

    /// <summary>
    /// A folder passed in by the test is not deleted by GameSession.Dispose, so the save outlives a
    /// session and the test has to remove it.
    /// </summary>
    private static string Dir() => Path.Combine(Path.GetTempPath(), "varnholt-reward-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Collecting_writes_the_save_with_the_reward_so_a_fall_after_it_keeps_it_and_the_defeat_panel_says_so()
    {
        using var s = new GameSession(seed: 5, save: Strong);
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.PlayUntilWave(5);
        Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));
        // Remembers how long the log is, so that the search below sees just the lines written by
        // collecting.
        int logged = s.World.Log.Recent.Count;

        // No interstitial is ready: the reward is paid at once.
        s.Press(s.Hub.checkpointPanel.Button);
        double collected = GameManager.Gold;
        var save = s.ReadSave();
        Assert.Equal((collected, 5), (save.Gold, save.LastWave));
        var lines = s.World.Log.Recent.Lines().Skip(logged).Select(l => l.Text).ToList();
        int reward = lines.FindIndex(l => l.StartsWith("Checkpoint reward: ", StringComparison.Ordinal));
        Assert.True(reward >= 0, string.Join("\n", lines));
        // The save line must come directly after the reward line: saving first would store the
        // gold without the reward.
        Assert.Equal("Save", lines[reward + 1]);
        Assert.Matches(@"^Checkpoint reward: \d+ gold$", lines[reward]);

        // Spent on an upgrade, then the hero falls in wave 5: the retry gives the collected gold back.
        s.Host.RunUntil(() => s.Machine.WaveTimer > 0f, 200, "wave 5 runs");
        // Which upgrade can be paid for depends on the gold earned, so the first pressable button
        // is taken; First throws if there is none.
        var affordable = new[] { s.Hub.incomeUpgradeUI, s.Hub.attackDamageUpgradeUI, s.Hub.attackSpeedUpgradeUI, s.Hub.cannonUpgradeUI }
            .First(u => u.button!.IsInteractable);
        s.Press(affordable.button);
        Assert.True(GameManager.Gold < collected);
        s.Hero.healthComponent!.TakeDamage(1000f);
        Assert.True(GameSession.IsShown(s.Hub.failPanel));
        string text = s.Hub.failPanel.body!.Value;
        Assert.Contains("from wave 5 with " + collected.ToString("N0", CultureInfo.CurrentCulture) + " gold", text);
        Assert.Contains("when you collected the wave 5 reward", text);
        // 12 is the damage level in the save, which holds even if the purchase above raised that
        // track to 13.
        Assert.Contains("damage 12", text);

        int loads = s.LoadedScenes.Count;
        s.Press(s.Hub.failPanel.Button);
        s.Host.RunUntil(() => s.LoadedScenes.Count > loads, 120, "the retry loads a scene");
        s.WaitForGameScene();
        Assert.Equal(collected, GameManager.Gold);
        Assert.Equal((5, 12), (s.Machine.WaveIndex, UpgradeManager.instance!.damageUpgrade.Level));
        // The reward was paid before the save, so resuming at wave 5 must not offer it a second
        // time.
        Assert.False(GameSession.IsShown(s.Hub.checkpointPanel));
    }

    [Fact]
    public void A_reward_left_uncollected_when_the_game_was_left_is_offered_again_on_resume_once()
    {
        string dir = Dir();
        try
        {
            double amount, gold;
            using (var s = new GameSession(seed: 5, save: Strong, dataDirectory: dir))
            {
                s.WaitForGameScene();
                s.Press(s.Hub.startPanel.Button);
                s.PlayUntilWave(5);
                Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));
                amount = s.Hub.checkpointPanel.Amount;
                gold = GameManager.Gold;
            }

            // No save is passed, so this session reads the one left by the first. The other seed
            // shows that the amount does not depend on a new draw.
            using (var s = new GameSession(seed: 9, dataDirectory: dir))
            {
                s.WaitForGameScene();
                Assert.True(GameSession.IsShown(s.Hub.checkpointPanel));
                Assert.Equal(amount, s.Hub.checkpointPanel.Amount);
                Assert.Equal(amount.ToString(CultureInfo.CurrentCulture), s.Hub.checkpointPanel.GoldText!.Value);
                Assert.Equal(gold, GameManager.Gold);
                s.Press(s.Hub.checkpointPanel.Button);
                // Income level 5 at 0.1 a level adds 0.5 to the factor of 1. With 100 gold and an
                // amount of 25 that makes 137.5, rounded down to 137.
                Assert.Equal(Math.Floor(gold + 1.5 * amount), GameManager.Gold);
                Assert.Equal(GameManager.Gold, s.ReadSave().Gold);
                s.Press(s.Hub.startPanel.Button);
                s.Host.RunUntil(() => s.Machine.WaveTimer > 0f, 200, "wave 5 runs");
                Assert.Equal(5, s.Machine.WaveIndex);
            }

            // Third start on the same folder: the reward was collected and saved, so the level
            // resumes at wave 5 without the panel.
            using (var s = new GameSession(seed: 9, dataDirectory: dir))
            {
                s.WaitForGameScene();
                Assert.False(GameSession.IsShown(s.Hub.checkpointPanel));
                Assert.Equal(5, s.Machine.WaveIndex);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Plays whole levels on the booted game and compares three views of the same attempt: the live
 * tally in the tracker, the text on the win or fail panel, and the lifetime totals in the
 * statistics file. The tally outlives a retry and a restart of the game, while the file must
 * receive each kill, second and coin once. Each test starts from a made-up save, presses start and
 * runs the host until the level is lost, left or won. The file is read from disk anew at each
 * check.
 */
using System.Globalization;
using System.Text.Json;
using Varnholt.Combat;
using Varnholt.Core.Save;
using Varnholt.Stats;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.Stats;

/// <summary>The summary and the lifetime totals across a failed attempt, its retry and a won level, on the booted game.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelSummaryEndToEndTests
{
    private static readonly UpgradeValues Income = new(60, 1.25f, 0.1f, 20, 2);
    private static readonly UpgradeValues AttackSpeed = new(80, 1.3f, 0.1f, 15, 4);

    /// <summary>
    /// The damage and cannon numbers become the last value of their upgrades, while income and
    /// attack speed keep the same values in each save.
    /// </summary>
    private static SaveImage Save(int lastWave, int damage, int cannon) =>
        new(0, 500, false, true, Income, new UpgradeValues(50, 1.2f, 1, int.MaxValue, damage), AttackSpeed,
            new UpgradeValues(150, 2, 1, 4, cannon), lastWave);

    /// <summary>
    /// Formats with the current culture, so the expected text follows the group separators of the
    /// machine: 1234 reads "1,234" under US English.
    /// </summary>
    private static string N0(double value) => value.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>
    /// Returns a snapshot of the file as it is now. It does not follow later saves, so a test has
    /// to call this again after each new attempt.
    /// </summary>
    private static JsonElement ReadStats(GameSession s) =>
        JsonDocument.Parse(File.ReadAllBytes(Path.Combine(s.World.Application.DataPath, LifetimeStatsStore.FileName))).RootElement;

    [Fact]
    public void A_fall_shows_the_levels_summary_and_counts_a_loss_and_the_retry_goes_on_with_the_tally_counting_each_wave_played_once()
    {
        using var s = new GameSession(seed: 5, save: Save(lastWave: 5, damage: 3, cannon: 2));
        s.WaitForGameScene();
        var tracker = LevelStatsTracker.instance!;
        // Waiting at the start button is not play.
        s.Host.Advance(2f);
        Assert.Equal(0, tracker.Tally.PlayTime);

        s.Press(s.Hub.startPanel.Button);
        // Waiting for turret damage as well as kills makes sure the cannon row is compared with a
        // number above zero at some slot.
        s.Host.RunUntil(() => tracker.Tally.Kills >= 3 && tracker.Tally.TurretDamageTotal > 0, 6000, "three kills, with turret damage among the hits");
        // The blow ends the attempt at once. No frame is stepped before the panel and the file are
        // checked, so both must be up to date when TakeDamage returns.
        s.Hero.healthComponent!.TakeDamage(100f);

        Assert.True(GameSession.IsShown(s.Hub.failPanel));
        var tally = tracker.Tally;
        var view = s.Hub.failPanel.summary!;
        Assert.Equal(N0(tally.Kills), view.kills!.Value);
        Assert.Equal(LevelTally.FormatTime(tally.PlayTime), view.time!.Value);
        Assert.Equal(N0(tally.GoldEarned), view.gold!.Value);
        // Row 0 is the hero, the rows after it are the cannons in slot order, and the last row is
        // the meteor. Row 4 is therefore the fourth cannon, which stays empty with this save.
        Assert.Equal(N0(tally.HeroDamage), view.rowValues[0].Value);
        Assert.Equal(N0(tally.TurretDamage[0]), view.rowValues[1].Value);
        Assert.Equal(N0(tally.MeteorDamage), view.rowValues[^1].Value);
        // The source that did most fills its bar; a cannon not bought shows an empty one.
        Assert.Equal(1f, view.rowBars.Max(b => b.FillAmount), 3);
        Assert.Equal(0f, view.rowBars[4].FillAmount);
        Assert.InRange(tally.PlayTime, 1, 200);

        var stats = ReadStats(s);
        Assert.Equal(0, stats.GetProperty("levelsWon").GetInt32());
        Assert.Equal(1, stats.GetProperty("levelsLost").GetInt32());
        Assert.Equal(tally.Kills, stats.GetProperty("kills").GetInt64());
        Assert.Equal(tally.HeroDamage, stats.GetProperty("heroDamage").GetDouble(), 3);
        Assert.Equal(tally.WaveReached, stats.GetProperty("bestWave").GetInt32());
        int killsBefore = tally.Kills;

        // The count is taken before the press, so the wait ends only when a further scene has been
        // loaded.
        int loadsBefore = s.LoadedScenes.Count;
        s.Press(s.Hub.failPanel.Button);
        s.Host.RunUntil(() => s.LoadedScenes.Count > loadsBefore, 120, "the next scene loads");
        s.WaitForGameScene();

        var retry = LevelStatsTracker.instance!;
        Assert.NotSame(tracker, retry);
        // The new scene has a new tracker, yet its tally must begin with the numbers of the failed
        // attempt.
        Assert.Equal((killsBefore, tally.TotalDamage, tally.GoldEarned, tally.PlayTime, tally.WaveReached),
            (retry.Tally.Kills, retry.Tally.TotalDamage, retry.Tally.GoldEarned, retry.Tally.PlayTime, retry.Tally.WaveReached));
        // Carrying the tally over must not write it to the totals a second time.
        Assert.Equal(killsBefore, ReadStats(s).GetProperty("kills").GetInt64());

        // The retry plays its waves again, and they count again; the totals get only what is new.
        s.Press(s.Hub.startPanel.Button);
        // The target is relative, because the retry's tally already starts at killsBefore.
        s.Host.RunUntil(() => retry.Tally.Kills >= killsBefore + 3, 6000, "the retry kills three more");
        s.Hero.healthComponent!.TakeDamage(100f);
        stats = ReadStats(s);
        Assert.Equal(2, stats.GetProperty("levelsLost").GetInt32());
        // If the first attempt ended with 3 kills and the retry brings the tally to 6, the file
        // must say 6. Adding the whole tally at each loss would give 3 + 6 = 9.
        Assert.Equal(retry.Tally.Kills, stats.GetProperty("kills").GetInt64());
        Assert.Equal(retry.Tally.PlayTime, stats.GetProperty("playTime").GetDouble(), 6);
        Assert.Equal(N0(retry.Tally.Kills), s.Hub.failPanel.summary!.kills!.Value);
    }

    [Fact]
    public void A_level_left_mid_wave_and_resumed_reports_every_wave_played_when_it_is_won_and_the_totals_get_each_once()
    {
        // The three sessions share this folder, and it is the only link between them. Each is
        // disposed before the next one opens, and the later two get no save of their own.
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-tally-" + Guid.NewGuid().ToString("N"));
        try
        {
            int killsBeforeQuit;
            double timeBeforeQuit;
            using (var s = new GameSession(seed: 4, save: Save(lastWave: 15, damage: 40, cannon: 4), dataDirectory: dir))
            {
                s.WaitForGameScene();
                s.Press(s.Hub.startPanel.Button);
                s.Host.RunUntil(() => LevelStatsTracker.instance!.Tally.Kills >= 5, 6000, "five kills before the quit");
                killsBeforeQuit = LevelStatsTracker.instance!.Tally.Kills;
                timeBeforeQuit = LevelStatsTracker.instance.Tally.PlayTime;
            }

            using (var s = new GameSession(seed: 6, dataDirectory: dir))
            {
                s.WaitForGameScene();
                var tracker = LevelStatsTracker.instance!;
                // Kills and play time from before the quit must be back before start is pressed.
                Assert.Equal((killsBeforeQuit, timeBeforeQuit), (tracker.Tally.Kills, tracker.Tally.PlayTime));
                s.Press(s.Hub.startPanel.Button);
                s.Host.RunUntil(() => GameSession.IsShown(s.Hub.winPanel), 12_000, "the level is won");

                var tally = tracker.Tally;
                Assert.True(tally.Kills > killsBeforeQuit && tally.PlayTime > timeBeforeQuit);
                Assert.Equal(N0(tally.Kills), s.Hub.winPanel.summary!.kills!.Value);
                Assert.Equal(LevelTally.FormatTime(tally.PlayTime), s.Hub.winPanel.summary.time!.Value);
                var stats = ReadStats(s);
                // Leaving the level in the middle counts neither as a win nor as a loss.
                Assert.Equal((1, 0), (stats.GetProperty("levelsWon").GetInt32(), stats.GetProperty("levelsLost").GetInt32()));
                // The file matches the whole tally, so the kills from before the quit are in it,
                // and only once.
                Assert.Equal(tally.Kills, stats.GetProperty("kills").GetInt64());
                Assert.Equal(tally.PlayTime, stats.GetProperty("playTime").GetDouble(), 6);
                Assert.Equal(tally.GoldEarned, stats.GetProperty("goldEarned").GetDouble(), 6);
            }

            // The won level's tally is done: the same level played again (its panel never dismissed) starts a new one.
            using (var s = new GameSession(seed: 6, dataDirectory: dir))
            {
                s.WaitForGameScene();
                Assert.Equal(0, LevelStatsTracker.instance!.Tally.Kills);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the folder does not stay behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Winning_shows_the_summary_on_the_win_panel_and_adds_a_won_level_to_the_totals()
    {
        using var s = new GameSession(seed: 4, save: Save(lastWave: 15, damage: 40, cannon: 4));
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.Host.RunUntil(() => GameSession.IsShown(s.Hub.winPanel), 12_000, "the level-won panel shows");

        var tally = LevelStatsTracker.instance!.Tally;
        Assert.True(LevelStatsTracker.instance.Won);
        // The save starts at wave 15 and the level is won at wave 19, which is also what the file
        // keeps as the best wave.
        Assert.Equal(19, tally.WaveReached);
        // With a cannon value of 4 each slot must have dealt some damage by the end.
        Assert.All(tally.TurretDamage.ToArray(), d => Assert.True(d > 0));
        Assert.Equal(N0(tally.Kills), s.Hub.winPanel.summary!.kills!.Value);
        var stats = ReadStats(s);
        Assert.Equal((1, 0), (stats.GetProperty("levelsWon").GetInt32(), stats.GetProperty("levelsLost").GetInt32()));
        Assert.Equal(19, stats.GetProperty("bestWave").GetInt32());
        Assert.Equal(tally.GoldEarned, stats.GetProperty("goldEarned").GetDouble());
    }
}

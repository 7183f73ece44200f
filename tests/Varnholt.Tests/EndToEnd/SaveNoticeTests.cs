/*
 * Damages saving on the write side or the read side and checks how the player, or the command
 * line, hears of it. A folder standing where the temporary file belongs makes every write fail,
 * while an unplayable or unreadable file is found at boot and so must be in place before the
 * session starts. The on-screen tests read the NoticeBar once the game scene is up. The headless
 * test goes through HeadlessRunner instead of a GameSession, so it resets the class-level state
 * itself.
 */
using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Desktop;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.EndToEnd;

/// <summary>What the player is told about their save: a failed write, a save the game could not use, a backup put back.</summary>
[Collection(GameCollection.Name)]
public sealed class SaveNoticeTests
{
    /// <summary>
    /// Valid values throughout, so each unplayable case below has just the one bad field it
    /// changes.
    /// </summary>
    private static readonly UpgradeValues Track = new(60f, 1.25f, 0.1f, 20, 1);

    private static SaveImage Save(int level) => new(level, 500, false, true, Track, Track, Track, Track with { MaxLevel = 4 }, 0);

    /// <summary>
    /// Looks the bar up afresh on each call. A world without one gives null, which fails at the
    /// caller's first use of it.
    /// </summary>
    private static NoticeBar Bar(GameSession s) => s.World.FindObjectOfType<NoticeBar>()!;

    [Fact]
    public void A_wave_end_save_that_fails_is_logged_as_failed_shown_on_the_HUD_and_play_goes_on()
    {
        using var s = new GameSession();
        // The temporary file's name is taken by a folder, so every save fails.
        Directory.CreateDirectory(s.SavePath + ".tmp");
        s.WaitForGameScene();
        Assert.False(Bar(s).IsShowing);

        s.Press(s.Hub.startPanel.Button);
        s.Host.RunUntil(() => s.World.Log.Recent.Contains("Wave ended! Level_1, Wave_1"), 3000, "the first wave to end");
        // The wait ends on a log line; one more step lets the HUD take up the failure before the
        // bar is read.
        s.Host.Step();

        var lines = s.World.Log.Recent.Lines().ToList();
        int ended = lines.FindIndex(l => l.Text == "Wave ended! Level_1, Wave_1");
        Assert.DoesNotContain(lines, l => l.Text == "Save");
        // Only entries from the wave's end onwards are searched, so an error logged earlier cannot
        // satisfy this.
        Assert.Contains(lines.Skip(ended), l => l.Level == LogLevel.Error && l.Text.StartsWith("Save failed: ", StringComparison.Ordinal));
        Assert.True(Bar(s).IsShowing);
        Assert.StartsWith("Could not save: ", Bar(s).text!.Value, StringComparison.Ordinal);
        Assert.Equal(1, GameNotices.Of(s.World).FailedSaves);
        Assert.False(File.Exists(s.SavePath));

        // The game goes on to the next wave, and the notice goes after a while.
        s.PlayUntilWave(2);
        s.Host.Advance(NoticeBar.SHOW_TIME + 1f);
        Assert.False(Bar(s).IsShowing);

        // The next wave's save fails for the same reason: the player is told again, not only the first time.
        var notices = GameNotices.Of(s.World);
        // The count is taken afresh and any rise ends the wait, so the test does not depend on how
        // many saves have failed by now.
        int failed = notices.FailedSaves;
        s.Host.RunUntil(() => notices.FailedSaves > failed, 6000, "the next save to fail");
        s.Host.Step();
        Assert.True(Bar(s).IsShowing);
        Assert.StartsWith("Could not save: ", Bar(s).text!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pairs the words the notice must contain with a save that has one field spoiled. The others
    /// stay valid, with level 2, so the reason shown can only come from that field.
    /// </summary>
    public static TheoryData<string, SaveImage> UnplayableSaves => new()
    {
        { "level is -1", Save(2) with { Level = -1 } },
        { "gold is NaN", Save(2) with { Gold = double.NaN } },
        { "base price is -5", Save(2) with { Damage = Track with { BaseCost = -5f } } },
    };

    [Theory]
    [MemberData(nameof(UnplayableSaves))]
    public void A_save_the_game_cannot_play_starts_a_playable_game_and_the_player_is_told(string reason, SaveImage bad)
    {
        using var s = new GameSession(save: bad);
        s.WaitForGameScene();

        // The file says level 2 in the gold and price cases, yet level 0 and wave 1 are expected:
        // one bad field discards the whole save, not just that value.
        Assert.Equal((0, 1), (s.Driver.Level, s.Machine.WaveIndex));
        Assert.True(double.IsFinite(GameManager.Gold));
        Assert.True(File.Exists(s.SavePath + ".corrupt"));
        Assert.True(Bar(s).IsShowing);
        Assert.Contains(reason, Bar(s).text!.Value, StringComparison.Ordinal);
        s.Press(s.Hub.startPanel.Button);
        s.PlayUntilWave(2);
    }

    [Fact]
    public void A_save_restored_from_the_backup_is_announced_on_screen()
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Only the backup holds level 3 and the main file is plain text, so finding level 3
            // after boot proves which file was used.
            File.WriteAllBytes(Path.Combine(data, SaveSystem.FileName + ".bak"), NrbfSaveWriter.ToBytes(Save(3)));
            File.WriteAllText(Path.Combine(data, SaveSystem.FileName), "garbage, not a save");
            // Declared inside the try, so the session is disposed before the finally block deletes
            // its folder.
            using var s = new GameSession(dataDirectory: data);
            s.WaitForGameScene();

            Assert.Equal(3, s.Driver.Level);
            Assert.StartsWith("Save restored from the backup", Bar(s).text!.Value, StringComparison.Ordinal);
            Assert.True(Bar(s).IsShowing);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_headless_run_whose_saves_fail_says_so_in_one_line_and_exits_7()
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-nosave-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(data, SaveSystem.FileName + ".tmp"));
        var errors = new StringWriter();
        // Clears what an earlier test left in gold and singletons; the reset in the finally block
        // does the same for the next test.
        GameStateReset.Reset();
        try
        {
            int code = HeadlessRunner.Run(new LaunchOptions { Headless = true, Autoplay = true, Seed = 2, DataDirectory = data, Frames = 2400 },
                TextWriter.Null, errors);
            Assert.Equal(Program.ExitSaveFailed, code);
            // Trim drops the closing line break, which Split would otherwise turn into a second,
            // empty entry and so fail the single-line check.
            var line = Assert.Single(errors.ToString().Trim().Split('\n'));
            Assert.Contains("save(s) failed", line, StringComparison.Ordinal);
        }
        finally
        {
            GameStateReset.Reset();
            Directory.Delete(data, true);
        }
    }
}

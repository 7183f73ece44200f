/*
 * Plays with hints switched on and follows the single HintPanel: which hint it holds, what it
 * pauses and what is remembered once it is dismissed. Each test waits for the game scene, steps
 * the host so that a hint can come up, then dismisses it by key, click or call before going on,
 * because a showing hint holds the game. Seen hints live in the progress store of the data folder,
 * apart from the save, and some checks open a second store on that folder to read what reached the
 * disk.
 */
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Core.Save;
using Varnholt.Engine;
using Varnholt.Hints;
using Varnholt.Menus;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.Hints;

/// <summary>The hints of a person's game: each at its moment, one at a time, holding the game, once per save.</summary>
[Collection(GameCollection.Name)]
public sealed class HintFlowTests
{
    /// <summary>
    /// Hints are switched on before the boot, so they are already active when the first game scene
    /// loads.
    /// </summary>
    private static GameSession Open(string? data = null, SaveImage? save = null) =>
        new(save: save, dataDirectory: data, beforeBoot: w => FrontEndOptions.For(w).ShowHints = true);

    private static HintPanel Panel(GameSession s) => s.World.FindObjectOfType<HintPanel>()!;

    private static string Dir() => Path.Combine(Path.GetTempPath(), "varnholt-hints-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_goal_comes_before_the_first_wave_holds_the_game_is_dismissed_by_a_key_that_starts_nothing_and_never_comes_again()
    {
        string data = Dir();
        try
        {
            // Two sessions share one data folder. The first must be disposed before the second
            // opens, since both use the same class-level state.
            using (var s = Open(data))
            {
                s.WaitForGameScene();
                s.Host.Step();
                var panel = Panel(s);
                Assert.Equal(Hint.Goal, panel.Current?.Id);
                Assert.True(s.World.Time.IsPausedBy(PauseReason.Hint));

                s.Host.PressKey(Key.Space);
                Assert.False(panel.IsShowing);
                Assert.False(s.World.Time.IsPaused);
                // Space could also be meant for the start button, so this checks that the press
                // which closes the hint is not used a second time to start the wave.
                Assert.False(s.Machine.IsStarted);
                // A new store on the same folder knows only what is on disk, so this proves the
                // hint was recorded at dismissal, with the session still open.
                Assert.Contains(Hint.Goal, new ProgressStore(data, new Log()).Progress.HintsSeen);
            }
            using (var s = Open(data))
            {
                s.WaitForGameScene();
                // The goal hint took one step to appear in the first session, so 30 steps give it
                // ample time to come back. Another hint may be showing, so only the goal is ruled
                // out.
                s.Host.Step(30);
                Assert.NotEqual(Hint.Goal, Panel(s).Current?.Id);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("pad A")]
    [InlineData("pad X")]
    [InlineData("Space")]
    [InlineData("B")]
    public void The_boost_lesson_holds_the_first_wave_until_one_press_boosts_and_lets_it_run(string press)
    {
        using var s = Open();
        s.WaitForGameScene();
        s.Host.Step();
        // The goal hint comes first and pauses the game, so it has to go before the start button
        // is used.
        Panel(s).Dismiss();
        s.Press(s.Hub.startPanel.Button);
        s.Host.Step();
        Assert.True(GameSession.IsShown(s.Hub.tutorialPanel));
        float timer = s.Machine.WaveTimer;
        s.Host.Step(30);
        // Exact equality is meant: the timer must not move at all in half a second of steps while
        // the lesson is up.
        Assert.Equal(timer, s.Machine.WaveTimer);
        Assert.False(BoostHandler.IsBoost);

        switch (press)
        {
            case "pad A": s.Host.PressButton(GamepadButton.A); break;
            case "pad X": s.Host.PressButton(GamepadButton.X); break;
            case "Space": s.Host.PressKey(Key.Space); break;
            default: s.Host.PressKey(Key.B); break;
        }
        Assert.False(GameSession.IsShown(s.Hub.tutorialPanel));
        Assert.True(BoostHandler.IsBoost);
        // The timer counts down, so a smaller value than the one held during the lesson shows that
        // the wave is running.
        s.Host.Step(10);
        Assert.True(s.Machine.WaveTimer < timer);
    }

    [Fact]
    public void Hints_wait_for_the_menu_come_one_at_a_time_at_their_moments_and_reset_hints_brings_them_back()
    {
        // A save past the boost lesson; rich enough to afford an upgrade once the waves run.
        var save = new SaveImage(0, 500, false, true, new(60, 1.25f, 0.1f, 20, 0), new(50, 1.2f, 1, 99, 0), new(80, 1.3f, 0.1f, 15, 0),
            new(150, 2, 1, 4, 0), 0);
        using var s = Open(save: save);
        s.WaitForGameScene();
        MenuScreen.instance!.OpenPause();
        // The goal hint would show after a single step in play, so 20 steps without it show that
        // the open menu holds it back.
        s.Host.Step(20);
        var panel = Panel(s);
        Assert.False(panel.IsShowing);
        MenuScreen.instance.Close();
        s.Host.Step();
        Assert.Equal(Hint.Goal, panel.Current?.Id);
        panel.Dismiss();

        s.Press(s.Hub.startPanel.Button);
        s.Host.Step(2);
        Assert.Equal(Hint.Upgrade, panel.Current?.Id);
        // The pointer is down for one step and up in the next, so the game sees a whole click;
        // both changes within one step could go unnoticed.
        s.World.Input.SetPointer(true, new System.Numerics.Vector2(640f, 360f));
        s.Host.Step();
        s.World.Input.SetPointer(false, new System.Numerics.Vector2(640f, 360f));
        s.Host.Step();
        Assert.False(panel.IsShowing);
        s.Host.PressKey(Key.D2);
        s.Host.Step();
        Assert.Equal(Hint.Cards, panel.Current?.Id);
        s.Host.PressKey(Key.Enter);
        // The list keeps the order in which the hints were shown, and comparing all of it also
        // rules out duplicates.
        Assert.Equal([Hint.Goal, Hint.Upgrade, Hint.Cards], ProgressStore.For(s.World).Progress.HintsSeen);

        // The meteor's hint when it first falls.
        s.Host.RunUntil(() => panel.IsShowing, 1200, "the meteor hint shows");
        Assert.Equal(Hint.Meteor, panel.Current?.Id);
        panel.Dismiss();

        MenuScreen.instance.OpenPause();
        MenuScreen.instance.Push(MenuScreen.instance.GroupPage(SettingsGroup.Game));
        // The same index is used for the page's items, the values on screen and Choose. The row is
        // found by its label, so the test does not depend on its position.
        int reset = MenuScreen.instance.Page!.Items.ToList().FindIndex(i => i.Label == "Reset hints");
        // The four are the goal, upgrade, cards and meteor hints dismissed above.
        Assert.Equal("4 seen", MenuScreen.instance.view!.Values[reset].Value);
        MenuScreen.instance.Choose(reset);
        Assert.Equal("none seen", MenuScreen.instance.view.Values[reset].Value);
        // Read through a new store, so the reset must have reached the disk and not just the
        // running game.
        Assert.Empty(new ProgressStore(s.World.Application.DataPath, new Log()).Progress.HintsSeen);
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_checkpoint_hint_promises_what_a_fall_gives_back_even_when_the_checkpoint_could_not_be_saved(bool saving)
    {
        // Strong enough to reach wave 5 quickly; every hint but the checkpoint's already seen.
        using var s = Open(save: CheckpointRewardKeptTests.Strong);
        s.WaitForGameScene();
        var panel = Panel(s);
        // Marking the other hints as seen means that the next one to show can only be the
        // checkpoint's. The goal hint may already be up by now, so it is dismissed separately.
        ProgressStore.For(s.World).Progress.HintsSeen.AddRange(Hint.All.Where(h => h.Id != Hint.Checkpoint).Select(h => h.Id));
        if (panel.IsShowing)
            panel.Dismiss();
        // The temporary file's name taken by a folder: every save from here on fails, the checkpoint's among them.
        if (!saving)
            Directory.CreateDirectory(s.SavePath + ".tmp");
        s.Press(s.Hub.startPanel.Button);
        s.PlayUntilWave(5);
        s.Host.RunUntil(() => panel.IsShowing, 120, "the checkpoint hint shows");
        Assert.Equal(Hint.Checkpoint, panel.Current?.Id);
        // Kept before the dismissal, because it is compared with the defeat panel's text much
        // later.
        string promise = panel.Current!.Text;
        panel.Dismiss();
        // The reward panel goes back to the middle, where it is then pressed.
        s.Host.Step(2);

        s.Press(s.Hub.checkpointPanel.Button);
        s.Host.RunUntil(() => !GameSession.IsShown(s.Hub.checkpointPanel), 600, "the reward is collected");
        // Far more damage than the hero is expected to survive, so one blow brings up the defeat
        // panel.
        s.Hero.healthComponent!.TakeDamage(1000f);
        s.Host.RunUntil(() => GameSession.IsShown(s.Hub.failPanel), 600, "the defeat panel shows");
        string given = s.Hub.failPanel.body!.Value;
        // With the save written, the hint keeps its standard text and a fall resumes at wave 5.
        // With it failed, the wave number 1 is put into the other text, and the defeat panel must
        // offer that same wave.
        if (saving)
        {
            Assert.Equal(Hint.Get(Hint.Checkpoint).Text, promise);
            Assert.Contains("from wave 5 with", given);
        }
        else
        {
            // The wave the hint said a fall starts again from is the one the defeat panel then offers.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, HintDirector.CheckpointNotSaved, 1), promise);
            Assert.StartsWith(RetryText.Fallen + " Try again from wave 1 with", given, StringComparison.Ordinal);
        }
    }
}

/*
 * Boots a game session with the title switched on and checks what its entries do to the menu, the
 * running game and the files in the data folder. A test opens a session, waits for the game scene,
 * sends keys or buttons through the host, then reads the outcome from the world, its log and
 * static instances such as MenuScreen and GameManager. Because that state is static, the class
 * belongs to the game collection, whose tests xUnit does not run side by side.
 */
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Core.Save;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Menus;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Menus;

/// <summary>The title screen the game opens on, driven through the input layer.</summary>
[Collection(GameCollection.Name)]
public sealed class TitleScreenTests
{
    /// <summary>
    /// The level counts from 0 and the wave from 1: the leading 2 is shown as level 3, the closing
    /// 5 as wave 5.
    /// </summary>
    private static readonly SaveImage Level3AtWave5 = new(2, 480, false, true, new(60, 1.25f, 0.1f, 20, 3), new(50, 1.2f, 1, 99, 7),
        new(80, 1.3f, 0.1f, 15, 2), new(150, 2, 1, 4, 1), 5);

    /// <summary>
    /// The option is set before the boot, so the title is already up when the tests first look.
    /// With a null save there is nothing to continue.
    /// </summary>
    private static GameSession Open(SaveImage? save = null, string? data = null) =>
        new(save: save, dataDirectory: data, beforeBoot: w => FrontEndOptions.For(w).ShowTitle = true);

    private static MenuScreen Menu => MenuScreen.instance!;

    [Fact]
    public void The_game_opens_on_the_title_over_the_loaded_arena_and_continue_shows_the_save_and_goes_into_it()
    {
        using var s = Open(Level3AtWave5);
        s.WaitForGameScene();
        Assert.True(Menu.IsTitleOpen);
        Assert.Equal(["Continue", "New game", "Settings", "Controls", "Quit"], Menu.Page!.Items.Select(i => i.Label));
        Assert.Equal("level 3, wave 5", Menu.view!.Values[0].Value);
        // The title holds nothing: the scene under it finished loading; its keys are the title's own.
        Assert.False(s.World.Time.IsPaused);
        Assert.True(GameSession.IsShown(s.Hub.startPanel));

        // Focus begins on Continue, so Space picks it. That only closes the menu: the machine
        // stays stopped until the start panel's button is pressed, then begins at the saved wave.
        s.Host.PressKey(Key.Space);
        Assert.False(Menu.IsOpen);
        Assert.False(s.Machine.IsStarted);
        s.Press(s.Hub.startPanel.Button);
        Assert.True(s.Machine.IsStarted);
        Assert.Equal(5, s.Machine.WaveIndex);
    }

    [Fact]
    public void New_game_asks_first_when_there_is_a_save_keeps_it_as_a_backup_and_starts_level_1_afresh()
    {
        string data = Path.Combine(Path.GetTempPath(), "varnholt-title-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var s = Open(Level3AtWave5, data);
            s.WaitForGameScene();
            byte[] old = File.ReadAllBytes(s.SavePath);
            // Planted so that the check at the end can prove a new game removes the .bak too; the
            // hint added next does the same for the stored progress.
            File.WriteAllBytes(s.SavePath + ".bak", old);
            ProgressStore.For(s.World).Progress.HintsSeen.Add("meteor");

            // Down moves from Continue to New game. The question opens with Cancel focused, so a
            // second Enter pressed by habit would not give up the save.
            s.Host.PressKey(Key.Down);
            s.Host.PressKey(Key.Enter);
            Assert.Equal((MenuPageKind.Confirm, "Cancel"), (Menu.Page!.Kind, Menu.Page.Items[Menu.Focus].Label));
            Assert.Contains("level 3, wave 5", Menu.Page.Subtitle);
            Assert.Contains(NewGame.BackupFileName, Menu.Page.Subtitle);
            s.Host.PressKey(Key.Escape);
            Assert.Equal(MenuPageKind.Title, Menu.Page!.Kind);
            Assert.True(File.Exists(s.SavePath));

            // No Down is needed this time: backing out left the focus on New game. Up then leaves
            // Cancel for the entry that goes ahead.
            s.Host.PressKey(Key.Enter);
            s.Host.PressKey(Key.Up);
            // Counted before the key press, so the wait below ends only on a scene loaded after
            // it, not on the one already running.
            int loads = s.LoadedScenes.Count;
            s.Host.PressKey(Key.Enter);
            Assert.False(Menu.IsOpen);
            s.Host.RunUntil(() => s.LoadedScenes.Count > loads, 120, "the new game loads a scene");
            s.WaitForGameScene();

            Assert.Equal(old, File.ReadAllBytes(Path.Combine(data, NewGame.BackupFileName)));
            Assert.True(s.World.Log.Recent.Contains("New game: level 1 begins afresh; the previous game is kept as save.alf.old"));
            Assert.False(File.Exists(s.SavePath));
            Assert.False(File.Exists(s.SavePath + ".bak"));
            Assert.Empty(ProgressStore.For(s.World).Progress.HintsSeen);
            Assert.Equal((0, GameSettings.Load(s.World).StartingGold, 1), (GameManager.instance!.Level, GameManager.Gold, s.Machine.WaveIndex));
            Assert.False(TutorialHandler.instance!.Completed);
            Assert.Equal(0, Upgrades.UpgradeManager.instance!.damageUpgrade.Level);
        }
        finally
        {
            // The session is declared inside the try, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Without_a_save_the_title_offers_no_continue_and_new_game_starts_at_once()
    {
        using var s = Open();
        s.WaitForGameScene();
        Assert.Equal("New game", Menu.Page!.Items[0].Label);
        int loads = s.LoadedScenes.Count;
        s.Host.PressButton(GamepadButton.A);
        Assert.False(Menu.IsOpen);
        s.Host.RunUntil(() => s.LoadedScenes.Count > loads, 120, "the new game loads a scene");
        s.WaitForGameScene();
        Assert.False(File.Exists(Path.Combine(s.World.Application.DataPath, NewGame.BackupFileName)));
        // Nothing was kept, so the log promises no backup.
        Assert.True(s.World.Log.Recent.Contains("New game: level 1 begins"));
        // The text matched above is also how the message about a kept save begins, so this check
        // tells the two apart.
        Assert.DoesNotContain(s.World.Log.Recent.Lines(), l => l.Text.Contains("kept as"));
    }

    [Fact]
    public void Quit_on_the_title_quits_and_back_leaves_the_title_up()
    {
        using var s = Open(Level3AtWave5);
        s.WaitForGameScene();
        s.Host.PressKey(Key.Escape);
        Assert.True(Menu.IsTitleOpen);
        // Up from the first entry wraps round to the last, from index 0 to 4.
        s.Host.PressKey(Key.Up);
        Assert.Equal("Quit", Menu.Page!.Items[Menu.Focus].Label);
        s.Host.PressKey(Key.Enter);
        Assert.True(s.World.Application.QuitRequested);
    }
}

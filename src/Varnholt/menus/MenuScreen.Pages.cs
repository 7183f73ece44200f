/*
 * Builds the pages MenuScreen shows and carries out the choices made on them. Pages are made
 * afresh when opened, and their rows hold callbacks: a choice pushes another page, goes back, or
 * ends in Close, Restart, StartNewGame or World.Quit. Values and enabled states are functions,
 * read again while the page is up. What the pages show comes from the save, the progress store,
 * the game's speed and the host's settings.
 */
using System.Globalization;
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.UI;

namespace Varnholt.Menus;

public sealed partial class MenuScreen
{
    public const string GameTitle = "VARNHOLT ARENA";
    public const string TitleLine = "Hold the arena for 19 waves. Upgrade, boost, survive.";

    /// <summary>Continue (with the level and wave of the save), New game, Settings, Controls, Quit.</summary>
    public MenuPage TitlePage()
    {
        var items = new List<MenuItem>();
        if (SaveSystem.TryGetSaveData(World, out var save))
            items.Add(new MenuItem("Continue", Close, value: () => Where(save)));
        // Without a save there is nothing to lose, so the game starts at once; with one, the
        // confirmation comes first.
        items.Add(new MenuItem("New game", save is null ? StartNewGame : () => Push(ConfirmNewGame(save))));
        items.Add(new MenuItem("Settings", () => Push(SettingsPage())));
        items.Add(new MenuItem("Controls", () => Push(ControlsPage())));
        items.Add(new MenuItem("Quit", World.Quit));
        // No onBack is given, so Back on this first page does nothing and the player has to pick a
        // row.
        return new MenuPage(MenuPageKind.Title, GameTitle, items, TitleLine);
    }

    /// <summary>Resume, Restart from checkpoint, Settings, Controls, Quit (both asking first).</summary>
    public MenuPage PausePage() => new(MenuPageKind.Pause, "PAUSED",
    [
        new MenuItem("Resume", Close),
        new MenuItem("Restart from checkpoint", () => Push(ConfirmRestart()), enabled: () => IsAlive(LevelManager.instance)),
        new MenuItem("Settings", () => Push(SettingsPage())),
        new MenuItem("Controls", () => Push(ControlsPage())),
        new MenuItem("Quit", () => Push(ConfirmQuit())),
    ]);

    public MenuPage SettingsPage() => new(MenuPageKind.Settings, "SETTINGS",
    [
        new MenuItem("Audio", () => Push(GroupPage(SettingsGroup.Audio))),
        new MenuItem("Video", () => Push(GroupPage(SettingsGroup.Video))),
        new MenuItem("Game", () => Push(GroupPage(SettingsGroup.Game))),
        new MenuItem("Accessibility", () => Push(GroupPage(SettingsGroup.Accessibility))),
        new MenuItem("Back", Back),
    ]);

    /// <summary>The settings of one group: the host's, then the game's own, then Back.</summary>
    public MenuPage GroupPage(SettingsGroup group)
    {
        var items = new List<MenuItem>();
        if (Options.Host is { } host)
        {
            // Filtering keeps the host's own order within the group; without a host this part is
            // left out.
            foreach (var row in host.Settings)
            {
                if (row.Group == group)
                    items.Add(MenuItem.For(row));
            }
        }
        if (group == SettingsGroup.Game)
        {
            // With no action of its own, the row steps the speed by +1 on Enter or a click, as
            // MenuItem.Activate falls back to Adjust.
            items.Add(new MenuItem("Game speed (F)", value: () => GameSpeedControl.Label(Time.Speed),
                adjust: step => World.Time.Speed = GameSpeedControl.Step(World.Time.Speed, step)));
            // The page stays open after the reset, so MenuScreen.Choose refreshes it and the value
            // turns to "none seen" at once.
            items.Add(new MenuItem("Reset hints", ResetHints, value: HintsSeenText));
        }
        items.Add(new MenuItem("Back", Back));
        // The heading is the enum's name; the invariant culture keeps "Audio" as "AUDIO" even
        // where a language capitalises i differently.
        return new MenuPage(MenuPageKind.SettingsGroup, group.ToString().ToUpperInvariant(), items);
    }

    public MenuPage ControlsPage() => new(MenuPageKind.Controls, "CONTROLS", [new MenuItem("Back", Back)], table: ControlsTable.Lines);

    private MenuPage ConfirmQuit() => Confirm("QUIT THE GAME?", "The game keeps what it saved at the last wave's end or checkpoint.", "Quit", World.Quit);

    private MenuPage ConfirmRestart()
    {
        // The result is not checked: save may be null here and is passed on as it is. Level falls
        // back to 0 when there is no GameManager.
        SaveSystem.TryGetSaveData(World, out var save);
        string restores = RetryText.Restores(save, ProgressStore.For(World).Progress.LastSave, GameManager.instance?.Level ?? 0);
        return Confirm("RESTART FROM THE CHECKPOINT?", "Play again " + restores, "Restart", Restart);
    }

    private MenuPage ConfirmNewGame(SaveData save) => Confirm("START A NEW GAME?",
        "Level 1 begins afresh. Your game at " + Where(save) + " is kept as a backup (" + NewGame.BackupFileName + ").", "Start a new game", StartNewGame);

    /// <summary>A question with its consequences under it; the focus starts on the answer that changes nothing.</summary>
    private MenuPage Confirm(string question, string consequence, string yes, Action onYes) =>
        new(MenuPageKind.Confirm, question, [new MenuItem(yes, onYes), new MenuItem("Cancel", Back)], consequence, focus: 1);

    private void Restart()
    {
        // Closing first releases the menu's hold on game time; the cover then goes up before the
        // reload begins.
        Close();
        PanelActions.ShowLoadingCover();
        PanelActions.ReloadThroughLobby(GameObject);
    }

    private void StartNewGame()
    {
        // On failure the menu stays open and the notice goes over the page that asked, so Back
        // returns there. Close runs only once the new game has started.
        if (!NewGame.Start(World))
        {
            Push(new MenuPage(MenuPageKind.Confirm, "NO NEW GAME", [new MenuItem("Back", Back)],
                "The save could not be kept as a backup, so nothing was changed. See the log in the data folder."));
            return;
        }
        Close();
    }

    private void ResetHints()
    {
        var store = ProgressStore.For(World);
        // Cleared before saving, so that the emptied set is what gets stored.
        store.Progress.HintsSeen.Clear();
        store.Save();
        World.Log.Info("Hints reset: each shows again when its moment comes");
    }

    private string HintsSeenText()
    {
        int seen = ProgressStore.For(World).Progress.HintsSeen.Count;
        return seen == 0 ? "none seen" : string.Format(CultureInfo.CurrentCulture, "{0} seen", seen);
    }

    /// <summary>"level 3, wave 15": where the save resumes.</summary>
    private static string Where(SaveData save)
    {
        // Both parts of the save are cast to their managers' types, and another type would throw.
        // Levels count from 0 in the save, so a stored 2 reads "level 3"; the wave shown is the
        // one StartWaveFor gives for the last wave, not the stored number itself.
        var game = (GameManager.PersistentData)save.GameManagerData;
        int lastWave = ((LevelManager.PersistentData)save.LevelManagerData).lastWave;
        return string.Format(CultureInfo.CurrentCulture, "level {0}, wave {1}", game.level + 1, LevelManager.StartWaveFor(lastWave));
    }
}

using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.Stats;
using Varnholt.UI;

namespace Varnholt.Menus;

/// <summary>
/// Starts the game over at level 1: the save the game would continue from is kept as save.alf.old (one backup, the
/// last game before a new one), the progress beside it is cleared (hints, checkpoint reward, the level's tally, whose
/// unrecorded part goes into the lifetime totals first), and a fresh game scene loads through the lobby.
/// </summary>
public static class NewGame
{
    public const string BackupFileName = SaveSystem.FileName + ".old";

    /// <summary>False (logged) when the save could not be kept as a backup: then nothing has changed.</summary>
    public static bool Start(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        string save = world.Application.PathOf(SaveSystem.FileName);
        string previous = save + ".bak";
        string backup = world.Application.PathOf(BackupFileName);
        bool kept = true;
        try
        {
            // The game continues from save.alf, or from its backup when save.alf is gone: that one is kept.
            if (File.Exists(save))
            {
                File.Move(save, backup, overwrite: true);
                if (File.Exists(previous))
                    File.Delete(previous);
            }
            else if (File.Exists(previous))
            {
                File.Move(previous, backup, overwrite: true);
            }
            else
            {
                kept = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"New game: the save could not be kept as {BackupFileName} ({e.Message.ReplaceLineEndings(" ").Trim()}); the game goes on as it was");
            return false;
        }
        if (EngineObject.IsAlive(LevelStatsTracker.instance))
            LevelStatsTracker.instance.Abandon();
        ProgressStore.For(world).Reset();
        world.Log.Info(kept ? $"New game: level 1 begins afresh; the previous game is kept as {BackupFileName}" : "New game: level 1 begins");
        PanelActions.ShowLoadingCover();
        PanelActions.ReloadThroughLobby(null);
        return true;
    }
}

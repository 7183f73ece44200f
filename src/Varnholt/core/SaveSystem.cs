using System.Runtime.CompilerServices;
using Varnholt.Core.Save;
using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>
/// Writes and reads the one save file, "save.alf" in the data folder (see <see cref="SaveFileStore"/> for the order of
/// the writes and what happens to a file that cannot be used). Failures to write are logged, shown to the player
/// through <see cref="GameNotices"/>, and the game goes on.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "save.alf";

    private static World CurrentWorld => World.Current ?? throw new InvalidOperationException("no world is running");

    /// <summary>The save file's path: the data folder with "/save.alf" appended.</summary>
    public static string SavePath => CurrentWorld.Application.DataPath + "/" + FileName;

    // One store per world, kept for the world's life: it reuses its buffers from save to save.
    private static readonly ConditionalWeakTable<World, SaveFileStore> s_stores = new();

    private static SaveFileStore Store(World world) => s_stores.GetValue(world, static w =>
    {
        var notices = GameNotices.Of(w);
        var store = new SaveFileStore(w.Application.DataPath + "/" + FileName, w.Log.Error, text => notices.Post(text, lasting: text.StartsWith("Playing without saving", StringComparison.Ordinal)));
        if (w.Application.WithoutSaving is { } reason)
            store.HoldSaves(reason);
        return store;
    });

    /// <summary>Why the last save failed, or null when it was written.</summary>
    public static string? LastFailure => Store(CurrentWorld).LastFailure;

    /// <summary>Writes the live game scene's state; returns false (after logging and telling the player) when the write failed.</summary>
    public static bool Save()
    {
        var world = CurrentWorld;
        var image = SaveData.ImageOf(GameManager.instance!);
        var store = Store(world);
        var notices = GameNotices.Of(world);
        bool saved;
        try
        {
            // Inside the catch: a data folder that cannot be made is one more failed save, not a stalled game.
            if (world.Application.WithoutSaving is null)
                world.Application.EnsureDataFolder();
            saved = store.TrySave(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Could not save game to {store.SavePath}: {DataFile.OneLine(e.Message)}");
            notices.SaveFailed(SaveFileStore.ShortReason(e), quietly: false);
            return false;
        }
        if (!saved)
        {
            // While the player is told that nothing is saved, each refused save adds nothing new to say.
            notices.SaveFailed(store.LastFailure ?? "unknown error", quietly: notices.IsLasting);
        }
        return saved;
    }

    public static bool TryGetSaveData(out SaveData saveData)
    {
        var data = LoadData();
        saveData = data!;
        return data is not null;
    }

    public static SaveData? LoadData()
    {
        var world = CurrentWorld;
        var result = Store(world).Load();
        return result.IsLoaded ? SaveData.FromImage(result.Image.Value) : null;
    }
}

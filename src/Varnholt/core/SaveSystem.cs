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

    /// <summary>The save file's path: the data folder of <paramref name="world"/> with "/save.alf" appended.</summary>
    public static string SavePath(World world) => world.Application.DataPath + "/" + FileName;

    // One store per world, kept for the world's life: it reuses its buffers from save to save.
    private static readonly ConditionalWeakTable<World, SaveFileStore> s_stores = new();

    private static SaveFileStore Store(World world) => s_stores.GetValue(world, static w =>
    {
        var notices = GameNotices.Of(w);
        var store = new SaveFileStore(SavePath(w), w.Log.Error,
            text => notices.Post(text, lasting: text.StartsWith("Playing without saving", StringComparison.Ordinal)));
        if (w.Application.WithoutSaving is { } reason)
            store.HoldSaves(reason);
        return store;
    });

    /// <summary>Why the last save in <paramref name="world"/> failed, or null when it was written.</summary>
    public static string? LastFailure(World world) => Store(world).LastFailure;

    /// <summary>
    /// Writes the live game scene's state into the data folder of <paramref name="world"/>; returns false (after logging
    /// and telling the player) when the write failed.
    /// </summary>
    public static bool Save(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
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

    public static bool TryGetSaveData(World world, out SaveData saveData)
    {
        var data = LoadData(world);
        saveData = data!;
        return data is not null;
    }

    public static SaveData? LoadData(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var result = Store(world).Load();
        return result.IsLoaded ? SaveData.FromImage(result.Image.Value) : null;
    }
}

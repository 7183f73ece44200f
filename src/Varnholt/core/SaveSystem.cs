using System.Runtime.CompilerServices;
using Varnholt.Core.Save;
using Varnholt.Engine;

namespace Varnholt.Core;

/// <summary>
/// Writes and reads the one save file, "save.alf" in the data folder. Writes go through a temporary file and a rename,
/// keeping the previous good file as "save.alf.bak"; a file that cannot be decoded is logged, moved aside as
/// "save.alf.corrupt", and the backup is used when it decodes. Failures to write are logged and the game goes on.
/// </summary>
public static class SaveSystem
{
    public const string FileName = "save.alf";

    /// <summary>The save file's path: the data folder of <paramref name="world"/> with "/save.alf" appended.</summary>
    public static string SavePath(World world) => world.Application.DataPath + "/" + FileName;

    // One store per world, kept for the world's life: it reuses its buffers from save to save.
    private static readonly ConditionalWeakTable<World, SaveFileStore> s_stores = new();

    private static SaveFileStore Store(World world) =>
        s_stores.GetValue(world, static w => new SaveFileStore(SavePath(w), w.Log.Error));

    /// <summary>Writes the live game scene's state into the data folder of <paramref name="world"/>; returns false (after logging) when the write failed.</summary>
    public static bool Save(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var image = SaveData.ImageOf(GameManager.instance!);
        world.Application.EnsureDataFolder();
        return Store(world).TrySave(image);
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

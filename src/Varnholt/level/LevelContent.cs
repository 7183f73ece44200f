using Varnholt.Combat;
using Varnholt.Engine;

namespace Varnholt.LevelManagement;

/// <summary>
/// Registers the level and enemy assets, and one enemy template per enemy asset. The asset of a type lives at
/// "Enemies/Data/<name>" and its template at "Enemies/<name>": the spawner loads every template under "Enemies".
/// </summary>
public static class LevelContent
{
    /// <summary>Resource folder of the enemy assets and templates.</summary>
    public const string EnemiesFolder = "Enemies";

    /// <summary>Resource folder of the enemy assets (JSON), apart from the templates built from them.</summary>
    public const string EnemyDataFolder = EnemiesFolder + "/Data";

    public static void Install(World world)
    {
        var store = world.Resources;
        store.RegisterJsonType(LevelJsonContext.Default.Level);
        store.RegisterJsonType(LevelJsonContext.Default.EnemyDefinition);
        foreach (string name in EnemyAssetNames(store))
            RegisterEnemy(store, name, world.Log);
    }

    /// <summary>The scene's enemy spawner; its clones hang under it. Its own position plays no part in where enemies appear.</summary>
    public static EnemySpawner CreateSpawner(Scene scene) => scene.CreateObject("Enemy Spawner").AddComponent<EnemySpawner>();

    /// <summary>Registers the template "Enemies/<paramref name="name"/>", built from the asset of the same path when first loaded.</summary>
    public static void RegisterEnemy(ResourceStore store, string name, Log log) =>
        store.RegisterTemplate(EnemiesFolder + "/" + name, s => EnemyFactory.BuildTemplate(s, EnemyDataFolder + "/" + name, log));

    /// <summary>The names of the enemy assets in the Resources folder, in ordinal order.</summary>
    public static string[] EnemyAssetNames(ResourceStore store)
    {
        string dir = Path.Combine(store.RootDirectory, EnemyDataFolder);
        if (!Directory.Exists(dir))
            return [];
        var names = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.TopDirectoryOnly))
            names.Add(Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }
}

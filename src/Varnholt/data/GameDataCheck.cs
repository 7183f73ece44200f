using System.Text.Json;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Data;

/// <summary>
/// Reads every game-data asset (the settings asset, the two weapons, the meteor, every enemy type, every level) before a run
/// starts; the lint test runs the same passes over the shipped data. The game itself would carry on past a broken asset
/// with defaults or a missing enemy type, which plays a different game than the one authored; so a run refuses to
/// start instead, with the file, line and field of the first problem in one line. Each asset's own rules (ranges,
/// references, curves) are checked as it loads; this adds what only the whole set can show. Configuration files (ads,
/// remote configuration, window settings) are not game data: they are read by their owners, who log a problem and go on.
/// </summary>
public static class GameDataCheck
{
    /// <summary>Null when the game data reads; otherwise the first problem, as "file, line N, field 'x': reason".</summary>
    public static string? FindProblem(string? resourcesDirectory = null)
    {
        using var world = new World(new WorldOptions
        {
            Headless = true,
            ResourcesDirectory = resourcesDirectory,
            DataDirectory = Path.GetTempPath(),
        });
        GameContent.Install(world);
        return FindProblem(world.Resources);
    }

    /// <summary>The passes over a store that has the game's content installed.</summary>
    public static string? FindProblem(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (string path in AssetPaths(store))
        {
            if (ProblemOf(store, path) is { } problem)
                return problem;
        }
        if (LevelPaths(store).Length == 0)
            return $"{Path.Combine(Path.GetFileName(store.RootDirectory), Level.Folder)}: no level asset found";
        return MissingLevel(store);
    }

    /// <summary>
    /// Every game-data asset in the order the check reads them: the settings, the weapons, the meteor, the enemy types (before the
    /// levels, so that a broken type is named itself rather than as a level's missing reference), then the levels.
    /// </summary>
    public static string[] AssetPaths(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var paths = new List<string>
        {
            GameSettings.ResourcePath,
            Weapon.ResourceFolder + CombatContent.HeroWeaponName,
            Weapon.ResourceFolder + CombatContent.TurretWeaponName,
            MeteorStrike.ResourcePath,
        };
        foreach (string name in LevelContent.EnemyAssetNames(store))
            paths.Add(LevelContent.EnemyDataFolder + "/" + name);
        paths.AddRange(LevelPaths(store));
        return paths.ToArray();
    }

    /// <summary>Null when the asset at <paramref name="path"/> (one of <see cref="AssetPaths"/>) loads; otherwise its problem in one line.</summary>
    public static string? ProblemOf(ResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        try
        {
            if (path == GameSettings.ResourcePath)
                store.Load<GameSettings>(path);
            else if (path.StartsWith(Weapon.ResourceFolder, StringComparison.Ordinal))
                store.Load<Weapon>(path);
            else if (path == MeteorStrike.ResourcePath)
                store.Load<MeteorStrike>(path);
            else if (path.StartsWith(LevelContent.EnemyDataFolder + "/", StringComparison.Ordinal))
                store.Load<EnemyDefinition>(path);
            else if (path.StartsWith(Level.Folder + "/", StringComparison.Ordinal))
                store.Load<Level>(path);
            else
                throw new ArgumentException($"\"{path}\" is not a game-data asset", nameof(path));
            return null;
        }
        catch (AssetLoadException e)
        {
            return WithSyntaxErrorField(store, e).ReplaceLineEndings(" ");
        }
    }

    private static string[] LevelPaths(ResourceStore store)
    {
        string dir = Path.Combine(store.RootDirectory, Level.Folder);
        if (!Directory.Exists(dir))
            return [];
        var paths = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            paths.Add(Path.GetRelativePath(store.RootDirectory, file).Replace('\\', '/')[..^".json".Length]);
        paths.Sort(StringComparer.Ordinal);
        return paths.ToArray();
    }

    /// <summary>
    /// A syntax error comes with the line but not the field it broke (the serializer only knows the object it was
    /// in); the field is found by reading the file again up to the error.
    /// </summary>
    private static string WithSyntaxErrorField(ResourceStore store, AssetLoadException e)
    {
        if (e.Line is null)
            return e.Message;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(store.RootDirectory) ?? store.RootDirectory, e.File));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        string? field = FieldAtSyntaxError(bytes);
        return string.IsNullOrEmpty(field) ? e.Message : new AssetLoadException(e.File, e.Line, field, e.Reason).Message;
    }

    /// <summary>
    /// The path ("enemyData.health", "waves[3]") of the last field read before the first syntax error of the document;
    /// null when it reads.
    /// </summary>
    internal static string? FieldAtSyntaxError(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new List<(bool IsArray, int Index, string? Name)>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        open[^1] = open[^1] with { Name = reader.GetString() };
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        CountValue(open);
                        open.Add((reader.TokenType == JsonTokenType.StartArray, -1, null));
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    default:
                        CountValue(open);
                        break;
                }
            }
            return null;
        }
        catch (JsonException)
        {
            var path = new System.Text.StringBuilder();
            foreach (var (isArray, index, name) in open)
            {
                if (isArray && index >= 0)
                    path.Append('[').Append(index).Append(']');
                else if (!isArray && name is not null)
                    path.Append(path.Length > 0 ? "." : "").Append(name);
            }
            return path.ToString();
        }

        static void CountValue(List<(bool IsArray, int Index, string? Name)> open)
        {
            if (open.Count > 0 && open[^1].IsArray)
                open[^1] = open[^1] with { Index = open[^1].Index + 1 };
        }
    }

    /// <summary>
    /// Levels are played in the order of their numbers ("Level 01", "Level 02", ...): a number left out would move every
    /// later level forward by one, so a gap is named as a missing file.
    /// </summary>
    private static string? MissingLevel(ResourceStore store)
    {
        string dir = Path.Combine(store.RootDirectory, Level.Folder);
        var numbers = new SortedSet<int>();
        foreach (string file in Directory.EnumerateFiles(dir, LevelPrefix + "*.json"))
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan(LevelPrefix.Length), out int n) && n > 0)
                numbers.Add(n);
        }
        int expected = 1;
        foreach (int n in numbers)
        {
            if (n != expected)
            {
                string name = $"{LevelPrefix}{expected:00}.json";
                return $"{Path.Combine(Path.GetFileName(store.RootDirectory), Level.Folder, name)}: missing (the levels are numbered from 01 without gaps)";
            }
            expected++;
        }
        return null;
    }

    private const string LevelPrefix = "Level ";
}

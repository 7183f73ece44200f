/*
 * Checks the numbers a level and its enemy types give the game, and how their JSON files are
 * refused. The first tests build levels and enemy data in memory and check the spawn interval, the
 * spawn bounds and the copy constructor. The later ones write a small resource folder to the temp
 * directory, change one piece of valid JSON, and load it through a real game host. A broken level
 * makes its load throw, while a broken enemy type is logged and skipped. Each file test disposes
 * its host before it deletes the folder.
 */
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters because the
/// game keeps process-wide state.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelDefinitionTests
{
    /// <summary>
    /// The base is 2 seconds and the curve is flat, so the middle of the range is 2 * curveValue /
    /// 100 whatever the wave. The empty enemy lists do no harm here, as only the interval is asked
    /// for.
    /// </summary>
    private static Level IntervalLevel(float tolerance, float curveValue) =>
        new([], [], 2f, AnimationCurve.Constant(1f, 19f, curveValue), tolerance);

    /// <summary>
    /// Tolerance is a percentage of the scaled interval, not of the base: a curve of 50 gives 2 *
    /// 0.5 = 1 s, and 10 % of that gives 0.9 to 1.1. With no tolerance, low and high are the same
    /// and every draw must hit that value.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, 1.8f, 2.2f)]
    [InlineData(10f, 50f, 0.9f, 1.1f)]
    [InlineData(0f, 100f, 2f, 2f)]
    [InlineData(0f, 30f, 0.6f, 0.6f)]
    [InlineData(25f, 0f, 0f, 0f)] // an enemy every frame of that wave
    public void Intervals_spread_by_the_tolerance_around_the_curves_share_of_the_base(float tolerance, float curveValue, float low, float high)
    {
        // The fixed seed makes the 4000 draws the same on each run, so the spread check below
        // cannot fail by chance.
        var random = new RandomSource(3);
        var level = IntervalLevel(tolerance, curveValue);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            float v = level.CalculatedInterval(7, random);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // The slack of 1e-5 takes up float rounding at the edges, and is what lets the cases with
        // low equal to high pass.
        Assert.InRange(min, low - 1e-5f, high + 1e-5f);
        Assert.InRange(max, low - 1e-5f, high + 1e-5f);
        // Both sides of the base are reached.
        Assert.True(max - min >= (high - low) * 0.9f);
    }

    [Fact]
    public void The_tolerance_is_drawn_before_the_sign_and_the_product_is_taken_in_its_order()
    {
        // The level is built while the source has another seed, then the source is reseeded to 5.
        // From there it must give the same sequence as the fresh replay source.
        var random = new RandomSource(11);
        var level = new Level([], [], 1.7f, AnimationCurve.Linear((1f, 130f), (19f, 55f)), 15f);
        random.SetSeed(5);
        var replay = new RandomSource(5);
        for (int wave = 1; wave <= 19; wave++)
        {
            // The replay must make the same two draws in the same order, a float and then an
            // integer, or every later wave would be compared with the wrong numbers.
            float t = replay.Range(0f, 15f);
            // Turns a draw of 0 into -1 and a draw of 1 into +1.
            float s = 2 * replay.Range(0, 2) - 1;
            float p = t * s;
            // With t = 10 and s = -1, p goes from -10 to -0.1 to 0.9. The steps stay separate
            // because float arithmetic gives slightly different results when regrouped.
            p *= 0.01f;
            p += 1f;
            float expected = 1.7f * p * level.intervalDecreaseCurve.Evaluate(wave) * 0.01f;
            // Compared without a tolerance, so even a last-bit change from reordering the product
            // fails.
            Assert.Equal(expected, level.CalculatedInterval(wave, random));
        }
    }

    /// <summary>
    /// All cases ask about wave 5. Bounds 0 and 31 enclose it, but a minimum or maximum of 5 does
    /// not, and then only a curve above zero lets the type spawn.
    /// </summary>
    [Theory]
    [InlineData(0, 31, 0f, true)] // inside the open bounds, whatever the curve
    [InlineData(5, 31, 0f, false)] // the bounds are strict: the curve decides
    [InlineData(5, 31, 0.5f, true)]
    [InlineData(0, 5, 0f, false)]
    public void CanSpawn_is_inside_the_strict_bounds_or_where_the_curve_is_above_zero(int min, int max, float curve, bool expected)
    {
        var data = new EnemyData("X", 1f, 1f, 1f, 1f, AnimationCurve.Constant(1f, 19f, curve)) { minSpawnWaveIndex = min, maxSpawnWaveIndex = max };
        Assert.Equal(expected, data.CanSpawn(5));
    }

    [Fact]
    public void The_copy_takes_the_type_values_and_curve_but_not_the_boost_factor_or_bounds()
    {
        var curve = AnimationCurve.Constant(1f, 19f, 40f);
        // Boost factor and bounds are set away from the defaults, so a copy that carried them over
        // would show.
        var source = new EnemyData("Grunt", 10f, 1f, 2.4f, 6f, curve, boostSpeedMultiplier: 2f) { minSpawnWaveIndex = 3, maxSpawnWaveIndex = 9 };
        var copy = new EnemyData(source);
        Assert.Equal(("Grunt", 10f, 1f, 2.4f, 6f), (copy.name, copy.health, copy.damage, copy.movementSpeed, copy.deathBountyGold));
        Assert.Same(curve, copy.SpawnPercentageCurveByWaveIndex);
        // The copy has 0, 0 and 31 here, not the source's 2, 3 and 9.
        Assert.Equal((0f, 0, 31), (copy.boostSpeedMultiplier, copy.minSpawnWaveIndex, copy.maxSpawnWaveIndex));
    }

    /// <summary>
    /// NAME is replaced by the file's own name, since the two must agree. The tests edit this text
    /// by exact match, so a change in spacing or values here can turn their replacements into
    /// no-ops.
    /// </summary>
    private const string GoodEnemy = """
        { "boss": false,
          "enemyData": { "name": "NAME", "health": 5, "damage": 1, "movementSpeed": 2, "boostSpeedMultiplier": 1.5, "deathBountyGold": 3,
            "SpawnPercentageCurveByWaveIndex": { "keys": [ { "time": 1, "value": 50 }, { "time": 19, "value": 50 } ] } },
          "look": { "silhouette": "Block", "color": "#123456", "height": 1, "width": 1 },
          "attackLength": 1, "attackHitTime": 0.5 }
        """;

    private const string GoodBoss = """
        { "boss": true,
          "enemyData": { "name": "Boss", "health": 50, "damage": 1, "movementSpeed": 1, "boostSpeedMultiplier": 1.5, "deathBountyGold": 30,
            "SpawnPercentageCurveByWaveIndex": { "keys": [ { "time": 1, "value": 0 }, { "time": 19, "value": 0 } ] } },
          "look": { "silhouette": "Crown", "color": "#654321", "height": 2, "width": 1 },
          "attackLength": 1, "attackHitTime": 0.5 }
        """;

    /// <summary>
    /// The leading comment line is part of the data: the loader has to accept it. Enemies are
    /// listed by file name, and an empty upgrade object is valid.
    /// </summary>
    private const string GoodLevel = """
        // a level
        { "levelHPMultiplier": 1, "enemies": ["Good"], "bossEnemies": ["Boss"], "baseInterval": 2,
          "intervalDecreaseCurve": { "keys": [ { "time": 1, "value": 100 }, { "time": 19, "value": 100 } ] }, "intervalTolerancePercentage": 10,
          "incomeUpgrade": { "BASE_COST": 60 }, "damageUpgrade": {}, "attackSpeedUpgrade": {}, "cannonUpgrade": { "MAX_LEVEL": 4 } }
        """;

    /// <summary>A resource folder with the settings, one good enemy and a boss, the given enemy files and one level.</summary>
    private static (GameFixture Host, string Dir) Resources(string level, params (string Name, string Json)[] enemies)
    {
        // A fresh name per call keeps tests and repeated runs from seeing each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Enemies", "Data"));
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", GameSettings.ResourcePath + ".json"), Path.Combine(dir, GameSettings.ResourcePath + ".json"));
        File.WriteAllText(Path.Combine(dir, "Enemies", "Data", "Good.json"), GoodEnemy.Replace("NAME", "Good", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(dir, "Enemies", "Data", "Boss.json"), GoodBoss);
        foreach (var (name, json) in enemies)
            File.WriteAllText(Path.Combine(dir, "Enemies", "Data", name + ".json"), json);
        File.WriteAllText(Path.Combine(dir, "Levels", "Level.json"), level);
        // The host is created last, when all the files are in place. The caller owns both results.
        return (new GameFixture(resourcesDirectory: dir), dir);
    }

    /// <summary>
    /// Each row gives the text to change, its replacement, the expected field path and a part of
    /// the message. The unknown "speed" key has an empty field, which skips the field check and
    /// leaves its name to be found in the message.
    /// </summary>
    [Theory]
    [InlineData("\"enemies\": [\"Good\"]", "\"enemies\": [\"Good\", \"Ghost\"]", "enemies[1]", "\"Ghost\"")]
    [InlineData("\"bossEnemies\": [\"Boss\"]", "\"bossEnemies\": []", "bossEnemies", "at least one")]
    [InlineData("\"intervalTolerancePercentage\": 10", "\"intervalTolerancePercentage\": 90", "intervalTolerancePercentage", "0 to 80")]
    [InlineData("\"baseInterval\": 2", "\"baseInterval\": 0", "baseInterval", "from 0.5 to 4.5 s, not 0")]
    [InlineData("\"baseInterval\": 2", "\"baseInterval\": 2, \"speed\": 3", "", "speed")]
    [InlineData("\"MAX_LEVEL\": 4", "\"MAX_LEVEL\": 0", "cannonUpgrade.MAX_LEVEL", "from 1 to 4 levels, not 0")]
    public void A_broken_level_is_refused_with_its_file_and_field(string from, string to, string field, string reason)
    {
        var (host, dir) = Resources(GoodLevel.Replace(from, to, StringComparison.Ordinal));
        using (host)
        {
            var ex = Assert.Throws<AssetLoadException>(() => host.World.Resources.Load<Level>("Levels/Level"));
            Assert.Contains("Level.json", ex.Message, StringComparison.Ordinal);
            if (field.Length > 0)
                Assert.Equal(field, ex.Field);
            Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
            // The error must also carry a line, so that a mistake can be found in the file.
            Assert.NotNull(ex.Line);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Two rows depend on another value: the name must match the file name Broken, and a hit time
    /// of 1.5 lies beyond the attack length of 1. An empty field marks the row that must load.
    /// </summary>
    [Theory]
    [InlineData("\"health\": 5", "\"health\": -5", "enemyData.health")]
    [InlineData("\"name\": \"Broken\"", "\"name\": \"Other\"", "enemyData.name")]
    [InlineData("\"#123456\"", "\"teal\"", "look.color")]
    [InlineData("\"attackHitTime\": 0.5", "\"attackHitTime\": 1.5", "attackHitTime")]
    [InlineData("\"Block\"", "\"Blob\"", "look.silhouette")]
    [InlineData("{ \"boss\"", "{ \"boss\" ", "")] // still valid: a control case that must load
    public void A_broken_enemy_type_is_left_out_with_a_clear_message_and_the_others_still_load(string from, string to, string field)
    {
        // The name goes in first, because the second row's search text already contains "Broken".
        string broken = GoodEnemy.Replace("NAME", "Broken", StringComparison.Ordinal).Replace(from, to, StringComparison.Ordinal);
        var (host, dir) = Resources(GoodLevel, ("Broken", broken));
        using (host)
        {
            var templates = host.World.Resources.LoadAll<Enemy>(LevelContent.EnemiesFolder);
            var names = templates.Select(t => t.Name).ToArray();
            if (field.Length == 0)
            {
                Assert.Equal(["Boss", "Broken", "Good"], names);
            }
            else
            {
                // LoadAll does not throw for the bad type, unlike the load of a single broken
                // level; it returns the remaining two.
                Assert.Equal(["Boss", "Good"], names);
                // Exactly one error is expected, so a broken file may not be reported twice or
                // drag down another.
                var error = Assert.Single(host.World.Log.Recent.Lines(), l => l.Level == LogLevel.Error).Text;
                Assert.Contains("Broken.json", error, StringComparison.Ordinal);
                Assert.Contains("'" + field + "'", error, StringComparison.Ordinal);
                // The level that names only good types still loads.
                Assert.Single(host.World.Resources.Load<Level>("Levels/Level").enemies);
            }
        }
        Directory.Delete(dir, true);
    }
}

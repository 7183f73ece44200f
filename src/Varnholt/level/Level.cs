using System.Text.Json.Serialization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Data;
using Varnholt.Engine;
using Varnholt.Upgrades;

namespace Varnholt.LevelManagement;

/// <summary>
/// One level: the enemy types it sends and its boss, how far apart the enemies arrive from wave to wave, how much
/// tougher they are, and the starting values of the four upgrade tracks. Read-only at run time. In JSON the enemy
/// types are named; the names resolve to the templates under "Enemies" when the asset loads.
/// </summary>
public sealed class Level : DataAsset, IAssetLoaded
{
    /// <summary>Resource folder of the level assets.</summary>
    public const string Folder = "Levels";

    /// <summary>The editor's limit of the tolerance.</summary>
    public const float MaxIntervalTolerancePercentage = 80f;

    // Enemy

    /// <summary>Factor on an enemy type's health when an enemy's health model is built.</summary>
    [JsonInclude]
    public float levelHPMultiplier = 1f;

    /// <summary>Regular enemy types, in the order that indexes the spawn weights.</summary>
    [JsonIgnore]
    public Enemy[] enemies = [];

    /// <summary>Boss types; the boss wave sends the first.</summary>
    [JsonIgnore]
    public Enemy[] bossEnemies = [];

    [JsonInclude]
    [JsonPropertyName("enemies")]
    internal string[] enemyNames = [];

    [JsonInclude]
    [JsonPropertyName("bossEnemies")]
    internal string[] bossEnemyNames = [];

    // Interval

    /// <summary>Seconds between two arrivals before the curve and the tolerance apply.</summary>
    [JsonInclude]
    internal float baseInterval = 2f;

    /// <summary>Interval in percent of the base interval, by wave index.</summary>
    [JsonInclude]
    public AnimationCurve intervalDecreaseCurve = new();

    /// <summary>Largest random deviation of an interval, in percent (0 to 80).</summary>
    [JsonInclude]
    internal float intervalTolerancePercentage = 10f;

    // Upgrades

    [JsonInclude]
    public Upgrade incomeUpgrade = new();

    [JsonInclude]
    public Upgrade damageUpgrade = new();

    [JsonInclude]
    public Upgrade attackSpeedUpgrade = new();

    [JsonInclude]
    public Upgrade cannonUpgrade = new();

    [JsonConstructor]
    public Level()
    {
    }

    /// <summary>A level built in code (fixtures, tools); the upgrade templates keep their defaults unless set afterwards.</summary>
    public Level(Enemy[] enemies, Enemy[] bossEnemies, float baseInterval, AnimationCurve intervalDecreaseCurve, float intervalTolerancePercentage,
        float levelHPMultiplier = 1f)
    {
        this.enemies = enemies;
        this.bossEnemies = bossEnemies;
        this.baseInterval = baseInterval;
        this.intervalDecreaseCurve = intervalDecreaseCurve;
        this.intervalTolerancePercentage = intervalTolerancePercentage;
        this.levelHPMultiplier = levelHPMultiplier;
    }

    public float BaseInterval => baseInterval;

    /// <summary>Whether <paramref name="enemyName"/> names one of this level's boss types.</summary>
    public bool IsBossType(string enemyName)
    {
        foreach (var boss in bossEnemies)
        {
            if (string.Equals(boss.enemyData.name, enemyName, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public float IntervalTolerancePercentage => intervalTolerancePercentage;

    /// <summary>A new uniform draw from [0, tolerance], both ends included, from the world's shared <paramref name="random"/>.</summary>
    public float IntervalTolerance(RandomSource random) => random.Range(0f, intervalTolerancePercentage);

    /// <summary>
    /// Seconds until the next arrival: the base interval, spread by the tolerance, times the curve's percentage; the
    /// draws come from the world's shared <paramref name="random"/>.
    /// </summary>
    public float CalculatedInterval(int waveIndex, RandomSource random)
    {
        // The tolerance is drawn before the sign; the float order is part of the design.
        float t = IntervalTolerance(random);
        float s = HelpersStatic.PlusMinus(random);
        float c = intervalDecreaseCurve.Evaluate((float)waveIndex);
        float p = t * s;
        p *= 0.01f;
        p += 1f;
        float r = baseInterval * p;
        r *= c;
        r *= 0.01f;
        return r;
    }

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        FieldCheck.Range(context, nameof(levelHPMultiplier), levelHPMultiplier, DataRanges.LevelHPMultiplier);
        FieldCheck.Range(context, nameof(baseInterval), baseInterval, DataRanges.BaseInterval);
        FieldCheck.Curve(context, nameof(intervalDecreaseCurve), intervalDecreaseCurve, DataRanges.IntervalPercent);
        FieldCheck.Range(context, nameof(intervalTolerancePercentage), intervalTolerancePercentage, DataRanges.IntervalTolerancePercentage);
        foreach (var (track, coefficient, maxLevel) in DataRanges.Tracks)
            CheckUpgrade(context, Track(track), track, coefficient, maxLevel);
        enemies = Resolve(context, enemyNames, "enemies", boss: false);
        bossEnemies = Resolve(context, bossEnemyNames, "bossEnemies", boss: true);
        CheckEveryWaveSendsSomeone(context);
    }

    private Upgrade? Track(string name) => name switch
    {
        nameof(incomeUpgrade) => incomeUpgrade,
        nameof(damageUpgrade) => damageUpgrade,
        nameof(attackSpeedUpgrade) => attackSpeedUpgrade,
        nameof(cannonUpgrade) => cannonUpgrade,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not an upgrade track of a level"),
    };

    private static void CheckUpgrade(AssetLoadContext context, Upgrade? upgrade, string field, DataRange coefficient, DataRange maxLevel)
    {
        if (upgrade is null)
            throw context.Fail(field, "is missing");
        FieldCheck.Range(context, field + "." + nameof(Upgrade.BASE_COST), upgrade.BASE_COST, DataRanges.BaseCost);
        FieldCheck.Range(context, field + "." + nameof(Upgrade.BASE_COST_COEFFICIENT), upgrade.BASE_COST_COEFFICIENT, DataRanges.BaseCostCoefficient);
        FieldCheck.Range(context, field + "." + nameof(Upgrade.MULTIPLIER_COEFFICIENT), upgrade.MULTIPLIER_COEFFICIENT, coefficient);
        FieldCheck.Range(context, field + "." + nameof(Upgrade.MAX_LEVEL), upgrade.MAX_LEVEL, maxLevel);
        if (upgrade.Level != 0)
            throw context.Fail(field + ".Level", "a template starts at level 0");
    }

    /// <summary>
    /// With no regular type of weight 1 or more at a wave, the draw would send the first type all wave long: that is
    /// a mistake in the weights, not a design.
    /// </summary>
    private void CheckEveryWaveSendsSomeone(AssetLoadContext context)
    {
        for (int wave = FieldCheck.FirstWave; wave <= FieldCheck.LastWave; wave++)
        {
            bool drawn = false;
            foreach (var e in enemies)
                drawn |= e.enemyData.SpawnPercentageCurveByWaveIndex.Evaluate(wave) >= 1f;
            if (!drawn)
                throw context.Fail("enemies", $"no type of the level has a spawn weight of 1 or more at wave {wave}");
        }
    }

    /// <summary>
    /// The templates named by the level; a level sends at least one type of each kind, regular types among its enemies
    /// and boss types among its bosses.
    /// </summary>
    private static Enemy[] Resolve(AssetLoadContext context, string[]? names, string field, bool boss)
    {
        if (names is null || names.Length == 0)
            throw context.Fail(field, "needs at least one enemy type");
        var result = new Enemy[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            string name = names[i];
            var template = string.IsNullOrEmpty(name) ? null : context.Store.TryLoad<Enemy>(LevelContent.EnemiesFolder + "/" + name);
            if (template is null)
                throw context.Fail($"{field}[{i}]", $"no enemy type \"{name}\" under \"{LevelContent.EnemiesFolder}\"");
            // Templates built in code (fixtures) have no data file to say what they are.
            var definition = context.Store.TryLoad<EnemyDefinition>(LevelContent.EnemyDataFolder + "/" + name);
            if (definition is not null && definition.boss != boss)
            {
                throw context.Fail($"{field}[{i}]", boss
                    ? $"\"{name}\" is not a boss (its file says \"boss\": false); the boss wave sends the first of bossEnemies"
                    : $"\"{name}\" is a boss; bosses come alone at the boss wave and belong under bossEnemies");
            }
            result[i] = template;
        }
        return result;
    }
}

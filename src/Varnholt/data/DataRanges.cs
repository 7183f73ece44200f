using Varnholt.Combat;

namespace Varnholt.Data;

/// <summary>One numeric field of a kind of data file and the range it is held to.</summary>
/// <param name="Asset">The kind of file: its folder or resource path under Resources ("Levels", "Game Settings").</param>
/// <param name="Field">The field's path in the file; "keys[]" stands for every key of a curve.</param>
/// <param name="MaxField">When set, the upper end is that field's value in the same file rather than <see cref="DataRange.Max"/>.</param>
/// <param name="Whole">The field holds a whole number.</param>
public sealed record DataField(string Asset, string Field, DataRange Range, string? MaxField = null, bool Whole = false);

/// <summary>
/// The range of every numeric field of the game's data files: what a playable game needs (a frame budget, a level that
/// can be won, no enemy sent every frame), wide enough for tuning. The loaders check their fields against these, and
/// docs/levels.md gives each with its reason; a test keeps the two the same.
/// </summary>
public static class DataRanges
{
    public const string SettingsAsset = "Game Settings";
    public const string LevelAsset = "Levels";
    public const string EnemyAsset = "Enemies/Data";
    public const string WeaponAsset = "Weapons";
    public const string MeteorAsset = "Meteor";
    public const string AdsAsset = "Ads";

    // Game settings
    public static readonly DataRange StartingGold = new(0, 1_000_000, "gold");
    public static readonly DataRange BoostTime = new(0.1, 18, "s");
    public static readonly DataRange IntervalBoostMultiplier = new(1, 3, "×");
    public static readonly DataRange WaveWaitTime = new(0.1, 30, "s");
    public static readonly DataRange EnemyBoostedMovementMultiplier = new(1, 5, "×");

    // Levels
    public static readonly DataRange LevelHPMultiplier = new(0.1, 10, "×");
    public static readonly DataRange BaseInterval = new(0.5, 4.5, "s");
    public static readonly DataRange IntervalPercent = new(20, 400, "%");
    public static readonly DataRange IntervalTolerancePercentage = new(0, LevelManagement.Level.MaxIntervalTolerancePercentage, "%");
    public static readonly DataRange BaseCost = new(1, 1_000_000, "gold");
    public static readonly DataRange BaseCostCoefficient = new(1, 5, "×");
    public static readonly DataRange IncomeCoefficient = new(0, 10, "× bounty");
    public static readonly DataRange DamageCoefficient = new(0, 1000, "damage");
    public static readonly DataRange AttackSpeedCoefficient = new(0, 20, "× speed");
    public static readonly DataRange CannonCoefficient = new(0, 10);
    public static readonly DataRange MaxLevel = new(1, int.MaxValue);
    public static readonly DataRange CannonMaxLevel = new(1, TurretFactory.Angles.Length, "levels");

    // Curves: key times are wave indices; the game reads a curve at waves 1 to 19 only.
    public static readonly DataRange CurveKeyTime = new(0, 100);
    public static readonly DataRange CurveTangent = DataRange.AnyNumber();

    // Enemy types
    public static readonly DataRange EnemyHealth = new(0.1, 5000);
    public static readonly DataRange EnemyDamage = new(0, 100);
    public static readonly DataRange MovementSpeed = new(0.25, 20, "units/s");
    public static readonly DataRange BoostSpeedMultiplier = new(EnemyDefinition.MinBoostSpeedMultiplier, EnemyDefinition.MaxBoostSpeedMultiplier, "×");
    public static readonly DataRange DeathBountyGold = new(0, 10_000, "gold");
    public static readonly DataRange SpawnWaveBound = new(0, EnemyDefinition.MaxWaveBound);
    public static readonly DataRange SpawnWeight = new(0, 10_000);
    public static readonly DataRange LookHeight = new(0.3, 8, "units");
    public static readonly DataRange LookWidth = new(0.2, 4, "units");
    public static readonly DataRange AttackLength = new(0.2, 10, "s");

    // Weapons
    public static readonly DataRange WeaponDamage = new(0.1, 1000);
    public static readonly DataRange AttackSpeed = new(0.1, 20, "×");
    public static readonly DataRange ProjectileVelocity = new(5, 1000, "units/s");

    // The meteor
    public static readonly DataRange MeteorDamage = new(0.1, 1000);

    // Ads configuration (the shipped file and the data folder's override)
    public static readonly DataRange LoadLatencySeconds = new(0, 30, "s");
    public static readonly DataRange Share = new(0, 1);
    public static readonly DataRange FailFirstLoads = new(0, 10, "loads");
    public static readonly DataRange AdDurationSeconds = new(1, 30, "s");
    public static readonly DataRange CloseAfterSeconds = new(0, 30, "s");
    public static readonly DataRange InterstitialCapSeconds = new(0, 3600, "s");

    /// <summary>The four upgrade tracks of a level and the range of each one's effect per level.</summary>
    public static readonly (string Track, DataRange Coefficient, DataRange MaxLevel)[] Tracks =
    [
        ("incomeUpgrade", IncomeCoefficient, MaxLevel),
        ("damageUpgrade", DamageCoefficient, MaxLevel),
        ("attackSpeedUpgrade", AttackSpeedCoefficient, MaxLevel),
        ("cannonUpgrade", CannonCoefficient, CannonMaxLevel),
    ];

    /// <summary>Every numeric field of every kind of data file, in the order of the documentation's table.</summary>
    public static IReadOnlyList<DataField> All { get; } = BuildAll().ToArray();

    private static List<DataField> BuildAll()
    {
        var all = new List<DataField>
        {
            new(SettingsAsset, "StartingGold", StartingGold),
            new(SettingsAsset, "BoostTime", BoostTime),
            new(SettingsAsset, "IntervalBoostMultiplier", IntervalBoostMultiplier),
            new(SettingsAsset, "WaveWaitTime", WaveWaitTime),
            new(SettingsAsset, "EnemyBoostedMovementMultiplier", EnemyBoostedMovementMultiplier),
            new(LevelAsset, "levelHPMultiplier", LevelHPMultiplier),
            new(LevelAsset, "baseInterval", BaseInterval),
            new(LevelAsset, "intervalDecreaseCurve.keys[].value", IntervalPercent),
        };
        AddCurveKeys(all, LevelAsset, "intervalDecreaseCurve");
        all.Add(new(LevelAsset, "intervalTolerancePercentage", IntervalTolerancePercentage));
        foreach (var (track, coefficient, maxLevel) in Tracks)
        {
            all.Add(new(LevelAsset, track + ".BASE_COST", BaseCost));
            all.Add(new(LevelAsset, track + ".BASE_COST_COEFFICIENT", BaseCostCoefficient));
            all.Add(new(LevelAsset, track + ".MULTIPLIER_COEFFICIENT", coefficient));
            all.Add(new(LevelAsset, track + ".MAX_LEVEL", maxLevel, Whole: true));
        }
        all.AddRange(
        [
            new(EnemyAsset, "enemyData.health", EnemyHealth),
            new(EnemyAsset, "enemyData.damage", EnemyDamage),
            new(EnemyAsset, "enemyData.movementSpeed", MovementSpeed),
            new(EnemyAsset, "enemyData.boostSpeedMultiplier", BoostSpeedMultiplier),
            new(EnemyAsset, "enemyData.deathBountyGold", DeathBountyGold),
            new(EnemyAsset, "enemyData.minSpawnWaveIndex", SpawnWaveBound, Whole: true),
            new(EnemyAsset, "enemyData.maxSpawnWaveIndex", SpawnWaveBound, Whole: true),
            new(EnemyAsset, "enemyData.SpawnPercentageCurveByWaveIndex.keys[].value", SpawnWeight),
        ]);
        AddCurveKeys(all, EnemyAsset, "enemyData.SpawnPercentageCurveByWaveIndex");
        all.AddRange(
        [
            new(EnemyAsset, "look.height", LookHeight),
            new(EnemyAsset, "look.width", LookWidth),
            new(EnemyAsset, "attackLength", AttackLength),
            new(EnemyAsset, "attackHitTime", new DataRange(0, AttackLength.Max, "s"), MaxField: "attackLength"),
            new(WeaponAsset, "damage", WeaponDamage),
            new(WeaponAsset, "defaultAttackSpeed", AttackSpeed),
            new(WeaponAsset, "boostedAttackSpeed", AttackSpeed),
            new(WeaponAsset, "projectileVelocity", ProjectileVelocity),
            new(MeteorAsset, "damage", MeteorDamage),
            new(AdsAsset, "LoadLatencySeconds", LoadLatencySeconds),
            new(AdsAsset, "FillRate", Share),
            new(AdsAsset, "FailFirstLoads", FailFirstLoads, Whole: true),
            new(AdsAsset, "DisplayFailureRate", Share),
            new(AdsAsset, "AdDurationSeconds", AdDurationSeconds),
            new(AdsAsset, "CloseAfterSeconds", CloseAfterSeconds),
            new(AdsAsset, "InterstitialCapSeconds", InterstitialCapSeconds),
        ]);
        return all;
    }

    private static void AddCurveKeys(List<DataField> all, string asset, string curve)
    {
        all.Add(new(asset, curve + ".keys[].time", CurveKeyTime));
        all.Add(new(asset, curve + ".keys[].inTangent", CurveTangent));
        all.Add(new(asset, curve + ".keys[].outTangent", CurveTangent));
    }
}

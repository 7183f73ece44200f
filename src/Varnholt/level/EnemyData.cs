using System.Text.Json.Serialization;
using Varnholt.Engine;

namespace Varnholt.LevelManagement;

/// <summary>
/// The tunables of one enemy type. Each enemy template holds one, and every clone gets its own copy, so the boost
/// factor an enemy writes into its record stays with that enemy.
/// </summary>
[Serializable]
public sealed class EnemyData : DataRecord
{
    /// <summary>Name of the type; the key of its pool and the object name of its template.</summary>
    [JsonInclude]
    public string name = "";

    /// <summary>Base health, multiplied by the level's health multiplier.</summary>
    [JsonInclude]
    public float health;

    /// <summary>Damage of one melee hit on the hero.</summary>
    [JsonInclude]
    public float damage;

    /// <summary>Running speed in units per second.</summary>
    [JsonInclude]
    public float movementSpeed;

    /// <summary>Running-speed factor during a boost (1 to 5); replaced by the global factor once the enemy is active.</summary>
    [JsonInclude]
    public float boostSpeedMultiplier;

    /// <summary>Gold paid when an enemy of this type dies.</summary>
    [JsonInclude]
    public float deathBountyGold;

    // The two wave bounds only feed CanSpawn; which type arrives is decided by the spawn weights.
    [JsonInclude]
    public int minSpawnWaveIndex;

    [JsonInclude]
    public int maxSpawnWaveIndex = 31;

    /// <summary>Spawn weight as a function of the wave index; the wave machine truncates it to a whole number.</summary>
    [JsonInclude]
    [field: SerializeField]
    public AnimationCurve SpawnPercentageCurveByWaveIndex { get; internal set; } = new();

    [JsonConstructor]
    public EnemyData()
    {
    }

    /// <summary>A record with the given record's type values and spawn curve; the boost factor and the wave bounds start at their defaults.</summary>
    public EnemyData(EnemyData enemyData)
    {
        ArgumentNullException.ThrowIfNull(enemyData);
        name = enemyData.name;
        health = enemyData.health;
        damage = enemyData.damage;
        movementSpeed = enemyData.movementSpeed;
        deathBountyGold = enemyData.deathBountyGold;
        SpawnPercentageCurveByWaveIndex = enemyData.SpawnPercentageCurveByWaveIndex;
    }

    /// <summary>A record built in code (fixtures, tools).</summary>
    public EnemyData(string name, float health, float damage, float movementSpeed, float deathBountyGold, AnimationCurve spawnCurve,
        float boostSpeedMultiplier = 1f)
    {
        this.name = name;
        this.health = health;
        this.damage = damage;
        this.movementSpeed = movementSpeed;
        this.deathBountyGold = deathBountyGold;
        this.boostSpeedMultiplier = boostSpeedMultiplier;
        SpawnPercentageCurveByWaveIndex = spawnCurve;
    }

    /// <summary>Inside the open wave bounds, or else wherever the spawn curve is above 0.</summary>
    public bool CanSpawn(int waveIndex)
    {
        if (minSpawnWaveIndex < waveIndex && waveIndex < maxSpawnWaveIndex)
            return true;
        return SpawnPercentageCurveByWaveIndex.Evaluate(waveIndex) > 0f;
    }
}

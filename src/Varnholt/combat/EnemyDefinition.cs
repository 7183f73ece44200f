using System.Text.Json.Serialization;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Combat;

/// <summary>
/// The data asset of one enemy type under "Enemies": its tunables, whether it is a boss, its look and the timing of
/// its attack swing. The template object registered under the same path is built from it in code.
/// </summary>
public sealed class EnemyDefinition : DataAsset, IAssetLoaded
{
    public const float MinBoostSpeedMultiplier = 1f;
    public const float MaxBoostSpeedMultiplier = 5f;
    public const int MaxWaveBound = 31;

    [JsonInclude]
    public EnemyData enemyData = new();

    /// <summary>Sent alone at the boss wave rather than drawn by weight.</summary>
    [JsonInclude]
    public bool boss;

    [JsonInclude]
    public LookData look = new();

    /// <summary>Seconds of the first attack swing; the second swing is <see cref="HeavySwingFactor"/> times as long.</summary>
    [JsonInclude]
    public float attackLength = 1f;

    /// <summary>Seconds into the swing at which the blow lands.</summary>
    [JsonInclude]
    public float attackHitTime = 0.5f;

    /// <summary>The second attack is a slower, heavier swing with its blow at the same point of the motion.</summary>
    public const float HeavySwingFactor = 1.25f;

    /// <summary>The look's colour; white when it cannot be read (the loader rejects such a file).</summary>
    [JsonIgnore]
    public Color Color => Color.TryFromHex(look?.color, out var c) ? c : Color.White;

    /// <summary>Shape, colour and size in JSON.</summary>
    public sealed class LookData
    {
        [JsonInclude]
        public EnemySilhouette silhouette;

        [JsonInclude]
        public string color = "#FFFFFF";

        [JsonInclude]
        public float height = 1.6f;

        [JsonInclude]
        public float width = 0.9f;
    }

    void IAssetLoaded.OnLoaded(AssetLoadContext context)
    {
        var data = enemyData ?? throw context.Fail(nameof(enemyData), "is missing");
        string expected = System.IO.Path.GetFileName(context.Path);
        if (!string.Equals(data.name, expected, StringComparison.Ordinal))
            throw context.Fail("enemyData.name", $"must equal the file's name \"{expected}\": pools and templates are found by it");
        RequirePositive(context, data.health, "enemyData.health");
        RequireAtLeastZero(context, data.damage, "enemyData.damage");
        RequirePositive(context, data.movementSpeed, "enemyData.movementSpeed");
        RequireAtLeastZero(context, data.deathBountyGold, "enemyData.deathBountyGold");
        if (!(data.boostSpeedMultiplier >= MinBoostSpeedMultiplier && data.boostSpeedMultiplier <= MaxBoostSpeedMultiplier))
            throw context.Fail("enemyData.boostSpeedMultiplier", "must be a factor from 1 to 5");
        if (data.minSpawnWaveIndex is < 0 or > MaxWaveBound)
            throw context.Fail("enemyData.minSpawnWaveIndex", "must be a wave index from 0 to 31");
        if (data.maxSpawnWaveIndex is < 0 or > MaxWaveBound)
            throw context.Fail("enemyData.maxSpawnWaveIndex", "must be a wave index from 0 to 31");
        if (data.SpawnPercentageCurveByWaveIndex is null || data.SpawnPercentageCurveByWaveIndex.Length == 0)
            throw context.Fail("enemyData.SpawnPercentageCurveByWaveIndex", "needs at least one key");
        var lookData = look ?? throw context.Fail(nameof(look), "is missing");
        if (!Color.TryFromHex(lookData.color, out _))
            throw context.Fail("look.color", $"\"{lookData.color}\" is not a colour: expected #RRGGBB or #RRGGBBAA");
        RequirePositive(context, lookData.height, "look.height");
        RequirePositive(context, lookData.width, "look.width");
        RequirePositive(context, attackLength, nameof(attackLength));
        if (!(attackHitTime >= 0f && attackHitTime <= attackLength))
            throw context.Fail(nameof(attackHitTime), "must lie within the swing, from 0 to attackLength");
    }

    private static void RequirePositive(AssetLoadContext context, float value, string field)
    {
        if (!(value > 0f) || !float.IsFinite(value))
            throw context.Fail(field, "must be a number above 0");
    }

    private static void RequireAtLeastZero(AssetLoadContext context, float value, string field)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw context.Fail(field, "must be a number of at least 0");
    }
}

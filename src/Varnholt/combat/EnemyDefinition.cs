using System.Text.Json.Serialization;
using Varnholt.Data;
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
        FieldCheck.Range(context, "enemyData.health", data.health, DataRanges.EnemyHealth);
        FieldCheck.Range(context, "enemyData.damage", data.damage, DataRanges.EnemyDamage);
        FieldCheck.Range(context, "enemyData.movementSpeed", data.movementSpeed, DataRanges.MovementSpeed);
        FieldCheck.Range(context, "enemyData.boostSpeedMultiplier", data.boostSpeedMultiplier, DataRanges.BoostSpeedMultiplier);
        FieldCheck.Range(context, "enemyData.deathBountyGold", data.deathBountyGold, DataRanges.DeathBountyGold);
        FieldCheck.Range(context, "enemyData.minSpawnWaveIndex", data.minSpawnWaveIndex, DataRanges.SpawnWaveBound);
        FieldCheck.Range(context, "enemyData.maxSpawnWaveIndex", data.maxSpawnWaveIndex, DataRanges.SpawnWaveBound);
        const string curveField = "enemyData.SpawnPercentageCurveByWaveIndex";
        var curve = data.SpawnPercentageCurveByWaveIndex;
        FieldCheck.Curve(context, curveField, curve, DataRanges.SpawnWeight);
        // The wave machine truncates a weight to a whole number: below 1 the type is not drawn that wave.
        int drawnAt = 0;
        for (int wave = FieldCheck.FirstWave; wave <= FieldCheck.LastWave && drawnAt == 0; wave++)
        {
            if (curve.Evaluate(wave) >= 1f)
                drawnAt = wave;
        }
        if (boss && drawnAt > 0)
            throw context.Fail(curveField, $"a boss is sent alone at the boss wave, never drawn by weight, but its weight is 1 or more at wave {drawnAt}");
        if (!boss && drawnAt == 0)
            throw context.Fail(curveField, $"a regular type needs a weight of 1 or more at some wave from {FieldCheck.FirstWave} to {FieldCheck.LastWave}, or it is never sent");

        var lookData = look ?? throw context.Fail(nameof(look), "is missing");
        if (!Color.TryFromHex(lookData.color, out _))
            throw context.Fail("look.color", $"\"{lookData.color}\" is not a colour: expected #RRGGBB or #RRGGBBAA");
        FieldCheck.Range(context, "look.height", lookData.height, DataRanges.LookHeight);
        FieldCheck.Range(context, "look.width", lookData.width, DataRanges.LookWidth);
        FieldCheck.Range(context, nameof(attackLength), attackLength, DataRanges.AttackLength);
        if (!(attackHitTime >= 0f && attackHitTime <= attackLength))
        {
            throw context.Fail(nameof(attackHitTime),
                $"must be from 0 to attackLength ({DataRange.Number(attackLength)} s), not {DataRange.Number(attackHitTime)}: the blow lands within the swing");
        }
    }
}

using System.Text.Json.Serialization;
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Upgrades;

/// <summary>
/// One upgrade track: prices grow geometrically with the level (single precision throughout, floored), the effect
/// (<see cref="Multiplier"/>) linearly. Shared by reference between the manager, the save record and its button.
/// </summary>
[Serializable]
public sealed class Upgrade : DataRecord
{
    [JsonInclude]
    public float BASE_COST = 100f;

    [JsonInclude]
    public float BASE_COST_COEFFICIENT = 1.2f;

    [JsonInclude]
    public float MULTIPLIER_COEFFICIENT = 1f;

    [JsonInclude]
    public int MAX_LEVEL = int.MaxValue;

    // Templates always start at level 0; the level is stored in the save file only.
    [JsonIgnore]
    public int Level { get; private set; }

    [field: NonSerialized]
    public event Action<UpgradeArgs>? OnLevelChanged;

    public Upgrade()
    {
    }

    /// <summary>A fresh track from a template: its tunables, level 0, no listeners.</summary>
    public Upgrade(Upgrade upgrade)
    {
        BASE_COST = upgrade.BASE_COST;
        BASE_COST_COEFFICIENT = upgrade.BASE_COST_COEFFICIENT;
        MULTIPLIER_COEFFICIENT = upgrade.MULTIPLIER_COEFFICIENT;
        MAX_LEVEL = upgrade.MAX_LEVEL;
        Level = 0;
    }

    /// <summary>A track with the given values, as read back from the save file.</summary>
    internal Upgrade(float baseCost, float baseCostCoefficient, float multiplierCoefficient, int maxLevel, int level)
    {
        BASE_COST = baseCost;
        BASE_COST_COEFFICIENT = baseCostCoefficient;
        MULTIPLIER_COEFFICIENT = multiplierCoefficient;
        MAX_LEVEL = maxLevel;
        Level = level;
    }

    /// <summary>Price of the next level.</summary>
    public double Cost => MathF.Floor(BASE_COST * MathF.Pow(BASE_COST_COEFFICIENT, (float)Level));

    /// <summary>Current effect of the track.</summary>
    public float Multiplier => MultiplierAt(Level);

    /// <summary>The effect the track has at <paramref name="level"/>.</summary>
    public float MultiplierAt(int level) => MULTIPLIER_COEFFICIENT * (float)level;

    /// <summary>The next level is affordable (gold equal to the price is enough) and allowed.</summary>
    public bool CanUpgrade => GameManager.Gold >= Cost && Level < MAX_LEVEL;

    public bool IsLevelMax => Level == MAX_LEVEL;

    /// <summary>Buys one level if <see cref="CanUpgrade"/>: the gold is lowered first, then the level rises.</summary>
    public void IncreaseLevel()
    {
        if (!CanUpgrade)
            return;
        GameManager.instance!.DecreaseGold(Cost);
        Level += 1;
        OnLevelChanged?.Invoke(new UpgradeArgs(Cost, Level, MultiplierAt(Level), MAX_LEVEL));
    }

    public void SetMaxLevel(int value) => MAX_LEVEL = value;

    /// <summary>Listeners currently subscribed (for leak checks).</summary>
    internal int ListenerCount => OnLevelChanged?.GetInvocationList().Length ?? 0;

    /// <summary>A track's state after a change of level.</summary>
    public readonly struct UpgradeArgs(double cost, int level, float multiplier, int maxLevel)
    {
        public readonly double cost = cost;
        public readonly int level = level;
        public readonly float multiplier = multiplier;
        public readonly int maxLevel = maxLevel;
    }
}

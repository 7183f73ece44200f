using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Autoplay;

/// <summary>
/// Which upgrade the built-in player saves for: the one that adds the most fire power per gold, as a player who has
/// read the buttons would reckon it. Fire power is shots a second times damage, of the hero and of each cannon; a
/// cannon counts for less than its shots since it only reaches enemies close to the hero. Income counts as the fire
/// power its extra gold will buy over the waves still to come, so it pays early in a level and not at the end.
/// It saves for the best buy rather than taking whatever it can pay now: in trials over many seeds, saving up won
/// more levels than buying early, also with a hurt hero.
/// </summary>
public class PurchasePolicy
{
    public float HeroDamage { get; init; } = 5f;

    public float TurretDamage { get; init; } = 3f;

    /// <summary>A cannon's shots a second at the normal rate, relative to the hero's one.</summary>
    public float TurretShotRate { get; init; } = 0.8f;

    /// <summary>Share of the battle a cannon takes part in (its lock distance is short).</summary>
    public float TurretReach { get; init; } = 0.6f;

    /// <summary>Rate factor of the attacks while the player keeps the boost up by tapping.</summary>
    public float BoostedRate { get; init; } = 2f;

    /// <summary>The track to save for; none when every track is at its maximum. Other policies (balance runs) override it.</summary>
    public virtual UpgradeChoice Choose(Upgrade? income, Upgrade? damage, Upgrade? attackSpeed, Upgrade? cannon, int waveIndex)
    {
        float d = damage?.Multiplier ?? 0f;
        float rate = BoostedRate + (attackSpeed?.Multiplier ?? 0f);
        int cannons = cannon?.Level ?? 0;
        float turretShare = TurretShotRate * TurretReach;
        float power = rate * ((HeroDamage + d) + cannons * turretShare * (TurretDamage + d));

        var best = UpgradeChoice.None;
        double bestValue = 0;
        Consider(UpgradeChoice.Damage, damage, rate * (1f + cannons * turretShare) * Step(damage));
        Consider(UpgradeChoice.AttackSpeed, attackSpeed, Step(attackSpeed) * ((HeroDamage + d) + cannons * turretShare * (TurretDamage + d)));
        Consider(UpgradeChoice.Cannon, cannon, rate * turretShare * (TurretDamage + d) * Step(cannon));
        const float lastWave = WaveManager.MAX_WAVE_COUNT - 1;
        float wavesLeft = Math.Max(0f, lastWave - waveIndex) / lastWave;
        Consider(UpgradeChoice.Income, income, power * Step(income) * wavesLeft);
        return best;

        void Consider(UpgradeChoice choice, Upgrade? upgrade, float gain)
        {
            if (upgrade is null || upgrade.Level >= upgrade.MAX_LEVEL || !(gain > 0f))
                return;
            double value = gain / Math.Max(1.0, upgrade.Cost);
            if (value > bestValue)
            {
                bestValue = value;
                best = choice;
            }
        }
    }

    /// <summary>What one more level adds to the track's effect.</summary>
    private static float Step(Upgrade? upgrade) => upgrade?.MULTIPLIER_COEFFICIENT ?? 0f;
}

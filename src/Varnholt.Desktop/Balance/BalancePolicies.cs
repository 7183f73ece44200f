using Varnholt.Autoplay;
using Varnholt.Upgrades;

namespace Varnholt.Desktop.Balance;

/// <summary>Never buys anything: what the level does to a player who only taps.</summary>
public sealed class NoPurchasePolicy : PurchasePolicy
{
    public override UpgradeChoice Choose(Upgrade? income, Upgrade? damage, Upgrade? attackSpeed, Upgrade? cannon, int waveIndex) =>
        UpgradeChoice.None;
}

/// <summary>Buys the cheapest upgrade the moment it is affordable, whatever it is.</summary>
public sealed class GreedyPolicy : PurchasePolicy
{
    public override UpgradeChoice Choose(Upgrade? income, Upgrade? damage, Upgrade? attackSpeed, Upgrade? cannon, int waveIndex)
    {
        var choice = UpgradeChoice.None;
        double best = double.PositiveInfinity;
        Consider(income, UpgradeChoice.Income, ref choice, ref best);
        Consider(damage, UpgradeChoice.Damage, ref choice, ref best);
        Consider(attackSpeed, UpgradeChoice.AttackSpeed, ref choice, ref best);
        Consider(cannon, UpgradeChoice.Cannon, ref choice, ref best);
        return choice;
    }

    private static void Consider(Upgrade? upgrade, UpgradeChoice which, ref UpgradeChoice choice, ref double best)
    {
        if (upgrade is null || upgrade.Level >= upgrade.MAX_LEVEL || !(upgrade.Cost < best))
            return;
        best = upgrade.Cost;
        choice = which;
    }
}

/// <summary>Buys one track only, each level of it as soon as it is affordable, and never any other.</summary>
public sealed class SingleTrackPolicy(UpgradeChoice track) : PurchasePolicy
{
    public UpgradeChoice Track { get; } = track;

    public override UpgradeChoice Choose(Upgrade? income, Upgrade? damage, Upgrade? attackSpeed, Upgrade? cannon, int waveIndex)
    {
        var upgrade = Track switch
        {
            UpgradeChoice.Income => income,
            UpgradeChoice.Damage => damage,
            UpgradeChoice.AttackSpeed => attackSpeed,
            UpgradeChoice.Cannon => cannon,
            _ => null,
        };
        return upgrade is not null && upgrade.Level < upgrade.MAX_LEVEL ? Track : UpgradeChoice.None;
    }
}

using Varnholt.Autoplay;

namespace Varnholt.Desktop.Balance;

/// <summary>One way of buying that the balance table plays: an id for the command line, its name in the table, a maker.</summary>
public sealed record BalancePolicy(string Id, string Name, Func<PurchasePolicy> Make)
{
    /// <summary>The policies of the one-track player: the table shows the best of them at each level.</summary>
    public const string SinglePrefix = "single: ";

    public bool IsSingleTrack => Name.StartsWith(SinglePrefix, StringComparison.Ordinal);

    public static readonly BalancePolicy None = new("none", "none", () => new NoPurchasePolicy());
    public static readonly BalancePolicy Greedy = new("greedy", "greedy", () => new GreedyPolicy());
    public static readonly BalancePolicy Balanced = new("balanced", "balanced", () => new PurchasePolicy());

    public static readonly BalancePolicy[] All =
    [
        None,
        Greedy,
        Balanced,
        new("income", SinglePrefix + "income", () => new SingleTrackPolicy(UpgradeChoice.Income)),
        new("damage", SinglePrefix + "damage", () => new SingleTrackPolicy(UpgradeChoice.Damage)),
        new("attack-speed", SinglePrefix + "attack speed", () => new SingleTrackPolicy(UpgradeChoice.AttackSpeed)),
        new("cannon", SinglePrefix + "cannon", () => new SingleTrackPolicy(UpgradeChoice.Cannon)),
    ];

    public static BalancePolicy? Find(string id)
    {
        foreach (var p in All)
        {
            if (p.Id == id)
                return p;
        }
        return null;
    }
}

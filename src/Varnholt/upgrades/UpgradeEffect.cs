using System.Globalization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine.UI;

namespace Varnholt.Upgrades;

/// <summary>The four upgrade tracks.</summary>
public enum UpgradeKind
{
    Income,
    Damage,
    AttackSpeed,
    Cannon,
}

/// <summary>
/// What a track's next level buys, as its card shows it: the value now and after the purchase ("Damage 5 → 6"). The
/// values come from the functions the game itself reads the track through (the income factor of the gold gain, a
/// shot's damage, the attack clip's factor), so the card cannot say other than what a purchase does.
/// </summary>
public sealed class UpgradeEffect
{
    private TextFormat _next;
    private TextFormat _last;
    private int _formatMax = -1;

    private UpgradeEffect(UpgradeKind kind, TextFormat next, TextFormat last)
    {
        Kind = kind;
        _next = next;
        _last = last;
    }

    public UpgradeKind Kind { get; }

    /// <summary>The hero's weapon, for the damage and attack-speed tracks; the live hero's when none is given.</summary>
    public Weapon? Weapon { get; set; }

    /// <summary>The effect line of a track of <paramref name="kind"/>.</summary>
    public static UpgradeEffect For(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Income => new(kind, TextFormat.Parse("Gold ×{0:0.00} → ×{1:0.00}"), TextFormat.Parse("Gold ×{0:0.00} (max)")),
        UpgradeKind.Damage => new(kind, TextFormat.Parse("Damage {0:0.##} → {1:0.##}"), TextFormat.Parse("Damage {0:0.##} (max)")),
        UpgradeKind.AttackSpeed => new(kind, TextFormat.Parse("Attacks {0:0.0#}/s → {1:0.0#}/s"), TextFormat.Parse("Attacks {0:0.0#}/s (max)")),
        _ => new(kind, CannonFormat(int.MaxValue, false), CannonFormat(int.MaxValue, true)),
    };

    // The number of cannons a track allows is part of the text; made again only when a track with another maximum is bound.
    private static TextFormat CannonFormat(int maxLevel, bool last) => TextFormat.Parse(last
        ? string.Create(CultureInfo.InvariantCulture, $"Cannons {{0}} / {maxLevel}")
        : string.Create(CultureInfo.InvariantCulture, $"Cannons {{0}} → {{1}} / {maxLevel}"));

    /// <summary>The value the track gives at <paramref name="level"/>.</summary>
    public float ValueAt(Upgrade upgrade, int level)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        float multiplier = upgrade.MultiplierAt(level);
        var weapon = Weapon ?? (Hero.instance is { } hero && Engine.EngineObject.IsAlive(hero) ? hero.weapon : null);
        return Kind switch
        {
            UpgradeKind.Income => GameManager.IncomeFactor(multiplier),
            UpgradeKind.Damage => weapon?.ShotDamage(multiplier) ?? multiplier,
            // The attack clip plays at the factor times its own rate: shots a second outside a boost.
            UpgradeKind.AttackSpeed => (weapon?.AttackFactor(false, multiplier) ?? CombatAnimators.StartingAttackSpeedMultiplier + multiplier)
                / CombatAnimators.HeroAttackLength,
            _ => level,
        };
    }

    /// <summary>Writes the line for a track at <paramref name="level"/> of <paramref name="maxLevel"/> into <paramref name="text"/>.</summary>
    public void Write(Text text, Upgrade upgrade, int level, int maxLevel)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Kind == UpgradeKind.Cannon && maxLevel != _formatMax)
        {
            _formatMax = maxLevel;
            _next = CannonFormat(maxLevel, false);
            _last = CannonFormat(maxLevel, true);
        }
        float now = ValueAt(upgrade, level);
        if (level >= maxLevel)
        {
            text.SetFormat(CultureInfo.CurrentCulture, _last, Number(now));
            return;
        }
        text.SetFormat(CultureInfo.CurrentCulture, _next, Number(now), Number(ValueAt(upgrade, level + 1)));
    }

    // Cannons count whole turrets.
    private TextNumber Number(float value) => Kind == UpgradeKind.Cannon ? (int)value : value;
}

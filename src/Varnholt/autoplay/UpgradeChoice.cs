namespace Varnholt.Autoplay;

/// <summary>The upgrade track the built-in player wants to buy next.</summary>
public enum UpgradeChoice
{
    None = 0,
    Income,
    Damage,
    AttackSpeed,
    Cannon,
}

using System.Globalization;

namespace Varnholt.Combat;

/// <summary>Health and maximum health at the moment of a change.</summary>
public struct HealthChangeArgs
{
    public float health;
    public float maxHealth;

    public readonly float HealthRatio => health / maxHealth;

    public readonly string HealthString => health.ToString("F0", CultureInfo.CurrentCulture);

    public readonly string MaxHealthString => maxHealth.ToString("F0", CultureInfo.CurrentCulture);
}

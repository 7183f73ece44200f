using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// The enemy's calls into the world-space feedback and the particle pools, which arrive with later work. Each is set
/// by its owner when that owner becomes the scene's instance and cleared when it goes; until then the call does
/// nothing. The game scene sets all three.
/// </summary>
public static class EnemyHooks
{
    /// <summary>The health-bar pool: hands out a bar above an enemy and takes it back.</summary>
    public static IEnemyHealthBarPool? HealthBars;

    /// <summary>Height over the enemy's origin its hits' numbers are spawned at.</summary>
    public const float DamageNumberHeight = 1f;

    /// <summary>Spawns a floating damage number: world position, damage of the hit, transform to follow.</summary>
    public static Action<Vector3, float, Transform>? DamageNumberAt;

    /// <summary>Plays a death effect at a world position.</summary>
    public static Action<Vector3>? DeathEffectAt;

    /// <summary>Shows the gold a kill paid (after the income factor) where the enemy fell.</summary>
    public static Action<Vector3, double>? BountyPaidAt;

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState()
    {
        HealthBars = null;
        DamageNumberAt = null;
        DeathEffectAt = null;
        BountyPaidAt = null;
    }
}

/// <summary>A health bar hanging over one enemy from its first hit until its death.</summary>
public interface IEnemyHealthBar
{
    void OnTakeDamage(HealthChangeArgs changeArgs);
}

/// <summary>The pool of enemy health bars.</summary>
public interface IEnemyHealthBarPool
{
    /// <summary>A bar placed above <paramref name="parent"/> and opened with <paramref name="args"/>.</summary>
    IEnemyHealthBar Get(Transform parent, HealthChangeArgs args);

    void Release(IEnemyHealthBar bar);
}

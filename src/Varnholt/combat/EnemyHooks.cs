using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// A world's wiring from its enemies into the world-space feedback and the particle pools. Each is set by its owner
/// when that owner becomes the scene's instance and cleared when it goes; until then the call does nothing. The game
/// scene sets all three.
/// </summary>
public sealed class EnemyHooks
{
    private EnemyHooks()
    {
    }

    /// <summary>The hooks of <paramref name="world"/>.</summary>
    public static EnemyHooks Of(World world) => world.GetOrAddService(static _ => new EnemyHooks());

    /// <summary>The health-bar pool: hands out a bar above an enemy and takes it back.</summary>
    public IEnemyHealthBarPool? HealthBars { get; set; }

    /// <summary>Height over the enemy's origin its hits' numbers are spawned at.</summary>
    public const float DamageNumberHeight = 1f;

    /// <summary>Spawns a floating damage number: world position, damage of the hit, transform to follow.</summary>
    public Action<Vector3, float, Transform>? DamageNumberAt { get; set; }

    /// <summary>Plays a death effect at a world position.</summary>
    public Action<Vector3>? DeathEffectAt { get; set; }

    /// <summary>Shows the gold a kill paid (after the income factor) where the enemy fell.</summary>
    public Action<Vector3, double>? BountyPaidAt { get; set; }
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

using System.Numerics;
using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>A world's wiring from its projectiles into the particle pools; until the pooler sets it, the call does nothing.</summary>
public sealed class CombatHooks
{
    private CombatHooks()
    {
    }

    /// <summary>The hooks of <paramref name="world"/>.</summary>
    public static CombatHooks Of(World world) => world.GetOrAddService(static _ => new CombatHooks());

    /// <summary>Plays an explosion effect at a world position (a projectile's hit); the particle pooler fills it.</summary>
    public Action<Vector3>? ExplosionAt { get; set; }

    internal void SpawnExplosion(Vector3 position) => ExplosionAt?.Invoke(position);
}

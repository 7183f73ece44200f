using System.Numerics;

namespace Varnholt.Combat;

/// <summary>
/// Calls from combat into pieces that arrive with later work (the particle pools). Until they are wired, the calls
/// do nothing.
/// </summary>
public static class CombatHooks
{
    /// <summary>Plays an explosion effect at a world position (a projectile's hit); the particle pooler fills it.</summary>
    public static Action<Vector3>? ExplosionAt;

    internal static void SpawnExplosion(Vector3 position) => ExplosionAt?.Invoke(position);

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState() => ExplosionAt = null;
}

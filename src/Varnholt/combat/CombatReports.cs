using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// A world's reports of what combat did, for bookkeeping that must not change the fight (the level summary). Raised
/// after the hit has been resolved, so listeners see its outcome and cannot reorder its events.
/// </summary>
public sealed class CombatReports
{
    private CombatReports()
    {
    }

    /// <summary>The reports of <paramref name="world"/>.</summary>
    public static CombatReports Of(World world) => world.GetOrAddService(static _ => new CombatReports());

    public event Action<EnemyHit>? OnEnemyHit;

    internal void ReportHit(in EnemyHit hit) => OnEnemyHit?.Invoke(hit);
}

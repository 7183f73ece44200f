using Varnholt.Combat;
using Varnholt.Engine;

namespace Varnholt.Desktop.Bench;

/// <summary>Kills by source in a world while it listens: who the crowd dies to, as the combat reports tell it.</summary>
internal sealed class KillTally : IDisposable
{
    private readonly CombatReports _reports;
    private readonly Action<EnemyHit> _onHit;
    private readonly int[] _kills = new int[4];

    public KillTally(World world)
    {
        _reports = CombatReports.Of(world);
        _onHit = OnHit;
        _reports.OnEnemyHit += _onHit;
    }

    public int Hero => _kills[(int)DamageSourceKind.Hero];

    public int Cannons => _kills[(int)DamageSourceKind.Turret];

    public int Meteor => _kills[(int)DamageSourceKind.Meteor];

    public int All => _kills[0] + Hero + Cannons + Meteor;

    private void OnHit(EnemyHit hit)
    {
        if (hit.Killed)
            _kills[(int)hit.Source.Kind]++;
    }

    public void Dispose() => _reports.OnEnemyHit -= _onHit;
}

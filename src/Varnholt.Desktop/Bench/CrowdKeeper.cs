using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Keeps a wave busy: while the wave machine runs, it tops the crowd up to <see cref="Target"/> live enemies of the
/// level's types, a few a frame, handed out by the spawner from its pools exactly as the wave machine's own arrivals are.
/// Allocates nothing per frame once its slots are filled.
/// </summary>
internal sealed class CrowdKeeper : Behaviour
{
    public int Target = 120;

    /// <summary>Hand-outs per frame, so a burst of deaths refills over a few frames rather than in one.</summary>
    public int PerFrame = 2;

    private Enemy?[] _slots = [];
    private string[] _names = [];

    /// <summary>The level's enemy type names, one per pool.</summary>
    public IReadOnlyList<string> TypeNames => _names;

    /// <summary>Live enemies in the keeper's slots after the latest frame.</summary>
    public int Live { get; private set; }

    /// <summary>Enemies handed out so far: each one after the first fill replaced one that died.</summary>
    public long HandedOut { get; private set; }

    protected override void Start()
    {
        _slots = new Enemy?[Target];
        var level = (LevelManager.instance ?? throw new InvalidOperationException("the crowd keeper needs a level driver")).CurrentLevel;
        _names = new string[level.enemies.Length];
        for (int i = 0; i < _names.Length; i++)
            _names[i] = level.enemies[i].enemyData.name;
    }

    protected override void Update()
    {
        var spawner = EnemySpawner.instance;
        if (spawner is null || LevelManager.instance?.waveManager is not { IsStarted: true })
            return;
        int handedOut = 0;
        int live = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (IsLive(_slots[i]))
            {
                live++;
                continue;
            }
            if (handedOut >= PerFrame)
                continue;
            // A slot keeps its type, so each type's hand-outs follow its own deaths and its pool neither drains nor overflows.
            _slots[i] = spawner.GetEnemyFromDictionary(_names[i % _names.Length]);
            handedOut++;
            HandedOut++;
            live++;
        }
        Live = live;
    }

    private static bool IsLive(Enemy? enemy) =>
        IsAlive(enemy) && enemy.GameObject.ActiveInHierarchy && enemy.GetStatus == IDamageable.Status.Alive;
}

using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Keeps a wave busy: while the wave machine runs, it tops the crowd up to <see cref="Target"/> live enemies of the
/// level's types, a few a frame, handed out by the spawner from its pools exactly as the wave machine's own arrivals are.
/// Finding the empty slots is the bench's bookkeeping, not the game's (the spawner looks at no enemy), so a timed frame
/// can have it done before it by <see cref="Look"/>; a frame without it looks in its own step. Allocates nothing per
/// frame once its slots are filled.
/// </summary>
internal sealed class CrowdKeeper : Behaviour
{
    public int Target = 120;

    /// <summary>Hand-outs per frame, so a burst of deaths refills over a few frames rather than in one.</summary>
    public int PerFrame = 2;

    private Enemy?[] _slots = [];
    private string[] _names = [];
    private int[] _empty = [];
    private int _emptyCount;
    private bool _looked;

    /// <summary>The level's enemy type names, one per pool.</summary>
    public IReadOnlyList<string> TypeNames => _names;

    /// <summary>Live enemies in the keeper's slots after the latest frame.</summary>
    public int Live { get; private set; }

    /// <summary>Enemies handed out so far: each one after the first fill replaced one that died.</summary>
    public long HandedOut { get; private set; }

    /// <summary>Frames between full looks at the slots while no kill was reported, for a loss that no kill tells of.</summary>
    public const int ScanEvery = 30;

    private Action<EnemyHit>? _onHit;
    private bool _lookNow = true;
    private int _sinceLook;

    protected override void OnEnable()
    {
        _onHit ??= OnEnemyHit;
        CombatReports.Of(World).OnEnemyHit += _onHit;
        _lookNow = true;
    }

    protected override void OnDisable()
    {
        if (_onHit is not null)
            CombatReports.Of(World).OnEnemyHit -= _onHit;
    }

    private void OnEnemyHit(EnemyHit hit)
    {
        if (hit.Killed)
            _lookNow = true;
    }

    protected override void Start()
    {
        _slots = new Enemy?[Target];
        _empty = new int[Target];
        var level = (LevelManager.instance ?? throw new InvalidOperationException("the crowd keeper needs a level driver")).CurrentLevel;
        _names = new string[level.enemies.Length];
        for (int i = 0; i < _names.Length; i++)
            _names[i] = level.enemies[i].enemyData.name;
    }

    /// <summary>Finds the slots whose enemy is gone, for the next step to fill; between frames, outside a timed step.</summary>
    public void Look()
    {
        _looked = true;
        _emptyCount = 0;
        if (EnemySpawner.instance is null || LevelManager.instance?.waveManager is not { IsStarted: true } || _slots.Length == 0)
            return;
        // The crowd is full and nothing died: the slots are not looked at.
        if (!_lookNow && Live >= _slots.Length && ++_sinceLook < ScanEvery)
            return;
        _lookNow = false;
        _sinceLook = 0;
        int live = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (IsLive(_slots[i]))
                live++;
            else
                _empty[_emptyCount++] = i;
        }
        Live = live;
    }

    protected override void Update()
    {
        if (!_looked)
            Look();
        _looked = false;
        var spawner = EnemySpawner.instance;
        if (spawner is null || _emptyCount == 0)
            return;
        // The first empty slots in slot order, a few a frame; the rest wait for the next look.
        int handOut = Math.Min(PerFrame, _emptyCount);
        for (int k = 0; k < handOut; k++)
        {
            int i = _empty[k];
            // A slot keeps its type, so each type's hand-outs follow its own deaths and its pool neither drains nor overflows.
            _slots[i] = spawner.GetEnemyFromDictionary(_names[i % _names.Length]);
            HandedOut++;
        }
        Live += handOut;
        _emptyCount = 0;
    }

    private static bool IsLive(Enemy? enemy) =>
        IsAlive(enemy) && enemy.GameObject.ActiveInHierarchy && enemy.GetStatus == IDamageable.Status.Alive;
}

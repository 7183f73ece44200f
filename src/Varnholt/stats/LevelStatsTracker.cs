using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Stats;

/// <summary>
/// Keeps the tally of the attempt being played in the game scene and, when the level is won or the hero falls, adds it
/// to the lifetime totals in stats.json. It only listens: it changes no rule and no order of the game's events.
/// <para>
/// The tally starts at zero with every game scene, which every new level and every retry loads afresh. So a retry from a
/// checkpoint starts a new tally: its summary covers this attempt only, from the wave it resumed at, and the failed
/// attempt before it is already in the lifetime totals. After the level ends the tally is frozen, although the turrets
/// and the meteor may still hit what is left in the arena.
/// </para>
/// </summary>
public sealed class LevelStatsTracker : Behaviour
{
    public static LevelStatsTracker? instance;

    private readonly LevelTally tally = new();

    // Made once, so subscribing allocates nothing per hit.
    private Action<EnemyHit>? onEnemyHit;
    private CombatReports? reports;
    private Action<double>? onGoldChanged;

    private WaveManager? waveManager;
    private HealthComponent? heroHealth;
    private double lastGold;
    private bool hasGold;
    private bool running;
    private bool atCheckpoint;
    private bool ended;

    public LevelTally Tally => tally;

    /// <summary>The level has been won or lost; the tally no longer changes.</summary>
    public bool Ended => ended;

    /// <summary>How the attempt ended: true won, false lost, null still playing.</summary>
    public bool? Won { get; private set; }

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        reports = CombatReports.Of(World);
        reports.OnEnemyHit += onEnemyHit ??= CombatReports_OnEnemyHit;
        GameManager.OnGoldChanged += onGoldChanged ??= GameManager_OnGoldChanged;
    }

    /// <summary>Runs after the level driver has built the wave machine and the hero its health model.</summary>
    protected override void Start()
    {
        tally.Reset();
        lastGold = GameManager.Gold;
        hasGold = true;
        waveManager = LevelManager.instance?.waveManager;
        if (waveManager is not null)
        {
            waveManager.OnStarted += WaveManager_OnStarted;
            waveManager.OnCheckPointReached += WaveManager_OnCheckPointReached;
            waveManager.OnLevelClear += WaveManager_OnLevelClear;
        }
        heroHealth = IsAlive(Hero.instance) ? Hero.instance.healthComponent : null;
        if (heroHealth is not null)
            heroHealth.OnDeath += HeroHealth_OnDeath;
    }

    protected override void Update()
    {
        // The time a checkpoint panel waits for the player is not play.
        if (running && !atCheckpoint && !ended)
            tally.AddTime(Time.DeltaTime);
    }

    protected override void OnDisable()
    {
        if (reports is not null)
            reports.OnEnemyHit -= onEnemyHit;
        reports = null;
        GameManager.OnGoldChanged -= onGoldChanged;
        if (waveManager is not null)
        {
            waveManager.OnStarted -= WaveManager_OnStarted;
            waveManager.OnCheckPointReached -= WaveManager_OnCheckPointReached;
            waveManager.OnLevelClear -= WaveManager_OnLevelClear;
            waveManager = null;
        }
        if (heroHealth is not null)
            heroHealth.OnDeath -= HeroHealth_OnDeath;
        heroHealth = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void CombatReports_OnEnemyHit(EnemyHit hit)
    {
        if (!ended)
            tally.AddHit(hit);
    }

    private void GameManager_OnGoldChanged(double gold)
    {
        if (hasGold && !ended)
            tally.AddGold(gold - lastGold);
        lastGold = gold;
        hasGold = true;
    }

    private void WaveManager_OnStarted(int waveIndex)
    {
        if (ended)
            return;
        running = true;
        atCheckpoint = false;
        tally.ReachWave(waveIndex);
    }

    private void WaveManager_OnCheckPointReached() => atCheckpoint = true;

    private void WaveManager_OnLevelClear() => End(won: true);

    private void HeroHealth_OnDeath() => End(won: false);

    private void End(bool won)
    {
        if (ended)
            return;
        ended = true;
        Won = won;
        LifetimeStatsStore.For(World).Record(tally, won);
    }
}

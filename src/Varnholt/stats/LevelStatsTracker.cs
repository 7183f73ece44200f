using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Core.Progress;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Stats;

/// <summary>
/// Keeps the tally of the level being played and, when the level is won or the hero falls, adds what is new in it to
/// the lifetime totals in stats.json. It only listens: it changes no rule and no order of the game's events.
/// <para>
/// The tally is the whole level's, over quits and retries: it is kept in the progress file with the level it belongs to
/// (at every save and when the scene ends), and a new game scene of the same level goes on from it. A retry's waves are
/// played again, so they count again. The lifetime totals get each part of the tally once: the progress file remembers
/// how much of it they already have. After the level ends the tally is frozen, although the turrets and the meteor may
/// still hit what is left in the arena.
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
    private TallyValues recorded = new();
    private int level;
    private double lastGold;
    private bool hasGold;
    private bool running;
    private bool atCheckpoint;
    private bool ended;
    private bool abandoned;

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
        level = GameManager.instance?.Level ?? 0;
        TakeStoredTally();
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
        // The scene ends (a retry, a new level, a quit): what was played stays with the level.
        if (hasGold && Won != true && !abandoned)
        {
            StoreTally();
            ProgressStore.For(World).Save();
        }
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
        var played = tally.ToValues();
        LifetimeStatsStore.For(World).Record(played, recorded, won);
        recorded = played;
        StoreTally();
        ProgressStore.For(World).Save();
    }

    /// <summary>
    /// The game is being started over: what the totals do not have of this level yet goes into them, and the tally is
    /// not kept for the level when the scene ends.
    /// </summary>
    public void Abandon()
    {
        if (!hasGold || ended)
            return;
        ended = true;
        var played = tally.ToValues();
        LifetimeStatsStore.For(World).Record(played, recorded, won: null);
        recorded = played;
        Won = null;
        abandoned = true;
    }

    /// <summary>
    /// Puts the tally into the progress (not written here: the caller saves the file once for all it changed). A won
    /// level's tally is complete and in the lifetime totals, so none is kept for it.
    /// </summary>
    public void StoreTally()
    {
        // Before its start-up (a level resumed at a checkpoint saves during the driver's) the stored tally is still the one to keep.
        if (!hasGold || abandoned)
            return;
        var progress = ProgressStore.For(World).Progress;
        if (Won == true)
        {
            progress.LevelTally = null;
            return;
        }
        var record = progress.LevelTally ??= new LevelTallyRecord();
        record.Level = level;
        tally.CopyTo(record.Played);
        record.Recorded = recorded;
    }

    // Goes on from the level's stored tally; a tally of another level (left by a new game or an old file) gives the
    // lifetime totals what they do not have yet and is dropped.
    private void TakeStoredTally()
    {
        var store = ProgressStore.For(World);
        var stored = store.Progress.LevelTally;
        recorded = new TallyValues();
        if (stored is null)
            return;
        if (stored.Level == level)
        {
            tally.Load(stored.Played);
            recorded = stored.Recorded;
            return;
        }
        LifetimeStatsStore.For(World).Record(stored.Played, stored.Recorded, won: null);
        store.Progress.LevelTally = null;
    }
}

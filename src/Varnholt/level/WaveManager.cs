using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.LevelManagement;

/// <summary>
/// Runs one level as numbered waves on a frame clock. A regular wave lasts <see cref="WAVE_TIME"/> seconds of wave
/// time; afterwards the machine waits for the last enemy it sent to die, pauses, and moves to the next index. Every
/// fifth index is a checkpoint that holds until <see cref="Call"/>, every tenth a boss wave that ends when the boss
/// dies, and index <see cref="MAX_WAVE_COUNT"/> clears the level. A plain object: the level driver builds, binds,
/// begins and ticks it. All four timers count down by frame time × the clock factor, which a boost raises.
/// </summary>
public sealed class WaveManager
{
    public const int MAX_WAVE_COUNT = 20;
    public const float WAVE_TIME = 18.0f;
    public const float ONE_SEC = 1.0f;

    private readonly Level level;
    private readonly Enemy[] enemies;
    private readonly Enemy[] bossEnemies;
    private Enemy? lastEnemy;
    private readonly GameSettings gameSettings;

    public int WaveIndex { get; private set; }

    public event Action? OnInterval;
    public event Action? OnWaitEnd;
    public event Action? OnCheckPointReached;
    public event Action? OnBossReached;
    public event Action? OnLevelClear;
    public event Action<int>? OnStarted;
    public event Action<int>? OnEnd;
    public event Action<float>? OnTickSec;
    public event Action<float>? OnTick;

    private int[]? percentages;
    private bool isCall;
    private bool canWait;
    private bool isStarted;
    private float gameSettingsMTP;
    private float timer_Wave;
    private float timer_Interval;
    private float timer_Wait;
    private float timer_Sec;
    private float WAIT_TIME;

    private readonly World world;

    // The one-time death handlers are made once, so that subscribing them allocates nothing.
    private readonly Action bossDeathHandler;
    private readonly Action lastEnemyDeathHandler;
    private HealthComponent? pendingBossHealth;
    private Enemy? boss;
    private HealthComponent? pendingLastEnemyHealth;
    private readonly Action boostStartedHandler;
    private readonly Action boostEndedHandler;

    public WaveManager(World world, Level level, GameSettings gameSettings, int waveIndex, Action<int>? OnStarted, Action? OnInterval, Action<int>? OnEnd,
        Action? OnWaitEnd, Action? OnCheckPointReached, Action? OnBossReached, Action? OnLevelClear, Action<float>? OnTick)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(gameSettings);
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        WaveIndex = 1;
        gameSettingsMTP = 1f;
        WAIT_TIME = 0.6f;
        this.level = level;
        enemies = level.enemies;
        bossEnemies = level.bossEnemies;
        this.gameSettings = gameSettings;
        WaveIndex = waveIndex;

        bossDeathHandler = BossEnemy_OnDeath;
        lastEnemyDeathHandler = LastEnemy_OnDeath;
        boostStartedHandler = BoostHandler_OnBoostStarted;
        boostEndedHandler = BoostHandler_OnBoostEnded;

        if (OnStarted is not null)
            this.OnStarted += OnStarted;
        if (OnInterval is not null)
            this.OnInterval += OnInterval;
        if (OnEnd is not null)
            this.OnEnd += OnEnd;
        if (OnWaitEnd is not null)
            this.OnWaitEnd += OnWaitEnd;
        if (OnCheckPointReached is not null)
            this.OnCheckPointReached += OnCheckPointReached;
        if (OnBossReached is not null)
            this.OnBossReached += OnBossReached;
        if (OnLevelClear is not null)
            this.OnLevelClear += OnLevelClear;
        // The float handler is the once-a-second tick's only handler.
        OnTickSec = OnTick;
    }

    /// <summary>5, 10, 15, 20.</summary>
    public bool IsCheckPoint => IsCheckPointIndex(WaveIndex);

    /// <summary>20: the level is cleared.</summary>
    public bool IsLevelClear => IsClearIndex(WaveIndex);

    public Level Level => level;

    /// <summary>The machine runs; while false its tick does nothing.</summary>
    public bool IsStarted => isStarted;

    /// <summary>Remaining time of the running regular wave; 0 between waves and during a boss wave.</summary>
    public float WaveTimer => timer_Wave;

    public float IntervalTimer => timer_Interval;

    public float WaitTimer => timer_Wait;

    /// <summary>Clock factor of all four timers.</summary>
    public float ClockFactor => gameSettingsMTP;

    public float WaitTime => WAIT_TIME;

    /// <summary>The boss of the running boss wave, until it dies.</summary>
    public Enemy? Boss => pendingBossHealth is null ? null : boss;

    /// <summary>The regular enemy most recently sent, while the machine still watches it.</summary>
    public Enemy? LastEnemy => lastEnemy;

    /// <summary>The spawn weights of the current wave (none before the first regular wave).</summary>
    public ReadOnlySpan<int> Percentages => percentages;

    private static bool IsCheckPointIndex(int i) => i > 1 && i % 5 == 0;

    /// <summary>10, 20: the wave at this index is fought against the level's boss.</summary>
    public static bool IsBossIndex(int i) => i >= 10 && i % 10 == 0;

    private static bool IsClearIndex(int i) => i > 1 && i % MAX_WAVE_COUNT == 0;

    public void Begin()
    {
        if (IsCheckPoint)
            OnCheckPointReached?.Invoke();
        WAIT_TIME = gameSettings.WaveWaitTime;
    }

    public void StartCall() => isStarted = true;

    /// <summary>Stops the clock; the timers keep their values and pending death handlers still run.</summary>
    public void StopCall() => isStarted = false;

    /// <summary>Permission to start the wave at a checkpoint index.</summary>
    public void Call() => isCall = true;

    public void Bind()
    {
        BoostHandler.OnBoostStarted += boostStartedHandler;
        BoostHandler.OnBoostEnded += boostEndedHandler;
    }

    public void Unbind()
    {
        BoostHandler.OnBoostStarted -= boostStartedHandler;
        BoostHandler.OnBoostEnded -= boostEndedHandler;
    }

    /// <summary>One step of the machine; once per frame.</summary>
    public void Tick()
    {
        if (!isStarted)
            return;
        if (CanAutoStartWave)
            StartWave();
        // Boss waves and the clear index use no timers.
        if (IsBossIndex(WaveIndex))
            return;

        float dt = world.Time.DeltaTime;
        float m = gameSettingsMTP;
        if (timer_Wave > 0)
        {
            timer_Wave -= dt * m;
            timer_Interval -= dt * m;
            timer_Sec -= dt * m;
            OnTick?.Invoke(timer_Wave);
            if (timer_Sec <= 0)
            {
                timer_Sec = 1;
                OnTickSec?.Invoke(MathF.Round(timer_Wave, MidpointRounding.ToEven));
            }
            if (timer_Wave <= 0)
            {
                timer_Wave = 0;
                timer_Wait = WAIT_TIME;
                OnTickSec?.Invoke(0);
                EndWave();
                return;
            }
            if (timer_Interval <= 0)
            {
                timer_Interval = level.CalculatedInterval(WaveIndex, world.Random);
                Interval();
            }
        }
        else if (timer_Wait > 0 && canWait)
        {
            timer_Wait -= dt * m;
            if (timer_Wait <= 0)
            {
                timer_Wait = 0;
                EndWaitCallNext();
            }
        }
    }

    private bool CanAutoStartWave =>
        (WaveIndex < 2 || WaveIndex % 5 != 0 || isCall)
        && timer_Wave == 0 && timer_Wait == 0
        && (WaveIndex < 2 || WaveIndex % 20 != 0);

    /// <summary>Starts the wave at the current index.</summary>
    public void StartWave()
    {
        if (WaveIndex < 10 || WaveIndex % 10 != 0)
        {
            CalculatePercentages();
            timer_Wave = WAVE_TIME;
            timer_Sec = ONE_SEC;
        }
        else
        {
            boss = Spawner.GetEnemyFromDictionary(bossEnemies[0].enemyData.name);
            pendingBossHealth = boss.healthComponent;
            pendingBossHealth!.OnDeath += bossDeathHandler;
        }
        OnStarted?.Invoke(WaveIndex);
        OnTickSec?.Invoke(timer_Wave);
        isCall = false;
    }

    private void BossEnemy_OnDeath()
    {
        EndWave();
        EndWaitCallNext();
        // No pause after a boss wave.
        var health = pendingBossHealth;
        pendingBossHealth = null;
        boss = null;
        if (health is not null)
            health.OnDeath -= bossDeathHandler;
    }

    /// <summary>Sends one enemy, its type drawn by the wave's weights.</summary>
    private void Interval()
    {
        int index = HelpersStatic.GetRandomIndexByPercentages(percentages!, world.Random);
        lastEnemy = Spawner.GetEnemyFromDictionary(enemies[index].enemyData.name);
        OnInterval?.Invoke();
    }

    private void CalculatePercentages()
    {
        percentages ??= new int[enemies.Length];
        for (int i = 0; i < enemies.Length; i++)
            percentages[i] = (int)enemies[i].enemyData.SpawnPercentageCurveByWaveIndex.Evaluate((float)WaveIndex);
    }

    private void EndWave()
    {
        OnEnd?.Invoke(WaveIndex);
        if (!EngineObject.IsAlive(lastEnemy))
        {
            canWait = true;
        }
        else if (lastEnemy.GetStatus == IDamageable.Status.Dead)
        {
            canWait = true;
            lastEnemy = null;
        }
        else
        {
            pendingLastEnemyHealth = lastEnemy.healthComponent;
            pendingLastEnemyHealth!.OnDeath += lastEnemyDeathHandler;
        }
    }

    private void LastEnemy_OnDeath()
    {
        var health = pendingLastEnemyHealth;
        pendingLastEnemyHealth = null;
        if (health is not null)
            health.OnDeath -= lastEnemyDeathHandler;
        canWait = true;
        lastEnemy = null;
    }

    private void EndWaitCallNext()
    {
        canWait = false;
        OnWaitEnd?.Invoke();
        WaveIndex += 1;
        if (IsClearIndex(WaveIndex))
            ClearLevel();
        if (IsCheckPointIndex(WaveIndex))
            OnCheckPointReached?.Invoke();
        if (IsBossIndex(WaveIndex))
            OnBossReached?.Invoke();
    }

    private void ClearLevel()
    {
        world.Log.Info("Game Ended!");
        OnLevelClear?.Invoke();
    }

    private void BoostHandler_OnBoostStarted() => gameSettingsMTP = gameSettings.IntervalBoostMultiplier;

    private void BoostHandler_OnBoostEnded() => gameSettingsMTP = 1f;

    private static EnemySpawner Spawner =>
        EnemySpawner.instance ?? throw new InvalidOperationException("the wave machine needs an enemy spawner in the scene");
}

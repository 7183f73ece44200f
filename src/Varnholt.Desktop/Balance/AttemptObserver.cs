using Varnholt.Autoplay;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Desktop.Balance;

/// <summary>
/// Watches one attempt frame by frame without touching it: the crowd over the second half of each regular wave, the
/// boss wave's length and the blows the boss lands, the hero's health at each wave's end. Call <see cref="AfterStep"/>
/// after every world step.
/// </summary>
internal sealed class AttemptObserver
{
    private const int Waves = WaveManager.MAX_WAVE_COUNT - 1;
    private const float HalfWave = WaveManager.WAVE_TIME * 0.5f;

    private readonly World world;
    private readonly List<int>[] crowd = new List<int>[Waves];
    private readonly List<Enemy> enemies = new();
    private WaveManager? machine;
    private double bossStartedAt = -1;
    private double bossEndedAt = -1;
    private bool bossWave;
    private bool bossReached;
    private int bossStrikes;
    private float lastHeroHealth = float.NaN;
    private readonly float[] healthAtWaveEnd = new float[Waves];

    public AttemptObserver(World world)
    {
        this.world = world;
        for (int i = 0; i < Waves; i++)
            crowd[i] = new List<int>();
    }

    public void AfterStep()
    {
        var driver = LevelManager.instance;
        if (machine is null && driver?.waveManager is { } m)
        {
            machine = m;
            machine.OnStarted += OnStarted;
            machine.OnEnd += OnEnd;
        }
        if (machine is null || !machine.IsStarted || !EngineObject.IsAlive(EnemySpawner.instance))
            return;

        int wave = machine.WaveIndex;
        if (bossWave)
        {
            WatchBoss();
            return;
        }
        // The second half of a running regular wave, by the wave clock.
        if (wave >= 1 && wave <= Waves && machine.WaveTimer > 0f && machine.WaveTimer <= HalfWave)
        {
            int alive = CountAlive(out _);
            var counts = crowd[wave - 1];
            while (counts.Count <= alive)
                counts.Add(0);
            counts[alive]++;
        }
    }

    private void WatchBoss()
    {
        CountAlive(out int regularAlive);
        float health = Hero.instance?.healthComponent?.Health ?? float.NaN;
        // A drop of the hero's health while only the boss stands is one of its blows.
        if (regularAlive == 0 && health < lastHeroHealth)
            bossStrikes++;
        lastHeroHealth = health;
    }

    private int CountAlive(out int regularAlive)
    {
        enemies.Clear();
        EnemySpawner.instance!.GameObject.GetComponentsInChildren(enemies);
        int alive = 0;
        regularAlive = 0;
        var level = machine!.Level;
        foreach (var e in enemies)
        {
            if (!e.GameObject.ActiveInHierarchy || e.GetStatus != IDamageable.Status.Alive)
                continue;
            alive++;
            if (!level.IsBossType(e.enemyData.name))
                regularAlive++;
        }
        return alive;
    }

    private void OnStarted(int waveIndex)
    {
        if (!WaveManager.IsBossIndex(waveIndex))
            return;
        bossWave = true;
        bossReached = true;
        bossStartedAt = world.Time.TimeAsDouble;
        lastHeroHealth = Hero.instance?.healthComponent?.Health ?? float.NaN;
    }

    private void OnEnd(int waveIndex)
    {
        if (waveIndex >= 1 && waveIndex <= Waves)
            healthAtWaveEnd[waveIndex - 1] = Hero.instance?.healthComponent?.Health ?? 0f;
        if (!bossWave)
            return;
        bossWave = false;
        bossEndedAt = world.Time.TimeAsDouble;
    }

    /// <summary>The report of the attempt, with the player's result and the level's damage tally.</summary>
    public AttemptReport Report(LevelResult result, double meteorDamage, double totalDamage)
    {
        if (machine is not null)
        {
            machine.OnStarted -= OnStarted;
            machine.OnEnd -= OnEnd;
        }
        var histograms = new int[Waves][];
        for (int i = 0; i < Waves; i++)
            histograms[i] = crowd[i].ToArray();
        double bossSeconds = bossReached && bossEndedAt >= bossStartedAt ? bossEndedAt - bossStartedAt : -1;
        var upgrades = UpgradeManager.instance;
        int[] bought = upgrades is null ? [0, 0, 0, 0]
            : [upgrades.incomeUpgrade.Level, upgrades.damageUpgrade.Level, upgrades.attackSpeedUpgrade.Level, upgrades.cannonUpgrade.Level];
        return new AttemptReport(result, histograms, bossReached, bossSeconds, bossStrikes, meteorDamage, totalDamage, healthAtWaveEnd, bought);
    }
}

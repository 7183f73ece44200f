using System.Diagnostics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// The game scene as the game builds it, with all four cannons bought and a crowd of enemies of the first level's types
/// handed out by the spawner, all of them running at the hero. Nobody dies: the hero and every enemy get a health too
/// large for any hit to change, so the crowd keeps its size and every shooter keeps firing for as long as it is measured.
/// </summary>
internal sealed class StressArena : IDisposable
{
    /// <summary>
    /// Time the last runner needs to reach the hero from the spawn circle: 18 units at the slowest type's pace (the
    /// brute's 1.1 units a second, 16.4 s), with margin.
    /// </summary>
    public const int ArrivalFrames = 1200;

    private readonly BenchWorld _bench;
    private readonly Enemy[] _enemies;

    public StressArena(int enemyCount, int seed = 1)
    {
        _bench = new BenchWorld(seed);
        World.Scenes.LoadScene(GameContent.GameSceneIndex);
        // The first frame runs the start-up: levels loaded, health models built, the upgrade tracks set.
        Step();

        Hero = Hero.instance ?? throw new InvalidOperationException("the game scene has no hero");
        MakeUnkillable(Hero.healthComponent ?? throw new InvalidOperationException("the hero has no health model"));
        BuyAllCannons();
        Hero.weapon!.OnFire += CountShot;
        var cannons = TurretHandler.instance?.turrets[0].weapon;
        if (cannons is not null && !ReferenceEquals(cannons, Hero.weapon))
            cannons.OnFire += CountShot;

        var spawner = EnemySpawner.instance ?? throw new InvalidOperationException("the game scene has no enemy spawner");
        var types = (LevelManager.instance ?? throw new InvalidOperationException("the game scene has no level driver")).CurrentLevel.enemies;
        _enemies = new Enemy[enemyCount];
        for (int i = 0; i < enemyCount; i++)
        {
            var enemy = spawner.GetEnemyFromDictionary(types[i % types.Length].enemyData.name);
            MakeUnkillable(enemy.healthComponent ?? throw new InvalidOperationException("a spawned enemy has no health model"));
            _enemies[i] = enemy;
        }
    }

    public World World => _bench.World;

    public Hero Hero { get; }

    public ReadOnlySpan<Enemy> Enemies => _enemies;

    /// <summary>Shots fired by the hero and the cannons so far.</summary>
    public int Shots { get; private set; }

    /// <summary>One fixed step of the world.</summary>
    public void Step() => World.Step(Time.FixedStep);

    /// <summary>One fixed step, timed in microseconds.</summary>
    public double TimedStep()
    {
        long start = Stopwatch.GetTimestamp();
        World.Step(Time.FixedStep);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    /// <summary>Enemies that stand at the hero and strike.</summary>
    public int AttackingCount()
    {
        int n = 0;
        foreach (var e in _enemies)
        {
            if (e.ReachedPosition)
                n++;
        }
        return n;
    }

    /// <summary>Enemies alive and shown.</summary>
    public int LiveCount()
    {
        int n = 0;
        foreach (var e in _enemies)
        {
            if (EngineObject.IsAlive(e) && e.GameObject.ActiveInHierarchy && e.GetStatus == IDamageable.Status.Alive)
                n++;
        }
        return n;
    }

    /// <summary>Turrets switched on.</summary>
    public int TurretCount()
    {
        int n = 0;
        if (TurretHandler.instance is { } handler)
        {
            foreach (var t in handler.turrets)
            {
                if (t.Enabled)
                    n++;
            }
        }
        return n;
    }

    public void ThrowOnErrors(string measure) => _bench.ThrowOnErrors(measure);

    public void Dispose() => _bench.Dispose();

    private void CountShot() => Shots++;

    /// <summary>A health so large that no hit changes it.</summary>
    private static void MakeUnkillable(HealthComponent health) => health.SetMaxHealth(float.MaxValue, storeOldHealth: false);

    /// <summary>Buys the cannon track to its top through the shop, so the turrets come on as in play.</summary>
    internal static void BuyAllCannons()
    {
        var cannon = (UpgradeManager.instance ?? throw new InvalidOperationException("the game scene has no upgrade manager")).cannonUpgrade;
        Buy(cannon, Math.Min(cannon.MAX_LEVEL, TurretFactory.Angles.Length));
    }

    /// <summary>Buys levels of a track through the shop up to <paramref name="level"/> (or its top), leaving the gold as it was.</summary>
    internal static void Buy(Upgrade track, int level)
    {
        var game = GameManager.instance ?? throw new InvalidOperationException("the game scene has no game state");
        double gold = GameManager.Gold;
        int top = Math.Min(track.MAX_LEVEL, level);
        while (track.Level < top)
        {
            game.SetGold(track.Cost);
            track.IncreaseLevel();
        }
        game.SetGold(gold);
    }
}

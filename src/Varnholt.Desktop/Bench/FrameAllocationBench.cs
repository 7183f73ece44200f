using System.Globalization;
using Varnholt.Autoplay;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Desktop.Bench;

/// <summary>
/// Managed bytes allocated per frame in a busy wave of the real game: booted through the lobby as a run is, played by
/// the built-in player (start, tutorial, checkpoints, boost taps, purchases), the four cannons bought, the hero kept
/// alive and the crowd topped up to over a hundred live enemies of the level's types, so that shots, hits, deaths,
/// death effects, meteors, damage numbers, health bars and the UI all keep going. Only the frame steps are counted;
/// the player's looking at the screen between frames is not the game's cost.
/// </summary>
internal static class FrameAllocationBench
{
    public const int CrowdTarget = 120;

    /// <summary>"A few kilobytes" for a frame with a wave's event in it.</summary>
    public const double WaveEventBudget = 8192;

    public static BenchFigure[] Measure(BenchPlan plan, TextWriter notes)
    {
        int rounds = Rehearse(plan);
        using var bench = new BenchWorld(seed: 7);
        var world = bench.World;
        var player = new AutoPlayer(world, overlay: world.Services.Ads.Screen);
        var (_, pooled) = WarmUp(world, player, plan);
        if (plan.AllocRehearsalRounds > 0)
            WaitForQuietCompiler();

        var sample = new Premise { Pooled = pooled };
        var enemies = new List<Enemy>(512);
        sample.Watch(Hero.instance!.weapon, TurretHandler.instance?.turrets[0].weapon);
        sample.Take(world, enemies);
        // Once-per-wave events (a wave's start, end and wait's end, a checkpoint, with the save and the analytics lines
        // they write) may allocate a few kilobytes, and a hand-out or a return what the enemy's boost subscriptions cost;
        // every other frame is steady play and must allocate nothing.
        var waves = LevelManager.instance?.waveManager ?? throw new InvalidOperationException("busy wave: no wave machine");
        var bars = EnemyCanvasPooler.instance;
        var ledger = new FrameLedger(EnemySpawner.instance ?? throw new InvalidOperationException("busy wave: no spawner"), bars);
        bool waveEvent = false;
        Action<int> onWave = _ => waveEvent = true;
        Action onWait = () => waveEvent = true;
        waves.OnStarted += onWave;
        waves.OnEnd += onWave;
        waves.OnWaitEnd += onWait;
        waves.OnCheckPointReached += onWait;
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int f = 0; f < plan.AllocFrames; f++)
        {
            player.BeforeStep();
            waveEvent = false;
            ledger.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Time.FixedStep);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            ledger.AfterFrame(bytes, waveEvent);
            if (f % 30 == 29)
                sample.Take(world, enemies);
        }
        waves.OnStarted -= onWave;
        waves.OnEnd -= onWave;
        waves.OnWaitEnd -= onWait;
        waves.OnCheckPointReached -= onWait;
        long compiledWhileMeasured = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        long barBytes = bars is null ? 0 : CloneCost.Of(world, bars.LoadFromResources());
        bench.ThrowOnErrors("busy wave");
        if (sample.MinLive < 100)
            throw new InvalidOperationException($"busy wave: only {sample.MinLive} live enemies at one point; the measure needs over 100");
        if (ledger.HandOuts == 0 || ledger.Returns == 0)
            throw new InvalidOperationException($"busy wave: {ledger.HandOuts} enemies handed out and {ledger.Returns} returned; the measure needs a crowd that dies and is replaced");
        notes.WriteLine(sample.Describe(plan.AllocFrames, LevelManager.instance?.waveManager?.WaveIndex ?? 0, rounds, compiledWhileMeasured));
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# alloc_per_frame: {ledger.SteadyFrames} of the {plan.AllocFrames} frames counted as steady play, {ledger.AllocatingSteadyFrames} of them allocated ({ledger.SteadyBytes} bytes in all); " +
            $"{ledger.EventFrames + ledger.ChurnFrames + ledger.MadeFrames} set apart: {ledger.EventFrames} with a wave's event (its save, analytics lines and texts), the largest {ledger.LargestEventFrame} bytes, " +
            $"{ledger.ChurnFrames} with an enemy handed out or returned (its boost subscriptions rebuild the events' handler lists), " +
            $"and {ledger.MadeFrames} in which the health bars' pool made {ledger.Made} bars (idle ones over its twenty having been destroyed)"));
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# pool_made_alloc_bytes: {ledger.Made} bars made in {ledger.MadeFrames} frames, {ledger.MadeBytes} bytes beyond those frames' subscriptions; a clone of the bar's template {barBytes} bytes"));
        notes.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# enemy_cycle_alloc_bytes: {ledger.HandOuts} hand-outs and {ledger.Returns} returns in those {ledger.ChurnFrames} frames, {ledger.ChurnBytes} bytes against an allowance of {ledger.ChurnAllowance}; " +
            $"{ledger.ChurnFramesOver} frames over their own allowance (by at most {ledger.LargestChurnExcess} bytes); {ledger.FewestListeners} to {ledger.MostListeners} enemies listening"));
        return
        [
            new BenchFigure("alloc_per_frame", ledger.BytesPerSteadyFrame, "bytes", BenchTarget.AtMost(ledger.BytesPerSteadyFrame, 0, "bytes", "steady play")),
            new BenchFigure("wave_event_alloc_bytes", ledger.LargestEventFrame, "bytes", BenchTarget.AtMost(ledger.LargestEventFrame, WaveEventBudget, "bytes", "largest")),
            new BenchFigure("pool_made_alloc_bytes", ledger.BytesPerMade, "bytes",
                BenchTarget.AtMost(ledger.BytesPerMade, barBytes, "bytes", "a clone of its template"),
                string.Create(CultureInfo.InvariantCulture, $"per health bar made, {ledger.Made} made in {ledger.MadeFrames} frames")),
            new BenchFigure("enemy_cycle_alloc_bytes", ledger.BytesPerCycle, "bytes",
                BenchTarget.AtMost(ledger.BytesPerCycle, ledger.AllowancePerCycle, "bytes", "the boost lists rebuilt"),
                string.Create(CultureInfo.InvariantCulture, $"per enemy handed out and returned, {ledger.FewestListeners} to {ledger.MostListeners} live listeners")),
        ];
    }

    /// <summary>
    /// The game booted through the lobby and played to a busy wave: the built-in player, the four cannons bought, the hero
    /// kept alive, the crowd topped up, the pools filled halfway through the warm-up frames.
    /// </summary>
    private static (CrowdKeeper Keeper, int Pooled) WarmUp(World world, AutoPlayer player, BenchPlan plan)
    {
        GameContent.Boot(world);
        RunUntil(world, player, () => EngineObject.IsAlive(LevelManager.instance) && Hero.instance?.healthComponent is not null, 1200,
            "the game scene did not start");
        Hero.instance!.healthComponent!.SetMaxHealth(float.MaxValue, storeOldHealth: false);
        StressArena.BuyAllCannons();
        var keeper = world.ActiveScene.CreateObject("Crowd Keeper").AddComponent<CrowdKeeper>();
        keeper.Target = CrowdTarget;
        RunUntil(world, player, () => LevelManager.instance?.waveManager is { IsStarted: true }, 1200, "the first wave did not start");

        // The pools are filled halfway through the warm-up, with the crowd up and fighting, so that what they keep idle
        // comes on top of what the fight holds (health bars above all).
        RunUntil(world, player, () => keeper.Live >= keeper.Target, 1200, "the crowd did not fill up");
        Run(world, player, plan.AllocWarmUpFrames / 2);
        int pooled = FillPools(world, player, keeper.TypeNames);
        Run(world, player, plan.AllocWarmUpFrames - plan.AllocWarmUpFrames / 2);
        return (keeper, pooled);
    }

    /// <summary>
    /// The same wave played once beforehand in a world of its own, until the runtime's compiler has settled: for some
    /// seconds after start it recompiles hot methods in the background, and the first runs of its new code, or the
    /// runtime's pauses to put that code in place, can allocate a little on the game's thread. That is the runtime's
    /// warming up, not the game's frame, so the measured world starts after it. The rehearsal goes on, a quarter second's
    /// pause and 300 frames at a time, until a whole round compiles nothing new; it returns the rounds it took.
    /// </summary>
    private static int Rehearse(BenchPlan plan)
    {
        if (plan.AllocRehearsalRounds <= 0)
            return 0;
        using var bench = new BenchWorld(seed: 7);
        var world = bench.World;
        var player = new AutoPlayer(world, overlay: world.Services.Ads.Screen);
        WarmUp(world, player, plan);
        for (int round = 1; round <= plan.AllocRehearsalRounds; round++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            Thread.Sleep(250);
            Run(world, player, 300);
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled)
                return round;
        }
        return plan.AllocRehearsalRounds;
    }

    /// <summary>
    /// Lets the compilations the measured world's own start queued in the background finish, without playing on: until
    /// 0.2 s pass with none.
    /// </summary>
    internal static void WaitForQuietCompiler()
    {
        for (int i = 0; i < 25; i++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            Thread.Sleep(200);
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled)
                return;
        }
    }

    private static void Run(World world, AutoPlayer player, int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            player.BeforeStep();
            world.Step(Time.FixedStep);
        }
    }

    private static void RunUntil(World world, AutoPlayer player, Func<bool> condition, int maxFrames, string failure)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (condition())
                return;
            player.BeforeStep();
            world.Step(Time.FixedStep);
        }
        throw new InvalidOperationException("busy wave: " + failure + " within " + maxFrames + " frames");
    }

    /// <summary>
    /// Warm pools: every type's pool is brought to the most idle enemies its rules let it keep,
    /// each of them handed out, started, killed and returned by its own death sequence, the only way the game puts an
    /// enemy back. (One put back alive would stay hidden at its next hand-out, since only a dead enemy is revived.)
    /// Returns the idle enemies held in all.
    /// </summary>
    internal static int FillPools(World world, AutoPlayer player, IReadOnlyList<string> names)
    {
        var spawner = EnemySpawner.instance ?? throw new InvalidOperationException("busy wave: no spawner");
        var taken = new List<Enemy>(names.Count * EnemySpawner.MAX_SIZE);
        foreach (var name in names)
        {
            for (int i = 0; i < EnemySpawner.MAX_SIZE; i++)
                taken.Add(spawner.GetEnemyFromDictionary(name));
        }
        player.BeforeStep();
        world.Step(Time.FixedStep);
        // All hit first and killed after, so that as many health bars are out at once and the bars' pool fills too.
        foreach (var enemy in taken)
            enemy.TakeDamage(enemy.healthComponent!.Health * 0.5f);
        foreach (var enemy in taken)
            enemy.TakeDamage(enemy.healthComponent!.Health);
        RunUntil(world, player, () => taken.TrueForAll(e => !e.GameObject.ActiveSelf), 600, "the pools' enemies did not finish dying");
        int pooled = 0;
        foreach (var name in names)
            pooled += Math.Max(0, spawner.PooledCount(name));
        return pooled;
    }

    /// <summary>What the measured frames held, sampled between frames: the figure only counts if the wave was busy.</summary>
    private sealed class Premise
    {
        public int MinLive = int.MaxValue;
        public int MaxLive;
        public int Shots;
        public int MaxNumbers;
        public int MaxBars;
        public int Strikes;
        public int Pooled;
        public int FirstObjects = -1;
        public int LastObjects;
        private bool _launched;
        private readonly List<EnemyCanvas> _bars = new(256);

        /// <summary>Counts the shots of the hero's and the cannons' weapons (the four cannons share one).</summary>
        public void Watch(Weapon? hero, Weapon? cannons)
        {
            if (hero is not null)
                hero.OnFire += CountShot;
            if (cannons is not null && !ReferenceEquals(cannons, hero))
                cannons.OnFire += CountShot;
        }

        private void CountShot() => Shots++;

        public void Take(World world, List<Enemy> enemies)
        {
            int live = 0;
            enemies.Clear();
            EnemySpawner.instance?.GameObject.GetComponentsInChildren(enemies, includeInactive: true);
            foreach (var e in enemies)
            {
                if (e.GameObject.ActiveInHierarchy && e.GetStatus == IDamageable.Status.Alive)
                    live++;
            }
            // Enemy objects, live, dying or idle: a growth means clones while measured.
            if (FirstObjects < 0)
                FirstObjects = enemies.Count;
            LastObjects = enemies.Count;
            MinLive = Math.Min(MinLive, live);
            MaxLive = Math.Max(MaxLive, live);

            _bars.Clear();
            EnemySpawner.instance?.GameObject.GetComponentsInChildren(_bars);
            MaxBars = Math.Max(MaxBars, _bars.Count);

            MaxNumbers = Math.Max(MaxNumbers, world.FloatingNumbers.Count);
            bool launched = false;
            if (world.FindObjectOfType<Meteor>() is { } meteor)
                launched = meteor.IsLaunched;
            if (launched && !_launched)
                Strikes++;
            _launched = launched;
        }

        public string Describe(int frames, int wave, int rehearsal, long compiled) => string.Format(CultureInfo.InvariantCulture,
            "# alloc_per_frame over {0} frames, reaching wave {1}: live enemies {2} to {3}, {4} shots fired, " +
            "{5} health bars and {6} damage numbers shown, {7} meteor strikes seen; pools warmed to {8} idle enemies before the measure " +
            "(each back from its death, with the crowd up); enemy objects {9} at the start, {10} at the end; " +
            "the compiler settled in a rehearsal of {11} rounds and compiled {12} methods while measured",
            frames, wave, MinLive, MaxLive, Shots, MaxBars, MaxNumbers, Strikes, Pooled, FirstObjects, LastObjects, rehearsal, compiled);
    }
}

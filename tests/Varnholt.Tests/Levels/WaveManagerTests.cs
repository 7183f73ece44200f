/*
 * Drives the wave machine through whole levels and checks the order and timing of its events. A
 * LevelWorld supplies the spawner and fixture enemies, and a WaveRecorder holds the machine and
 * lists what it raises as short texts such as "Started 1" or "TickSec 18". Tests call Begin and
 * StartCall, then step the host, mostly in frames of 0.1 s, and compare the list. The frame counts
 * follow from that step: an 18 s wave takes about 180 frames and a 0.6 s pause about 6. Counts
 * have a margin of a frame or so because 0.1 is not exact in binary.
 */
using System.Globalization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

[Collection(GameCollection.Name)]
public sealed class WaveManagerTests
{
    /// <summary>A level whose 200-second interval sends only the first enemy of each wave.</summary>
    private static LevelWorld OneEnemyPerWave(bool withHero = false, Action<Scene>? extra = null) =>
        new(withHero, level: w => w.MakeLevel([LevelWorld.TypeA], [LevelWorld.Boss], intervalPercent: 10000f), extra: extra);

    /// <summary>
    /// The damage is far above any fixture's health, so one hit kills. With no last enemy it does
    /// nothing.
    /// </summary>
    private static void KillLast(WaveRecorder r) => r.Machine.LastEnemy?.TakeDamage(1e6f);

    /// <summary>
    /// Enough for ordinary waves. A machine that begins on a checkpoint also needs Call, as the
    /// boss test shows.
    /// </summary>
    private static void Start(WaveRecorder r)
    {
        r.Machine.Begin();
        r.Machine.StartCall();
    }

    [Fact]
    public void First_tick_starts_the_wave_then_counts_down_and_sends_the_first_enemy()
    {
        using var w = new LevelWorld(withHero: false);
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 1);
        Start(r);

        w.Host.Step();
        // One frame does it all: the wave starts at 18, loses its first 0.1 s and sends an enemy
        // without waiting for an interval.
        Assert.Equal(["Started 1", "TickSec 18", "Tick 17.9", "Interval"], r.Events);

        // The 400 is only a ceiling for a wave of about 180 frames.
        w.Host.RunUntil(() => r.Events.Contains("End 1"), 400, "wave 1 ends");
        var secs = r.Events.FindAll(e => e.StartsWith("TickSec", StringComparison.Ordinal));
        Assert.Equal("TickSec 17", secs[1]);
        int firstSeventeen = r.Events.IndexOf("TickSec 17");
        int ticksBefore = r.Events.GetRange(0, firstSeventeen).FindAll(e => e.StartsWith("Tick ", StringComparison.Ordinal)).Count;
        // TickSec comes once per second of wave time, so ten steps of 0.1 s lie before the second
        // one, or eleven if rounding leaves the tenth just short.
        Assert.InRange(ticksBefore, 10, 11);
        Assert.Equal(["TickSec 0", "End 1"], r.Events.GetRange(r.Events.Count - 2, 2));
        Assert.InRange(r.Events.FindAll(e => e.StartsWith("Tick ", StringComparison.Ordinal)).Count, 179, 181);
        Assert.Equal(0f, r.Machine.WaveTimer);
    }

    [Theory]
    [InlineData("1.5", "16")] // 16.5: halves go to the even neighbour
    [InlineData("1.5 1 1 1", "16 16 14 14")] // 15.5 → 16, 14.5 → 14, 13.5 → 14
    [InlineData("1 1.51", "17 15")] // 15.49 → 15
    public void The_once_a_second_value_rounds_halves_to_even(string steps, string expected)
    {
        using var w = new LevelWorld(withHero: false);
        // Raised above the longest step, so that a frame of 1.5 s is not cut short.
        w.World.Time.MaximumDeltaTime = 5f;
        using var r = new WaveRecorder(w, 1);
        Start(r);
        // The wave starts in the first step and takes that step's countdown at once.
        foreach (var part in steps.Split(' '))
        {
            // The invariant culture keeps the decimal point readable on machines that use a comma.
            w.Host.StepSeconds = float.Parse(part, CultureInfo.InvariantCulture);
            w.Host.Step();
        }
        var values = new List<string>();
        foreach (var e in r.Events)
        {
            if (e.StartsWith("TickSec ", StringComparison.Ordinal))
                values.Add(e["TickSec ".Length..]);
        }
        // The 18 is raised by the start of the wave, not by a full second passing, so it is
        // checked apart from the expected values.
        Assert.Equal("18", values[0]);
        Assert.Equal(expected.Split(' '), values.GetRange(1, values.Count - 1));
    }

    /// <summary>
    /// The pause needs both the end of the wave and the death of the last enemy sent. The cases
    /// meet the two conditions in either order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_wave_the_pause_waits_for_the_last_enemy_sent(bool killedBeforeTheEnd)
    {
        using var w = OneEnemyPerWave();
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 1);
        Start(r);
        w.Host.Step();
        var last = r.Machine.LastEnemy;
        Assert.NotNull(last);
        if (killedBeforeTheEnd)
            KillLast(r);
        w.Host.RunUntil(() => r.Events.Contains("End 1"), 400, "wave 1 ends");
        Assert.Equal(0.6f, r.Machine.WaitTimer);

        if (!killedBeforeTheEnd)
        {
            // Sixty frames are 6 s, ten times the pause, yet the timer must still be full while
            // the enemy lives.
            w.Host.Step(60);
            Assert.Equal(0.6f, r.Machine.WaitTimer);
            Assert.DoesNotContain("WaitEnd", r.Events);
            KillLast(r);
            // The reference is cleared within the killing hit, with no frame in between.
            Assert.Null(r.Machine.LastEnemy);
        }

        int frames = w.Host.RunUntil(() => r.Events.Contains("WaitEnd"), 20, "the pause after the wave ends");
        Assert.InRange(frames, 6, 7);
        // The index moves on when the pause ends, but the next wave does not start until the
        // following frame.
        Assert.Equal(2, r.Machine.WaveIndex);
        r.Clear();
        w.Host.Step();
        Assert.Equal("Started 2", r.Events[0]);
    }

    [Fact]
    public void A_checkpoint_holds_until_called()
    {
        using var w = OneEnemyPerWave();
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 4);
        Start(r);
        w.Host.RunUntil(() => r.Events.Contains("End 4"), 400, "wave 4 ends");
        KillLast(r);
        w.Host.RunUntil(() => r.Events.Contains("WaitEnd"), 20, "the pause after wave 4 ends");
        var after = r.Milestones;
        // CheckPoint must be the last milestone after WaitEnd, with no start of wave 5 behind it.
        Assert.Equal(["WaitEnd", "CheckPoint"], after.GetRange(after.IndexOf("WaitEnd"), after.Count - after.IndexOf("WaitEnd")));
        Assert.Equal(5, r.Machine.WaveIndex);
        Assert.True(r.Machine.IsCheckPoint);

        // Twelve seconds without a call: time alone must not release the checkpoint.
        w.Host.Step(120);
        Assert.DoesNotContain("Started 5", r.Events);
        r.Machine.Call();
        r.Clear();
        w.Host.Step();
        Assert.Equal(["Started 5", "TickSec 18"], r.Events.GetRange(0, 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a stopped machine still moves on when the boss dies
    public void The_boss_wave_ends_with_the_boss_and_the_next_wave_follows_without_pause(bool stoppedDuringTheFight)
    {
        using var w = OneEnemyPerWave();
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 10);
        r.Machine.Begin();
        // Begin itself announces the checkpoint when the starting wave is one, before any frame
        // has run.
        Assert.Equal(["CheckPoint"], r.Events);
        r.Machine.Call();
        r.Machine.StartCall();
        r.Clear();

        w.Host.Step();
        // A boss wave has no countdown: it shows 0 once and raises no Tick.
        Assert.Equal(["Started 10", "TickSec 0"], r.Events);
        var boss = FindLive(w, LevelWorld.Boss);
        // The level's health multiplier is 1, so the boss has the fixture's plain 50.
        Assert.Equal(50f, boss.healthComponent!.MaxHealth);
        // Six quiet seconds show that only the boss's death can end this wave.
        w.Host.Step(60);
        Assert.Equal(["Started 10", "TickSec 0"], r.Events);

        if (stoppedDuringTheFight)
            r.Machine.StopCall();
        r.Clear();
        boss.TakeDamage(1000f);
        // Both events are raised inside TakeDamage, so the list and the index are checked before
        // another frame runs. That is also why a stopped machine gets this far; it needs StartCall
        // only to begin wave 11.
        Assert.Equal(["End 10", "WaitEnd"], r.Events);
        Assert.Equal(11, r.Machine.WaveIndex);
        if (stoppedDuringTheFight)
            r.Machine.StartCall();

        r.Clear();
        w.Host.Step();
        Assert.Equal(["Started 11", "TickSec 18", "Tick 17.9"], r.Events.GetRange(0, 3));
        // The handler removed itself: a second death of the same object (reused from the pool) changes nothing.
        w.Host.Advance(1.2f);
        r.Clear();
        var again = w.Spawner.GetEnemyFromDictionary(LevelWorld.Boss);
        // The check needs the very same object: a death handler left behind would be attached to
        // this one and would raise End again.
        Assert.Same(boss, again);
        again.TakeDamage(1000f);
        Assert.Empty(r.Milestones);
    }

    [Fact]
    public void Index_twenty_clears_the_level_in_order_and_nothing_starts_after_it()
    {
        using var w = OneEnemyPerWave();
        w.Host.StepSeconds = 0.1f;
        // Beginning at wave 19 reaches the end of the level without playing the earlier waves.
        using var r = new WaveRecorder(w, 19);
        Start(r);
        w.Host.RunUntil(() => r.Events.Contains("End 19"), 400, "wave 19 ends");
        KillLast(r);
        w.Host.RunUntil(() => r.Events.Contains("WaitEnd"), 20, "the pause after wave 19 ends");
        var m = r.Milestones;
        // Pins the order for listeners: the level is cleared before the checkpoint and boss events
        // of index 20 are raised.
        Assert.Equal(["End 19", "WaitEnd", "Log Game Ended!", "LevelClear", "CheckPoint", "Boss"], m.GetRange(m.IndexOf("End 19"), 6));
        Assert.True(r.Machine.IsLevelClear);

        // Call would release an ordinary checkpoint, but after the clear it must have no effect.
        r.Machine.Call();
        r.Clear();
        w.Host.Step(120);
        Assert.Empty(r.Events);
        Assert.Equal(20, r.Machine.WaveIndex);
    }

    [Fact]
    public void A_boost_doubles_the_clock_of_the_wave_and_the_pause()
    {
        BoostHandler? boost = null;
        // The extra callback runs while the world is being built, so the handler is set by the
        // time the next lines use it.
        using var w = OneEnemyPerWave(extra: scene => boost = scene.CreateObject("Boost").AddComponent<BoostHandler>());
        // The boost time of 1000 s keeps the boost from running out during the test. The handler
        // and the machine share this one settings object.
        var settings = LevelWorld.Settings(intervalBoostMultiplier: 2f, boostTime: 1000f);
        boost!.gameSettings = settings;
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 1, settings);
        Start(r);
        boost.StartBoost();
        Assert.Equal(2f, r.Machine.ClockFactor);

        w.Host.Step();
        // Killed early, so that the pause starts as soon as the wave ends and its length can be
        // measured.
        KillLast(r);
        w.Host.RunUntil(() => r.Events.Contains("End 1"), 400, "wave 1 ends");
        // Each frame takes 0.1 * 2 = 0.2 s off the clock, so 18 s pass in about 90 ticks.
        Assert.InRange(r.Events.FindAll(e => e.StartsWith("Tick ", StringComparison.Ordinal)).Count, 89, 91);
        int pause = w.Host.RunUntil(() => r.Events.Contains("WaitEnd"), 20, "the pause after wave 1 ends");
        // The doubled clock runs the pause too: 0.6 / 0.2 = 3 frames.
        Assert.InRange(pause, 3, 4);

        boost.EndBoost();
        Assert.Equal(1f, r.Machine.ClockFactor);
        r.Clear();
        w.Host.Step(2);
        // Back at normal speed, two frames of wave 2 take 18 to 17.8; a factor still at 2 would
        // give 17.6.
        Assert.Equal("Tick 17.8", r.Events.FindAll(e => e.StartsWith("Tick ", StringComparison.Ordinal))[^1]);
    }

    [Fact]
    public void StopCall_freezes_the_clock_and_StartCall_resumes_it()
    {
        using var w = OneEnemyPerWave();
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 1);
        Start(r);
        w.Host.Step(20);
        r.Machine.StopCall();
        // Both timers are saved after the stop and must be unchanged 100 frames later.
        float wave = r.Machine.WaveTimer;
        float interval = r.Machine.IntervalTimer;
        r.Clear();
        w.Host.Step(100);
        Assert.Empty(r.Events);
        Assert.Equal(wave, r.Machine.WaveTimer);
        Assert.Equal(interval, r.Machine.IntervalTimer);

        r.Machine.StartCall();
        w.Host.Step();
        // The wave goes on from the saved time and loses a single step, with nothing made up for
        // the stopped period.
        Assert.Equal(["Tick " + WaveRecorder.Num(wave - 0.1f)], r.Events);

        // Draining while stopped: the last enemy's death handler still runs, the pause waits for the clock.
        w.Host.RunUntil(() => r.Events.Contains("End 1"), 400, "wave 1 ends");
        r.Machine.StopCall();
        KillLast(r);
        Assert.Null(r.Machine.LastEnemy);
        w.Host.Step(30);
        // Three seconds would cover the pause five times over, but a stopped clock leaves it at
        // its full 0.6 s.
        Assert.Equal(0.6f, r.Machine.WaitTimer);
        r.Machine.StartCall();
        Assert.InRange(w.Host.RunUntil(() => r.Events.Contains("WaitEnd"), 20, "the pause after wave 1 ends"), 6, 7);
    }

    /// <summary>
    /// Weights are cut to whole numbers, so 0.9 and 0.5 both become 0 and the draw falls back to
    /// the first type, while 2.9 becomes 2 and leaves the second type as the only choice.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, LevelWorld.TypeA + "0")] // all weights 0: the first type every time
    [InlineData(0.9f, 0.5f, LevelWorld.TypeA + "0")] // below 1 truncates to 0
    [InlineData(0f, 2.9f, LevelWorld.TypeA + "2")] // a weight of 0 is never drawn
    public void Spawn_weights_are_the_truncated_curves(float weightA, float weightB, string expectedFirst)
    {
        string a = LevelWorld.TypeA + "0";
        string b = LevelWorld.TypeA + "2";
        // The types are registered before MakeLevel, which loads their templates by name.
        using var w = new LevelWorld(withHero: false, level: lw =>
        {
            lw.Register(LevelWorld.Data(a, weight: weightA));
            lw.Register(LevelWorld.Data(b, weight: weightB));
            // Five percent of the 2 s base is 0.1 s, one enemy per frame. The 60 frames below
            // should thus send about 60, and 50 is the least accepted.
            return lw.MakeLevel([a, b], [LevelWorld.Boss], intervalPercent: 5f);
        });
        w.Host.StepSeconds = 0.1f;
        using var r = new WaveRecorder(w, 1);
        var sent = new List<string>();
        // Relies on LastEnemy being set before OnInterval is raised.
        r.Machine.OnInterval += () => sent.Add(r.Machine.LastEnemy!.enemyData.name);
        Start(r);
        w.Host.Step(60);

        Assert.Equal([(int)weightA, (int)weightB], r.Machine.Percentages.ToArray());
        Assert.True(sent.Count >= 50, $"only {sent.Count} enemies were sent");
        Assert.All(sent, name => Assert.Equal(expectedFirst, name));
    }

    [Fact]
    public void Tick_allocates_nothing_while_a_wave_runs()
    {
        using var w = OneEnemyPerWave();
        // The machine is built directly and ticked by hand, because a recorder's text list would
        // allocate. Static lambdas capture nothing, so the listeners add no allocations of their
        // own.
        var machine = new WaveManager(w.World, w.Level, GameSettings.Load(w.World), 1, null, null, null, null, null, null, null, static _ => { });
        machine.OnTick += static _ => { };
        machine.Bind();
        machine.StartCall();
        // Runs the Start steps of the scene's objects, which the spawner needs before the first
        // tick asks it for an enemy.
        w.Host.Step();
        machine.Tick(); // the first tick starts the wave and sends its enemy
        // Warm-up ticks keep one-time costs of the first calls out of the measured part.
        for (int i = 0; i < 10; i++)
            machine.Tick();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
            machine.Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        machine.Unbind();

        // Time left on the wave shows that all 500 measured ticks fell inside it, not in the pause
        // after it.
        Assert.True(machine.WaveTimer > 0f);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Checks the status as well as the name, so a dead enemy of the same type is not returned. It
    /// throws if none is alive, so a failed test names the missing type.
    /// </summary>
    private static Enemy FindLive(LevelWorld w, string name)
    {
        var all = new List<Enemy>();
        w.World.FindObjectsOfType(all);
        return all.Find(e => e.Name == name && e.GetStatus == IDamageable.Status.Alive)
            ?? throw new InvalidOperationException("no live " + name);
    }
}

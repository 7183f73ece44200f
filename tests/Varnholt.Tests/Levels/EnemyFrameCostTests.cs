using Varnholt.Combat;
using Varnholt.Desktop.Bench;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Levels;

/// <summary>
/// A correctness check of allocation, not a timing: a crowd's frames allocate nothing once the pools are warm, but for
/// what the enemies' own boost subscriptions cost when one is handed out or returned.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class EnemyFrameCostTests
{
    /// <summary>A crowd running in, and one standing at the hero and swinging (the hero's health too large to fall).</summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(40f, true)]
    public void Two_hundred_enemies_step_and_take_hits_without_allocating(float speed, bool standing)
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Crawler", speed: speed));
            return lw.MakeLevel(["Crawler"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        w.Hero.healthComponent!.SetMaxHealth(float.MaxValue, storeOldHealth: false);
        var crowd = new List<Enemy>();
        for (int i = 0; i < 200; i++)
            crowd.Add(w.Spawner.GetEnemyFromDictionary("Crawler"));
        // Warm: every enemy has started and its animator runs (the fast ones have arrived and swing).
        w.Host.Step(standing ? 120 : 30);

        // Every enemy hit once: flinches played, the hit path warm.
        for (int i = 0; i < 200; i++)
            crowd[i].TakeDamage(0.001f);
        w.Host.Step(30);
        int f = 0;
        var bytes = FrameBytes.Measure(120, () =>
        {
            crowd[f].TakeDamage(0.001f);
            crowd[f + 40].TakeDamage(0.001f);
            f++;
            w.Host.Step();
        });

        if (standing)
            Assert.All(crowd, e => Assert.True(e.ReachedPosition));
        else
            Assert.All(crowd, e => Assert.Equal("Run", e.animator!.CurrentState.Name));
        Assert.True(crowd[0].Transform.Position.Length() < 20f, "the crowd moves");
        bytes.AssertSteadyPlayAllocatesNothing();
    }

    [Fact]
    public void A_crowd_that_dies_and_is_replaced_allocates_only_its_boost_subscriptions()
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Crawler", speed: 0.05f));
            return lw.MakeLevel(["Crawler"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var crowd = new Enemy[120];
        for (int i = 0; i < crowd.Length; i++)
            crowd[i] = w.Spawner.GetEnemyFromDictionary("Crawler");
        w.Host.Step(30);

        // Every 7th frame an enemy dies, two frames later its replacement is handed out, and a second after its death it
        // goes back to the pool: deaths fall in frames of their own, hand-outs and returns in others.
        int f = 0, next = 0;
        void Frame()
        {
            if (f % 7 == 0)
                crowd[next].TakeDamage(1e6f);
            else if (f % 7 == 2)
            {
                crowd[next] = w.Spawner.GetEnemyFromDictionary("Crawler");
                next = (next + 1) % crowd.Length;
            }
            f++;
            w.Host.Step();
        }
        // Warm: the pool gets the dead back before it hands them out again, so no enemy is made while measured.
        for (int i = 0; i < 300; i++)
            Frame();

        var ledger = new FrameLedger(w.Spawner, Varnholt.Effects.EnemyCanvasPooler.instance);
        for (int i = 0; i < 700; i++)
        {
            ledger.BeforeFrame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            ledger.AfterFrame(GC.GetAllocatedBytesForCurrentThread() - before, waveEvent: false);
        }

        Assert.InRange(ledger.HandOuts, 95, 105);
        Assert.InRange(ledger.Returns, 95, 105);
        Assert.True(ledger.ChurnBytes > 0, "the hand-outs and returns rebuild the boost events' lists");
        FrameBytes.AssertRuntimeNoise(ledger.AllocatingSteadyFrames, ledger.LargestSteadyFrame,
            $"{ledger.AllocatingSteadyFrames} of {ledger.SteadyFrames} steady frames allocated, the largest {ledger.LargestSteadyFrame} bytes");
        FrameBytes.AssertRuntimeNoise(ledger.ChurnFramesOver, ledger.LargestChurnExcess,
            $"{ledger.ChurnFramesOver} of {ledger.ChurnFrames} frames with a hand-out or return allocated more than their boost subscriptions, by up to {ledger.LargestChurnExcess} bytes");
    }
}

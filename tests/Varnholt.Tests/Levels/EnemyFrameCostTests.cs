using Varnholt.Combat;
using Varnholt.Tests.Fixtures;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Levels;

/// <summary>A correctness check of allocation, not a timing: a crowd's frames allocate nothing once the pools are warm.</summary>
[Collection(GameCollection.Name)]
public sealed class EnemyFrameCostTests
{
    [Fact]
    public void Two_hundred_running_enemies_step_and_take_hits_without_allocating()
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Crawler", speed: 0.05f));
            return lw.MakeLevel(["Crawler"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var crowd = new List<Enemy>();
        for (int i = 0; i < 200; i++)
            crowd.Add(w.Spawner.GetEnemyFromDictionary("Crawler"));
        // Warm: every enemy has started and its animator runs.
        w.Host.Step(30);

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

        Assert.All(crowd, e => Assert.Equal("Run", e.animator!.CurrentState.Name));
        Assert.True(crowd[0].Transform.Position.Length() < 20f, "the crowd moves");
        bytes.AssertSteadyPlayAllocatesNothing();
    }
}

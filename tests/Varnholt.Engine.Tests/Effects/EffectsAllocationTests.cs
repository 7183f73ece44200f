/*
 * Measures that a busy scene of looping effects and following damage numbers allocates nothing
 * once it has warmed up. The scene is stepped until its buffers have grown, then the thread's
 * allocation counter is read before and after a longer run.
 */
using System.Numerics;
using Varnholt.Engine.Effects;
using Varnholt.Engine.Testing;

namespace Varnholt.Engine.Tests.Effects;

public class EffectsAllocationTests
{
    /// <summary>Hits an enemy every frame, as projectiles do: a damage number that follows it, from a handful of values.</summary>
    private sealed class Hitter : Behaviour
    {
        public FloatingNumberStyle Style = new();
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            // The values run through 0, 1.5 and so on up to 28.5, so the 300 warm-up frames have
            // shown each one fifteen times before the measurement begins.
            World.FloatingNumbers.Spawn(Style, (_frame % 20) * 1.5f, Transform.Position + Vector3.UnitY, Transform);
            Transform.Position += new Vector3(0.01f, 0f, 0f);
        }
    }

    [Fact]
    public void SteadyState_OfRunningEffectsAndDamageNumbers_AllocatesNothing()
    {
        using var host = new TestHost();
        var effects = new List<ParticleEffect>();
        host.LoadScene(scene =>
        {
            for (int i = 0; i < 50; i++)
            {
                var go = scene.CreateObject("fx" + i, null, new Vector3(i, 0f, 0f));
                var e = go.AddComponent<ParticleEffect>();
                e.Looping = true;
                e.RateOverTime = 120f;
                e.Bursts = [new ParticleBurst(0f, 10)];
                e.Gravity = 9.81f;
                e.SizeOverLifetime = AnimationCurve.Linear((0f, 1f), (1f, 0f));
                // Half of the effects run in each space, so both ways of simulating are measured.
                e.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                go.AddComponent<StopCounter>();
                effects.Add(e);
            }
            for (int i = 0; i < 20; i++)
                scene.CreateObject("enemy" + i).AddComponent<Hitter>();
        });
        host.Step(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1200);
        // The difference is taken before the asserts, whose own allocations would otherwise be
        // counted.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.All(effects, e => Assert.True(e.ParticleCount > 50));
        // A service at its capacity shows that the measured frames include recycling old numbers,
        // not just adding new ones.
        Assert.Equal(FloatingNumberService.DefaultCapacity, host.World.FloatingNumbers.Count);
        Assert.Equal(0, bytes);
    }
}

/*
 * Tests when particle effects emit, how their particles move and look, and when they report that
 * they have stopped. Most tests set an effect up in the callback of a ParticleFixture, run it for
 * a set time and read its particles or the number of stops its Counter has seen. The times passed
 * to Run are multiples of 0.125 seconds, and the results are checked right at the moment a burst,
 * a death or a notice is due.
 */
using System.Numerics;
using Varnholt.Engine.Effects;

namespace Varnholt.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// A burst counts from its exact time on: 30 particles at 0.375 seconds, 50 at 0.5. When
    /// looping, 1.125 seconds give 50 from the first cycle and 30 from the second, and 2.5 seconds
    /// give three full cycles, 150, unless the maximum of 64 cuts them off. The sums hold as long
    /// as no particle dies during the run.
    /// </summary>
    [Theory]
    [InlineData(false, 0.125f, 1000, 30)]
    [InlineData(false, 0.375f, 1000, 30)]
    [InlineData(false, 0.5f, 1000, 50)]
    [InlineData(false, 3f, 1000, 50)]
    [InlineData(true, 1.125f, 1000, 80)]
    [InlineData(true, 2.5f, 1000, 150)]
    [InlineData(true, 2.5f, 64, 64)]
    public void Bursts_EmitTheirCountAtTheirTime_EveryCycleWhenLooping(bool looping, float seconds, int max, int expected)
    {
        using var f = new ParticleFixture(e =>
        {
            e.Duration = 1f;
            e.Looping = looping;
            e.MaxParticles = max;
            e.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.5f, 20)];
        });
        f.Run(seconds);
        Assert.Equal(expected, f.Count);
    }

    [Fact]
    public void ParticleBuffer_NeverHoldsMoreThanMaxParticles()
    {
        using var f = new ParticleFixture(e =>
        {
            e.Looping = true;
            // With lives of at least 0.2 seconds this rate would keep 200 or more particles alive,
            // so the limit of 64 is sure to be reached.
            e.RateOverTime = 1000f;
            e.MaxParticles = 64;
            e.StartLifetime = new FloatRange(0.2f, 1f);
        });
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            f.Host.Step();
            Assert.InRange(f.Count, 0, 64);
            Assert.Equal(f.Count, f.Effect.Particles.Length);
            most = Math.Max(most, f.Count);
        }
        // An effect that emitted nothing would pass the range check above; this shows that the
        // buffer really filled up.
        Assert.Equal(64, most);
    }

    [Fact]
    public void EffectThatPlaysOnce_StopsByItselfWhenItsLastParticleDies_AndSaysSoOncePerPlay()
    {
        using var f = new ParticleFixture(e =>
        {
            e.Duration = 0.5f;
            e.Bursts = [new ParticleBurst(0f, 5)];
            e.StartLifetime = 1f;
        });
        f.Run(0.5f);
        // At half a second emission is over, but the five particles have half their life left, so
        // the effect still counts as playing and no stop is reported.
        Assert.False(f.Effect.IsEmitting);
        Assert.True(f.Effect.IsPlaying);
        Assert.Equal(0, f.Counter.Stops);

        f.Run(0.5f);
        Assert.Equal(1, f.Counter.Stops);
        Assert.False(f.Effect.IsPlaying);
        Assert.False(f.Effect.IsAlive);
        // Two more seconds of stillness must not repeat the notice; a new Play earns exactly one
        // more.
        f.Run(2f);
        Assert.Equal(1, f.Counter.Stops);

        f.Effect.Play();
        f.Run(3f);
        Assert.Equal(2, f.Counter.Stops);
    }

    /// <summary>
    /// Without clearing, the youngest particles need their full second to die, so the notice comes
    /// after 1.0. With clearing nothing is left to wait for, and it comes within the next 0.125
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f)]
    [InlineData(true, 0.125f)]
    public void StoppedLoopingEffect_LetsItsParticlesLiveOutUnlessCleared_ThenSaysSoOnce(bool clear, float untilNotice)
    {
        using var f = new ParticleFixture(e =>
        {
            e.Looping = true;
            e.RateOverTime = 80f;
            e.StartLifetime = 1f;
        });
        f.Run(5f);
        Assert.Equal(0, f.Counter.Stops);
        Assert.True(f.Count > 0);

        f.Effect.Stop(clear);
        Assert.False(f.Effect.IsPlaying);
        Assert.Equal(!clear, f.Effect.IsAlive);
        // Stops just short of the expected moment. For the cleared effect this is a run of 0
        // seconds, which shows that Stop itself does not send the notice.
        f.Run(untilNotice - 0.125f);
        Assert.Equal(0, f.Counter.Stops);
        f.Run(0.125f);
        Assert.Equal(1, f.Counter.Stops);
        f.Run(2f);
        Assert.Equal(1, f.Counter.Stops);
    }

    [Fact]
    public void PooledEffect_HiddenWhenItStops_PlaysAndReportsAgainEachTimeItIsShown()
    {
        using var f = new ParticleFixture(e =>
        {
            e.Duration = 0.25f;
            e.Bursts = [new ParticleBurst(0f, 3)];
            e.StartLifetime = 0.25f;
        });
        f.Counter.HideWhenStopped = true;
        for (int play = 1; play <= 3; play++)
        {
            // The object going inactive is the sign that the stop notice has arrived, since the
            // counter is set to hide it then.
            f.Host.RunUntil(() => !f.Effect.GameObject.ActiveSelf, 100, "the effect hides itself");
            Assert.Equal(play, f.Counter.Stops);
            f.Effect.GameObject.SetActive(true);
            // Play comes after the object is shown, and the count one round later proves that the
            // two calls together lead to a single stop.
            f.Effect.Play();
            Assert.True(f.Effect.IsPlaying);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Particles_FlyAlongTheEffectsAxis_UnderGravity_InTheirSimulationSpace(ParticleSimulationSpace space)
    {
        using var f = new ParticleFixture(e =>
        {
            e.Shape = ParticleShape.Cone;
            // An angle of 0 leaves one direction, the effect's own axis, so the path can be worked
            // out exactly.
            e.ConeAngle = 0f;
            e.StartSpeed = 4f;
            e.Gravity = 10f;
            e.SimulationSpace = space;
            e.Bursts = [new ParticleBurst(0f, 1)];
            // Turned like the death effect: its +Z axis points up.
            e.Transform.Position = new Vector3(1f, 2f, 3f);
            e.Transform.Rotation = VectorMath.Euler(-90f, 0f, 0f);
        });
        f.Run(0.5f);
        float age = 0.5f;
        var p = f.Effect.Particles[0];
        Assert.Equal(age, p.Age, 5);
        Assert.Equal(1f, p.Position.X, 4);
        // Height under constant gravity: 2 + 4 * 0.5 - 5 * 0.25 = 2.75, where 5 is half the
        // gravity of 10.
        Assert.Equal(2f + 4f * age - 5f * age * age, p.Position.Y, 4);
        Assert.Equal(3f, p.Position.Z, 4);

        // Moved after the particle was emitted: in local space it is carried along to X 11, in
        // world space it stays at 1.
        f.Effect.Transform.Position = new Vector3(11f, 2f, 3f);
        f.Host.Step();
        p = f.Effect.Particles[0];
        Assert.Equal(space == ParticleSimulationSpace.Local ? 11f : 1f, p.Position.X, 4);
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_StartParticlesInTheirVolume_HeadingTheirWay(ParticleShape shape)
    {
        using var f = new ParticleFixture(e =>
        {
            e.Shape = shape;
            e.ShapeRadius = 0.5f;
            e.ConeAngle = 20f;
            e.StartSpeed = 1f;
            e.StartLifetime = 10f;
            // Must be no less than the burst, or the limit would cut the count of 500 checked
            // below.
            e.MaxParticles = 500;
            e.Bursts = [new ParticleBurst(0f, 500)];
        });
        f.Host.Step();
        Assert.Equal(500, f.Count);
        float cos20 = MathF.Cos(20f * Mathf.Deg2Rad);
        foreach (var p in f.Effect.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // Goes back along the flight to the point of birth, which is right only for particles
            // flying straight at constant speed.
            var start = p.Position - p.Velocity * p.Age;
            Assert.InRange(start.Length(), 0f, 0.5001f);
            if (shape == ParticleShape.Hemisphere)
                Assert.True(dir.Z >= 0f);
            if (shape == ParticleShape.Cone)
            {
                // For a unit vector, Z is the cosine of its angle to the axis, so staying within
                // 20 degrees means a Z of at least about 0.94.
                Assert.True(dir.Z >= cos20 - 1e-4f);
                Assert.Equal(0f, start.Z, 4);
            }
        }
        if (shape == ParticleShape.Sphere)
        {
            int below = 0;
            foreach (var p in f.Effect.Particles)
                below += p.Velocity.Z < 0f ? 1 : 0;
            // About 250 of the 500 should head downwards; the wide band keeps chance from failing
            // the test while a hemisphere, with none, would still be caught.
            Assert.InRange(below, 150, 350);
        }
    }

    [Fact]
    public void SizeAndColour_FollowTheParticlesAge()
    {
        using var f = new ParticleFixture(e =>
        {
            e.Bursts = [new ParticleBurst(0f, 1), new ParticleBurst(0.5f, 1)];
            e.StartLifetime = 1f;
            e.StartSize = 2f;
            e.EndSizeMultiplier = 0f;
            e.StartColor = Color.Red;
            e.EndColor = Color.Blue;
            // Without a curve the size runs straight from StartSize to its EndSizeMultiplier, here
            // from 2 to 0, which gives 1 at half the particle's life.
            e.SizeOverLifetime = null;
        });
        f.Run(0.5f);
        var p = f.Effect.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 5);
        Assert.Equal(1f, p.Size, 5);
        Assert.Equal(new Color(0.5f, 0f, 0.5f), p.Color);

        // Set while particles are alive and applied to them at once. The curve is worth 2 at both
        // 0.25 and 0.75, and takes over from the EndSizeMultiplier, so StartSize 2 gives 4 for
        // both particles.
        f.Effect.SizeOverLifetime = AnimationCurve.Linear((0f, 1f), (0.5f, 3f), (1f, 1f));
        f.Run(0.25f);
        // The first particle is at 0.75 of its life, the second at 0.25.
        foreach (var q in f.Effect.Particles)
            Assert.Equal(2f * 2f, q.Size, 4);
    }

    [Fact]
    public void NonsenseSettings_GiveAQuietEffect_NotACrash()
    {
        using var host = new Testing.TestHost();
        var effects = new List<ParticleEffect>();
        host.LoadScene(scene =>
        {
            // The order matters: the asserts at the end pick the third and fourth setups by index.
            foreach (var setup in new Action<ParticleEffect>[]
            {
                e => { e.Looping = true; e.Duration = 0f; e.Bursts = [new ParticleBurst(0f, 1)]; },
                e => { e.Looping = true; e.Duration = float.NaN; e.RateOverTime = float.PositiveInfinity; },
                e => { e.MaxParticles = -5; e.RateOverTime = 100f; },
                e => { e.StartLifetime = new FloatRange(-1f, 0f); e.Bursts = [new ParticleBurst(0f, 10)]; },
                e => { e.Bursts = null!; e.Gravity = float.NaN; e.ConeAngle = float.NaN; e.Shape = ParticleShape.Cone; },
            })
            {
                var e = scene.CreateObject("bad").AddComponent<ParticleEffect>();
                setup(e);
                effects.Add(e);
            }
        });
        host.Step(120);
        Assert.All(effects, e => Assert.InRange(e.ParticleCount, 0, 256));
        // A negative maximum leaves no room for any particle, and in the next setup lives between
        // -1 and 0 leave none alive.
        Assert.Equal(0, effects[2].ParticleCount);
        Assert.Equal(0, effects[3].ParticleCount);
    }

    [Fact]
    public void ClonesOfATemplate_CopyItsSettings_AndSimulateOnTheirOwn()
    {
        // The fixture's own effect is kept quiet, as the test needs just its world.
        using var f = new ParticleFixture(e => e.PlayOnAwake = false);
        var template = GameObject.CreateTemplate("explosion");
        var fx = template.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Bursts = [new ParticleBurst(0f, 12)];
        fx.StartLifetime = new FloatRange(2f, 3f);
        fx.MaxParticles = 20;
        var a = f.Host.World.Instantiate(template).GetComponent<ParticleEffect>()!;
        var b = f.Host.World.Instantiate(template).GetComponent<ParticleEffect>()!;
        // A different array with equal contents: a clone has its own bursts, so replacing an entry
        // in one does not change the template.
        Assert.NotSame(a.Bursts, fx.Bursts);
        Assert.Equal(fx.Bursts, a.Bursts);

        a.Play();
        f.Host.Step();
        Assert.Equal(12, a.ParticleCount);
        // Still 0 after a frame in which its sibling played, so clones share no particles or
        // playing state.
        Assert.Equal(0, b.ParticleCount);
        b.Play();
        f.Host.Step();
        Assert.Equal(12, b.ParticleCount);
        // The range of lifetimes was set on the template alone, so these values show that it
        // reached the clone.
        Assert.All(a.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 2f, 3f));
    }
}

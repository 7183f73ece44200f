using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Effects;

/// <summary>Builds the particle pooler with its two effect templates: a death puff and a projectile explosion.</summary>
public static class ParticlePoolerFactory
{
    public static ParticlePooler Create(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pooler = scene.CreateObject("Particle Pooler").AddComponent<ParticlePooler>();
        pooler.deathParticle = CreateDeathTemplate();
        pooler.projectileExplosionParticle = CreateExplosionTemplate();
        return pooler;
    }

    /// <summary>
    /// A violet puff of smoke with a few sparks, opening along +Z: the pooler turns it by −90° about x, so it rises.
    /// Non-looping, so it stops by itself and goes back to its pool.
    /// </summary>
    public static ParticleEffect CreateDeathTemplate()
    {
        var go = GameObject.CreateTemplate("Death Particle");
        var e = go.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.3f;
        e.Bursts = [new ParticleBurst(0f, 24), new ParticleBurst(0.1f, 8)];
        e.StartLifetime = new FloatRange(0.5f, 0.9f);
        e.StartSpeed = new FloatRange(1f, 3f);
        e.StartSize = new FloatRange(0.35f, 0.7f);
        e.EndSizeMultiplier = 1.8f;
        e.Gravity = -1.5f;
        e.StartColor = new Color(0.62f, 0.45f, 0.85f, 0.9f);
        e.EndColor = new Color(0.25f, 0.22f, 0.3f, 0f);
        e.Shape = ParticleShape.Hemisphere;
        e.ShapeRadius = 0.4f;
        e.MaxParticles = 40;
        go.AddComponent<ParticlePoolObject>().particleType = ParticleType.Death;
        return e;
    }

    /// <summary>A short orange flash of sparks in every direction where a projectile hit.</summary>
    public static ParticleEffect CreateExplosionTemplate()
    {
        var go = GameObject.CreateTemplate("Projectile Explosion");
        var e = go.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.1f;
        e.Bursts = [new ParticleBurst(0f, 14)];
        e.StartLifetime = new FloatRange(0.15f, 0.35f);
        e.StartSpeed = new FloatRange(2f, 5f);
        e.StartSize = new FloatRange(0.12f, 0.25f);
        e.EndSizeMultiplier = 0.2f;
        e.Gravity = 4f;
        e.StartColor = new Color(1f, 0.75f, 0.25f);
        e.EndColor = new Color(1f, 0.25f, 0f, 0f);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.1f;
        e.MaxParticles = 24;
        go.AddComponent<ParticlePoolObject>().particleType = ParticleType.Explosion;
        return e;
    }
}

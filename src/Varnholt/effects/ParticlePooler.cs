/*
 * Pools the two battle effects and plays them where the combat code reports a death or a hit.
 * Awake installs hooks for that code and Start creates the pools, so a call in between yields no
 * effect. A Get call stores the position in a shared field, and the pool's callbacks read it to
 * place, activate and play a clone. When the effect stops, its ParticlePoolObject calls back here
 * and the clone is switched off for reuse.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Effects;

/// <summary>
/// Keeps one pool of death effects and one of projectile explosions, so that the effects of a battle are reused
/// rather than cloned per death or hit. Clones live under the pooler; each hands itself back when it stops.
/// </summary>
public sealed class ParticlePooler : Behaviour
{
    /// <summary>
    /// Set by the first pooler to wake, and cleared only when that same pooler is destroyed.
    /// </summary>
    public static ParticlePooler? instance;

    public ObjectPool<ParticleEffect>? deathParticlePool;
    public ObjectPool<ParticleEffect>? projectileExplosionParticlePool;

    public ParticleEffect? deathParticle;
    public ParticleEffect? projectileExplosionParticle;

    /// <summary>
    /// Carries the position from the Get methods into the pool's callbacks, which have no parameter
    /// for it. It must be written before each pool Get, or the effect plays at the previous place.
    /// </summary>
    private Vector3 spawnPosition = Vector3.Zero;

    /// <summary>
    /// Both limits are passed to each pool separately, not shared between the two.
    /// </summary>
    public const int DEFAULT_CAPACITY = 10;
    public const int MAX_SIZE = 20;

    /// <summary>
    /// Turns the effect's +Z axis upwards, so that the death puff rises.
    /// </summary>
    private static readonly Quaternion DeathRotation = VectorMath.Euler(-90f, 0f, 0f);

    // Made once, so that the combat code's calls allocate nothing.
    private Action<Vector3>? deathHook;
    private Action<Vector3>? explosionHook;

    protected override void Awake()
    {
        // A second pooler removes itself and returns before it touches the hooks, which stay with
        // the first.
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        deathHook = position => GetDeathPool(position);
        explosionHook = position => GetExplosionPool(position);
        EnemyHooks.Of(World).DeathEffectAt = deathHook;
        CombatHooks.Of(World).ExplosionAt = explosionHook;
    }

    protected override void Start()
    {
        deathParticlePool = new ObjectPool<ParticleEffect>(CreateNewDeathParticle, OnGetParticleDeath, OnReleaseParticle, OnDestroyParticle,
            collectionCheck: false, defaultCapacity: DEFAULT_CAPACITY, maxSize: MAX_SIZE);
        projectileExplosionParticlePool = new ObjectPool<ParticleEffect>(CreateNewExplosionParticle, OnGetParticleExplosion, OnReleaseParticle,
            OnDestroyParticle, collectionCheck: false, defaultCapacity: DEFAULT_CAPACITY, maxSize: MAX_SIZE);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate also ends up here and must not clear the live pooler's instance or
        // hooks.
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        // A hook is cleared only if it is still the delegate installed in Awake, which is why the
        // delegates are kept in fields. One set by other code since then is left alone.
        var enemyHooks = EnemyHooks.Of(World);
        if (ReferenceEquals(enemyHooks.DeathEffectAt, deathHook))
            enemyHooks.DeathEffectAt = null;
        var combatHooks = CombatHooks.Of(World);
        if (ReferenceEquals(combatHooks.ExplosionAt, explosionHook))
            combatHooks.ExplosionAt = null;
    }

    /// <summary>Plays a death effect 0.5 above <paramref name="position"/>; none before the pooler's first frame.</summary>
    public ParticleEffect? GetDeathPool(Vector3 position)
    {
        if (deathParticlePool is null)
            return null;
        spawnPosition = position;
        return deathParticlePool.Get();
    }

    /// <summary>Plays an explosion exactly at <paramref name="position"/>; none before the pooler's first frame.</summary>
    public ParticleEffect? GetExplosionPool(Vector3 position)
    {
        if (projectileExplosionParticlePool is null)
            return null;
        spawnPosition = position;
        return projectileExplosionParticlePool.Get();
    }

    /// <summary>Returns an effect to the pool of its type.</summary>
    public void RealeseDeathPoolObject(ParticleEffect particleSystem, ParticleType particleType)
    {
        // Serves both pools, despite its name. The type comes from the clone's ParticlePoolObject
        // and must match the pool it was taken from.
        switch (particleType)
        {
            case ParticleType.Explosion:
                projectileExplosionParticlePool?.Release(particleSystem);
                break;
            case ParticleType.Death:
                deathParticlePool?.Release(particleSystem);
                break;
        }
    }

    /// <summary>
    /// The clone must be a direct child of the pooler, because ParticlePoolObject looks for the
    /// pooler on its parent. Rotation is set only here, so reused clones keep it.
    /// </summary>
    private ParticleEffect CreateNewDeathParticle() =>
        Instantiate(Template(deathParticle, nameof(deathParticle)), spawnPosition, DeathRotation, Transform);

    private ParticleEffect CreateNewExplosionParticle() =>
        Instantiate(Template(projectileExplosionParticle, nameof(projectileExplosionParticle)), spawnPosition, Quaternion.Identity, Transform);

    /// <summary>
    /// Checked when a pool first needs a new clone, not in Start, so a missing template shows up at
    /// the first death or hit.
    /// </summary>
    private static ParticleEffect Template(ParticleEffect? template, string field) =>
        template ?? throw new InvalidOperationException($"the particle pooler has no {field} template");

    private void OnGetParticleDeath(ParticleEffect particle)
    {
        // Clones are reused, so the place is set on each Get, and before Play so that the burst
        // starts there. A death at (3, 0, 4) plays at (3, 0.5, 4).
        particle.Transform.Position = spawnPosition + new Vector3(0f, 0.5f, 0f);
        particle.GameObject.SetActive(true);
        particle.Play();
    }

    private void OnGetParticleExplosion(ParticleEffect particle)
    {
        particle.Transform.Position = spawnPosition;
        particle.GameObject.SetActive(true);
        particle.Play();
    }

    private void OnReleaseParticle(ParticleEffect particle) => particle.GameObject.SetActive(false);

    /// <summary>
    /// Destroys the whole object, not just the effect, so its ParticlePoolObject goes too.
    /// </summary>
    private void OnDestroyParticle(ParticleEffect particle) => Destroy(particle.GameObject);
}

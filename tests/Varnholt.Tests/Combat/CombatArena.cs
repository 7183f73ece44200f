using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Testing.Fakes;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Combat;

/// <summary>
/// The core managers, the projectile pooler, a boost handler and (optionally) the hero, with recording fakes for the
/// services and a counter of explosions. Enemies are clones of a plain enemy template whose health model the test
/// builds, so they stand where they are put unless given a speed.
/// </summary>
public sealed class CombatArena : IDisposable
{
    private readonly GameObject _enemyTemplate;

    public CombatArena(bool withHero = true, Action<Scene>? extra = null, int seed = 1)
    {
        Core = new CoreScene(seed, extra: scene =>
        {
            Pooler = HeroFactory.CreateProjectilePooler(scene);
            Boost = scene.CreateObject("Boost").AddComponent<BoostHandler>();
            if (withHero)
                Hero = HeroFactory.Create(scene);
            extra?.Invoke(scene);
        });
        Services = FakeServices.Install(World);
        CombatHooks.Of(World).ExplosionAt = p => Explosions.Add(p);
        _enemyTemplate = EnemyFactory.CreateTemplate(new EnemyData { name = "Dummy", health = 10f, damage = 1f, movementSpeed = 0f });
    }

    public CoreScene Core { get; }

    public World World => Core.World;

    public Varnholt.Engine.Testing.TestHost Host => Core.Host;

    public FakeServices Services { get; }

    public ProjectilePooler Pooler { get; private set; } = null!;

    public BoostHandler Boost { get; private set; } = null!;

    public Hero? Hero { get; private set; }

    public List<Vector3> Explosions { get; } = [];

    /// <summary>An enemy clone at <paramref name="position"/> facing the centre, alive with <paramref name="health"/>.</summary>
    public Enemy AddEnemy(Vector3 position, float health = 10f, float speed = 0f)
    {
        var go = World.Instantiate(_enemyTemplate, position, Quaternion.Identity);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.enemyData.movementSpeed = speed;
        enemy.healthComponent = new HealthComponent(health, null, false,
            enemy.OnHealthChanged, enemy.OnTakeDamage, enemy.OnHeal, enemy.OnDeath, enemy.OnRevive);
        if (position != Vector3.Zero)
            go.Transform.Forward = -position;
        return enemy;
    }

    public Animator HeroAnimator => Hero!.heroAnimationEventHandler!.GetComponent<Animator>()!;

    public int ProjectilesOut(string name = CombatContent.HeroProjectileName) => Pooler.PoolOf(name)?.CountActive ?? 0;

    public void Dispose() => Core.Dispose();
}

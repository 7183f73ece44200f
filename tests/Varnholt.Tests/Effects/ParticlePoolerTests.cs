/*
 * Checks how death and explosion effects are taken from their pools, where they play, and how they
 * come back once they stop. The constructor loads a scene holding one ParticlePooler and steps it,
 * so each test starts with a running pooler of its own. Tests take effects directly or through the
 * combat hooks, run the host until they stop, and then read the pool counters.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Effects;
using Varnholt.Engine.Testing;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Effects;

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters because
/// ParticlePooler.instance is static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ParticlePoolerTests : IDisposable
{
    private readonly GameFixture _game;
    private readonly TestHost _host;
    private readonly ParticlePooler _pooler;

    public ParticlePoolerTests()
    {
        _game = new GameFixture();
        _host = _game.Host;
        ParticlePooler? pooler = null;
        _host.LoadScene(scene => pooler = ParticlePoolerFactory.Create(scene));
        _pooler = pooler!;
        _host.Step();
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    /// <summary>
    /// Inactive children are included, so effects resting in the pool count as well as playing
    /// ones.
    /// </summary>
    private int LiveEffects(ParticleType type)
    {
        var list = new List<ParticlePoolObject>();
        _pooler.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.Count(p => p.particleType == type);
    }

    [Fact]
    public void Thirty_deaths_at_once_make_thirty_effects_of_which_twenty_stay_pooled_once_all_have_stopped()
    {
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 30; i++)
            effects.Add(_pooler.GetDeathPool(new Vector3(i, 0f, -i))!);

        Assert.Equal(30, effects.Distinct().Count());
        Assert.All(effects, e => Assert.True(e.IsPlaying && e.GameObject.ActiveSelf));
        Assert.Equal((30, 0), (_pooler.deathParticlePool!.CountAll, _pooler.deathParticlePool.CountInactive));

        // The pool keeps twenty of the thirty returned effects and the other ten are destroyed.
        _host.RunUntil(() => _pooler.deathParticlePool.CountActive == 0, 600, "every death effect is back in its pool");

        Assert.Equal(20, _pooler.deathParticlePool.CountInactive);
        _host.Step();
        Assert.Equal(20, LiveEffects(ParticleType.Death));
        // Destroyed effects are filtered out first, since just the twenty survivors still have a
        // game object to ask.
        Assert.All(effects.Where(EngineObject.IsAlive), e => Assert.False(e.GameObject.ActiveSelf));

        // Taking again reuses a pooled effect instead of cloning a new one.
        var again = _pooler.GetDeathPool(Vector3.Zero)!;
        Assert.Contains(again, effects);
        // The count stays at twenty because the effect moved from resting to playing; a clone
        // would have made it twenty-one.
        Assert.Equal(20, LiveEffects(ParticleType.Death));
    }

    [Fact]
    public void A_death_effect_plays_half_a_unit_above_the_point_and_an_explosion_exactly_at_it_each_back_to_its_own_pool()
    {
        var point = new Vector3(3f, 1f, -7f);
        var death = _pooler.GetDeathPool(point)!;
        var explosion = _pooler.GetExplosionPool(point)!;

        // For this point the death effect belongs at (3, 1.5, -7).
        Assert.Equal(point + new Vector3(0f, 0.5f, 0f), death.Transform.Position);
        Assert.Equal(point, explosion.Transform.Position);
        Assert.Same(_pooler.Transform, death.Transform.Parent);
        // Rising: the death effect opens along +Z, turned to world up.
        Assert.True(Vector3.Dot(death.Transform.Forward, Vector3.UnitY) > 0.99f);

        _host.RunUntil(() => !death.IsPlaying && !explosion.IsPlaying, 600, "both effects stop");
        _host.Step();
        Assert.Equal((1, 1), (_pooler.deathParticlePool!.CountInactive, _pooler.projectileExplosionParticlePool!.CountInactive));
    }

    [Fact]
    public void Combat_reaches_the_pools_through_its_hooks_while_the_pooler_lives()
    {
        var enemyHooks = EnemyHooks.Of(_host.World);
        var combatHooks = CombatHooks.Of(_host.World);
        enemyHooks.DeathEffectAt!(new Vector3(1f, 0f, 1f));
        combatHooks.ExplosionAt!(new Vector3(2f, 0f, 2f));
        Assert.Equal((1, 1), (_pooler.deathParticlePool!.CountActive, _pooler.projectileExplosionParticlePool!.CountActive));

        _host.World.Destroy(_pooler.GameObject);
        // No step runs after Destroy, so the pooler must clear both hooks and its static instance
        // during the call itself.
        Assert.Null(enemyHooks.DeathEffectAt);
        Assert.Null(combatHooks.ExplosionAt);
        Assert.Null(ParticlePooler.instance);
    }
}

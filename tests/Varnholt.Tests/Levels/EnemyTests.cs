/*
 * Checks an enemy's life from hand-out to pool: running in, stopping, striking the hero, taking
 * hits, dying, and changing speed under a boost. Tests set up a small level, take an enemy from
 * the spawner, often move it to a chosen distance, then step the host at 60 frames a second or
 * call the enemy directly. Health, animator triggers and recorded feedback calls show the outcome.
 * Gold, boost listeners and the level manager are static, so they are compared with a baseline or
 * reset between worlds.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because they share static
/// state such as the gold and the boost listeners.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class EnemyTests
{
    /// <summary>
    /// Where a pooled enemy is parked. The comparison with it is exact, so the enemy must be placed
    /// there and not moved afterwards.
    /// </summary>
    private static readonly Vector3 Hidden = new(0f, -75f, 0f);

    /// <summary>Records the enemy's calls into the world-space feedback, in order.</summary>
    private sealed class FeedbackRecorder : IEnemyHealthBarPool, IDisposable
    {
        /// <summary>
        /// One shared list for numbers, bar calls and gold, so that the order between the different
        /// kinds of feedback can be asserted as well as their content.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<Vector3> DeathEffects = new();
        /// <summary>
        /// Set once the enemy exists, since the recorder is hooked up before it. While null,
        /// entries carry no trigger suffix.
        /// </summary>
        public Animator? Watched;

        private readonly EnemyHooks _hooks;

        /// <summary>
        /// The hooks belong to one world, but the gold event is static, so this subscription
        /// outlives the world unless Dispose removes it.
        /// </summary>
        public FeedbackRecorder(World world)
        {
            _hooks = EnemyHooks.Of(world);
            _hooks.HealthBars = this;
            _hooks.DamageNumberAt = (position, damage, follow) => Calls.Add($"number {damage} at {position.Y}");
            _hooks.DeathEffectAt = DeathEffects.Add;
            GameManager.OnGoldChanged += OnGold;
        }

        /// <summary>
        /// Evaluated at the moment of each call, so an entry shows which triggers the enemy had
        /// already set by then. That is how the log proves the order of triggers against feedback.
        /// </summary>
        private string Triggers => Watched is null ? "" :
            $" [take damage {Watched.GetBool(EnemyAnimatorController.TakeDamage)}, die {Watched.GetBool(EnemyAnimatorController.Die)}]";

        public IEnemyHealthBar Get(Transform parent, HealthChangeArgs args)
        {
            Calls.Add($"bar opened {args.health}/{args.maxHealth}{Triggers}");
            return new Bar(this);
        }

        public void Release(IEnemyHealthBar bar) => Calls.Add("bar released" + Triggers);

        private void OnGold(double gold) => Calls.Add($"gold {gold}{Triggers}");

        private sealed class Bar(FeedbackRecorder owner) : IEnemyHealthBar
        {
            public void OnTakeDamage(HealthChangeArgs changeArgs) => owner.Calls.Add($"bar {changeArgs.health}/{changeArgs.maxHealth}{owner.Triggers}");
        }

        /// <summary>
        /// Unsubscribing from the static event keeps gold paid in a later test from reaching this
        /// recorder.
        /// </summary>
        public void Dispose()
        {
            GameManager.OnGoldChanged -= OnGold;
            _hooks.HealthBars = null;
            _hooks.DamageNumberAt = null;
            _hooks.DeathEffectAt = null;
        }
    }

    /// <summary>
    /// Overrides the random spawn point with a fixed one and turns the enemy level towards the
    /// origin, so distances and directions in the tests can be worked out by hand.
    /// </summary>
    private static Enemy SpawnAt(LevelWorld w, string type, Vector3 position)
    {
        var enemy = w.Spawner.GetEnemyFromDictionary(type);
        enemy.Transform.Position = position;
        enemy.Transform.Forward = VectorMath.NormalizedOrZero(-position with { Y = 0f });
        return enemy;
    }

    [Fact]
    public void A_new_enemy_starts_at_level_scaled_health_and_a_reused_one_comes_back_at_it_facing_the_hero_and_runs_in_again()
    {
        using var w = new LevelWorld(level: lw => lw.MakeLevel([LevelWorld.TypeA], [LevelWorld.Boss], 100f, hpMultiplier: 1.5f));
        w.Host.Step();
        int revivals = 0;
        var enemy = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
        // Subscribed after the first spawn, so only the later reuse can be counted.
        enemy.healthComponent!.OnRevive += () => revivals++;
        // Base health 10 times the level's 1.5.
        Assert.Equal(15f, enemy.healthComponent.MaxHealth);
        Assert.Equal(15f, enemy.healthComponent.Health);

        // From the circle of 20 to reach at 2 units is 18 units, nine seconds or about 540 frames
        // at speed 2, so the limit of 1200 leaves ample room.
        w.Host.RunUntil(() => enemy.ReachedPosition, 1200, "the enemy reaches the hero");
        Assert.True(enemy.UpdatesPaused, "an enemy at the hero takes no per-frame step");
        enemy.TakeDamage(100f);
        w.Host.Advance(1.1f);
        Assert.False(enemy.GameObject.ActiveSelf);

        // The level multiplier was applied once, when the model was built; a changed level does not rescale it.
        LevelManager.instance!.Levels = [w.MakeLevel([LevelWorld.TypeA], [LevelWorld.Boss], 100f, hpMultiplier: 3f)];
        var again = w.Spawner.GetEnemyFromDictionary(LevelWorld.TypeA);
        Assert.Same(enemy, again);
        Assert.Equal(1, revivals);
        Assert.Equal(15f, again.healthComponent!.Health);
        Assert.True(again.GameObject.ActiveSelf);
        // Checked before any step: the hand-out itself must clear the arrival, or the enemy would
        // start swinging out on the circle.
        Assert.False(again.ReachedPosition);
        var toHero = Vector3.Normalize(-again.Transform.Position);
        Assert.True(Vector3.Dot(again.Transform.Forward, toHero) > 0.9999f);
        w.Host.Step();
        Assert.Equal("Run", again.animator!.CurrentState.Name);
        Assert.False(again.UpdatesPaused);
        w.Host.RunUntil(() => again.ReachedPosition, 1200, "the reused enemy runs to the hero again");
    }

    /// <summary>
    /// The limit is inclusive: exactly 2 counts as reached and 2.001 does not. Speed 0 holds the
    /// enemy at the distance it was given, so no movement blurs the boundary.
    /// </summary>
    [Theory]
    [InlineData(2.0f, true)]
    [InlineData(1.5f, true)]
    [InlineData(2.001f, false)]
    public void An_enemy_stops_and_attacks_within_exactly_two_units(float distance, bool reached)
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Still", speed: 0f));
            return lw.MakeLevel(["Still"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var enemy = SpawnAt(w, "Still", new Vector3(0f, 0f, distance));
        w.Host.Step(2);

        Assert.Equal(reached, enemy.ReachedPosition);
        Assert.Equal(!reached, enemy.animator!.GetBool(EnemyAnimatorController.RunForward));
        string state = enemy.animator.CurrentState.Name;
        if (reached)
            Assert.True(state is EnemyAnimatorController.Attack01 or EnemyAnimatorController.Attack02, state);
        else
            Assert.Equal("Run", state);
    }

    [Fact]
    public void A_running_enemy_moves_straight_at_the_hero_and_lands_within_reach()
    {
        using var w = new LevelWorld();
        w.Host.Step();
        var enemy = SpawnAt(w, LevelWorld.TypeA, new Vector3(12f, 0f, 0f));
        var facing = enemy.Transform.Forward;
        w.Host.Step(60);
        // Two units per second for a second, along the line to the hero, without turning.
        Assert.Equal(10f, enemy.Transform.Position.X, 3);
        Assert.Equal(0f, enemy.Transform.Position.Z, 5);
        Assert.Equal(facing, enemy.Transform.Forward);
        w.Host.RunUntil(() => enemy.ReachedPosition, 600, "the enemy reaches the hero");
        // One frame covers 2/60, about 0.033 units, so an enemy that stops on the first frame
        // within 2 units ends just under 2.
        Assert.True(enemy.Transform.Position.X is >= 1.9f and <= 2f);
    }

    [Theory]
    [InlineData(2.0f, true)] // hit centre 1.12 from the capsule's core: inside 0.8 + 0.5
    [InlineData(2.25f, false)] // 1.35 from it: out of reach although the swing plays
    public void The_melee_hit_lands_only_inside_the_sphere_in_front(float distance, bool hits)
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Still", speed: 0f, damage: 1.5f));
            return lw.MakeLevel(["Still"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var enemy = SpawnAt(w, "Still", new Vector3(0f, 0f, distance));
        w.Host.Step();
        // Calling the animation event's handler directly tests the hit sphere alone, without
        // waiting for a swing to reach its hit time.
        enemy.AE_Attack();
        // The hero starts at 10, so a hit of 1.5 leaves 8.5 and a miss leaves 10.
        Assert.Equal(hits ? 8.5f : 10f, w.Hero.healthComponent!.Health);
    }

    [Fact]
    public void Strikes_on_a_dead_hero_do_no_damage_and_fire_the_jump()
    {
        using var w = new LevelWorld(level: lw =>
        {
            lw.Register(LevelWorld.Data("Still", speed: 0f, damage: 4f));
            return lw.MakeLevel(["Still"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var enemy = SpawnAt(w, "Still", new Vector3(0f, 0f, 1.8f));
        w.Host.Step();
        var hero = w.Hero.healthComponent!;
        int hits = 0;
        hero.OnTakeDamage += () => hits++;
        // At 4 damage a strike the hero goes from 10 to 6 to 2, so two strikes must leave the jump
        // trigger unset and the third kills.
        enemy.AE_Attack();
        enemy.AE_Attack();
        Assert.False(enemy.animator!.GetBool(EnemyAnimatorController.Jump));
        enemy.AE_Attack(); // the killing strike
        Assert.True(enemy.animator.GetBool(EnemyAnimatorController.Jump));
        // Cleared so that the trigger found below can only come from the next strike, made on a
        // hero already dead.
        enemy.animator.ResetTrigger(EnemyAnimatorController.Jump);
        enemy.AE_Attack();
        // The fourth strike raises no damage event, and health reads 0 after the third, not -2.
        Assert.Equal(3, hits);
        Assert.Equal(0f, hero.Health);
        Assert.True(enemy.animator.GetBool(EnemyAnimatorController.Jump));
    }

    [Fact]
    public void Swings_chain_through_the_animation_events_while_the_enemy_is_being_hit()
    {
        using var w = new LevelWorld(level: lw =>
        {
            // Health 1000 outlasts the 35 hits of 0.5 dealt below, 17.5 in all, and nine blows of
            // 0.25 take only 2.25 of the hero's 10. Neither side can die and cut the chain of
            // swings short.
            lw.Register(LevelWorld.Data("Tough", health: 1000f, speed: 0f, damage: 0.25f), attackLength: 0.5f, attackHitTime: 0.25f);
            return lw.MakeLevel(["Tough"], [LevelWorld.Boss], 100f);
        });
        w.Host.Step();
        var enemy = SpawnAt(w, "Tough", new Vector3(0f, 0f, 1.9f));
        var hero = w.Hero.healthComponent!;
        int strikes = 0;
        hero.OnTakeDamage += () => strikes++;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 7 == 0)
                enemy.TakeDamage(0.5f);
            w.Host.Step();
        }
        // Four seconds of swings of 0.5 s and 0.625 s: at least six blows, though every swing was hit several times.
        Assert.InRange(strikes, 6, 9);
        Assert.Equal(IDamageable.Status.Alive, enemy.GetStatus);
    }

    [Fact]
    public void The_killing_hit_shows_its_number_flinches_updates_the_bar_releases_it_pays_and_dies()
    {
        using var w = new LevelWorld();
        w.Host.Step();
        using var feedback = new FeedbackRecorder(w.World);
        var enemy = SpawnAt(w, LevelWorld.TypeA, new Vector3(0f, 0f, 15f));
        feedback.Watched = enemy.animator;
        // Gold is static and may not start at zero, so the payment is checked as a difference of
        // 5.
        double gold = GameManager.Gold;

        enemy.TakeDamage(4f);
        // Without this reset the flag from the first hit would still be set, and the second hit's
        // entries could not show that it flinched too.
        enemy.animator!.ResetTrigger(EnemyAnimatorController.TakeDamage);
        enemy.TakeDamage(7f);

        // The first hit takes 10 to 6 and opens the bar; the second updates the open bar with the
        // unclamped -1 before releasing it. Every bar and gold entry still reads die False, so the
        // death trigger must come after the payment.
        Assert.Equal([
            "number 4 at 1",
            "bar opened 6/10 [take damage True, die False]",
            "number 7 at 1",
            "bar -1/10 [take damage True, die False]",
            "bar released [take damage True, die False]",
            $"gold {gold + 5} [take damage True, die False]",
        ], feedback.Calls);
        Assert.True(enemy.animator.GetBool(EnemyAnimatorController.Die));
        Assert.Null(enemy.HealthBar);

        // A hit on the dying enemy shows nothing and changes nothing.
        feedback.Calls.Clear();
        enemy.TakeDamage(3f);
        Assert.Empty(feedback.Calls);
        Assert.Equal(gold + 5, GameManager.Gold);
    }

    [Fact]
    public void One_second_after_death_the_enemy_leaves_its_effect_hides_below_the_arena_and_is_pooled()
    {
        using var w = new LevelWorld();
        using var feedback = new FeedbackRecorder(w.World);
        w.Host.Step();
        var enemy = SpawnAt(w, LevelWorld.TypeA, new Vector3(0f, 0f, 15f));
        w.Host.Step();
        enemy.TakeDamage(100f);
        // Taken after the killing hit; the effect must appear at this spot, so it has to be placed
        // before the enemy is moved to its hiding position.
        var where = enemy.Transform.Position;

        // 0.95 s and then 0.1 s more bracket the one-second delay: nothing may happen at 0.95, and
        // everything must be done by 1.05.
        w.Host.Advance(0.95f);
        Assert.True(enemy.GameObject.ActiveSelf);
        Assert.Empty(feedback.DeathEffects);
        Assert.Equal(EnemyAnimatorController.Die, enemy.animator!.CurrentState.Name);

        w.Host.Advance(0.1f);
        Assert.Equal([where], feedback.DeathEffects);
        Assert.False(enemy.GameObject.ActiveSelf);
        Assert.Equal(Hidden, enemy.Transform.Position);
        Assert.Equal(1, w.Spawner.PooledCount(LevelWorld.TypeA));
    }

    [Fact]
    public void A_boost_speeds_an_active_enemy_by_the_global_factor_whatever_its_own()
    {
        BoostHandler? boost = null;
        using var w = new LevelWorld(extra: scene => boost = scene.CreateObject("Boost").AddComponent<BoostHandler>(), level: lw =>
        {
            // The enemy's own multiplier of 4 is there to be ignored; the speeds below are worked
            // out from the global setting alone.
            lw.Register(new EnemyData("Own Factor", 10f, 1f, 2f, 5f, AnimationCurve.Constant(1f, 19f, 100f), boostSpeedMultiplier: 4f));
            return lw.MakeLevel(["Own Factor"], [LevelWorld.Boss], 100f);
        });
        // Long enough that the boost cannot run out during the second or so of steps, so only the
        // explicit EndBoost stops it.
        boost!.gameSettings = LevelWorld.Settings(boostTime: 100f);
        float factor = GameSettings.Load(w.World).EnemyBoostedMovementMultiplier;
        w.Host.Step();
        var enemy = SpawnAt(w, "Own Factor", new Vector3(0f, 0f, 18f));
        w.Host.Step();
        Assert.Equal(2f, enemy.MoveSpeed);

        boost.StartBoost();
        // The speed changes inside the call to StartBoost, before any frame is stepped.
        Assert.Equal(2f * factor, enemy.MoveSpeed);
        float z = enemy.Transform.Position.Z;
        w.Host.Step(60);
        // Sixty steps are one second, so the enemy comes nearer by exactly its boosted speed.
        Assert.Equal(z - 2f * factor, enemy.Transform.Position.Z, 3);

        // Spawned during the boost: boosted from the next boost frame on.
        var late = SpawnAt(w, "Own Factor", new Vector3(18f, 0f, 0f));
        w.Host.Step(2);
        Assert.Equal(2f * factor, late.MoveSpeed);

        boost.EndBoost();
        Assert.Equal(2f, enemy.MoveSpeed);
        Assert.Equal(2f, late.MoveSpeed);
    }
    [Fact]
    public void A_world_dropped_with_live_enemies_leaves_no_boost_listeners_for_the_next_one()
    {
        // The handler goes through a local variable because a lambda cannot capture an out
        // parameter.
        LevelWorld Make(out BoostHandler boost)
        {
            BoostHandler? made = null;
            var w = new LevelWorld(extra: scene => made = scene.CreateObject("Boost").AddComponent<BoostHandler>(), level: lw =>
            {
                lw.Register(new EnemyData("Walker", 10f, 1f, 2f, 5f, AnimationCurve.Constant(1f, 19f, 100f)));
                return lw.MakeLevel(["Walker"], [LevelWorld.Boss], 100f);
            });
            boost = made!;
            boost.gameSettings = LevelWorld.Settings(boostTime: 100f);
            w.Host.Step();
            return w;
        }

        // Each enemy subscribes its three handlers; the scene's other listeners are counted apart.
        using var first = Make(out _);
        // Counted before the enemy exists, so that the three handlers it adds show up as a
        // difference.
        int others = BoostHandler.ListenerCount;
        SpawnAt(first, "Walker", new Vector3(0f, 0f, 18f));
        first.Host.Step();
        Assert.Equal(others + 3, BoostHandler.ListenerCount);

        // The first world is not yet disposed and its enemy is still alive, so the reset alone has
        // to clear the static listeners.
        ClassState.ResetAll();
        Assert.Equal(0, BoostHandler.ListenerCount);
        using var second = Make(out var boost);
        // Equal to the first world's count before its enemy: the new scene has subscribed its own
        // listeners and nothing is left over from the old one.
        Assert.Equal(others, BoostHandler.ListenerCount);
        var enemy = SpawnAt(second, "Walker", new Vector3(0f, 0f, 18f));
        second.Host.Step();
        Assert.Equal(others + 3, BoostHandler.ListenerCount);
        // The count alone would not show that the handlers work, so the boost is run on the second
        // world's enemy, up and back down to 2.
        boost.StartBoost();
        Assert.Equal(2f * GameSettings.Load(second.World).EnemyBoostedMovementMultiplier, enemy.MoveSpeed);
        boost.EndBoost();
        Assert.Equal(2f, enemy.MoveSpeed);
    }
}

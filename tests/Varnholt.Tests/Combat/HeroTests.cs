/*
 * Tests the hero in a combat arena: finding a target, turning, attacking, dying, and attack speed
 * under a boost. Tests place enemies around the centre, step the host and read the outcome from
 * the animator's parameters, the health model, the projectile pool and the recorded analytics.
 * Targeting comes first: without a target the hero neither turns nor attacks, so most tests wait
 * for it or allow frames for it. The constructor's single step lets the scene run one frame before
 * any test acts.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine.Services;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class HeroTests : IDisposable
{
    private readonly CombatArena _arena = new();

    public HeroTests() => _arena.Host.Step();

    public void Dispose() => _arena.Dispose();

    private Hero Hero => _arena.Hero!;

    [Fact]
    public void An_enemy_coming_within_15_is_targeted_within_four_frames_and_attacked_only_within_12()
    {
        _arena.Host.Step(5);
        Assert.Null(Hero.targetHelper!.currentTarget);
        // 0 marks the lack of a target; with one, even straight ahead, the turn speed is at least
        // 1.
        Assert.Equal(0f, _arena.HeroAnimator.GetFloat(AnimatorIds.TurnSpeed));
        Assert.False(_arena.HeroAnimator.GetBool(AnimatorIds.Turn));

        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 14f));
        int frames = _arena.Host.RunUntil(() => Hero.targetHelper.currentTarget == enemy, 4, "the hero targets the enemy");
        Assert.InRange(frames, 1, 4);
        // One more frame with the target held, so that the missing attack is due to the distance
        // of 14 and not to a target found only just now.
        _arena.Host.Step();
        Assert.False(_arena.HeroAnimator.GetBool(AnimatorIds.Attack));

        enemy.Transform.Position = new Vector3(0f, 0f, 11.5f);
        _arena.Host.Step();
        Assert.True(_arena.HeroAnimator.GetBool(AnimatorIds.Attack));
    }

    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(90f, 1.5f, true)]
    [InlineData(180f, 2f, true)]
    public void The_turn_parameters_follow_the_angle_to_the_target(float degrees, float turnSpeed, bool turn)
    {
        // Sine goes to X and cosine to Z, so 0 degrees is +Z, the way the hero faces at the start.
        float a = degrees * MathF.PI / 180f;
        var enemy = _arena.AddEnemy(new Vector3(10f * MathF.Sin(a), 0f, 10f * MathF.Cos(a)));
        _arena.Host.RunUntil(() => Hero.targetHelper!.currentTarget == enemy, 4, "the hero targets the enemy");
        // The speed is 1 + angle / 180, so 90 degrees gives 1.5. It is taken from the angle before
        // this frame's turn: after the turn about 81 degrees would be left, giving 1.45.
        Assert.Equal(turnSpeed, _arena.HeroAnimator.GetFloat(AnimatorIds.TurnSpeed), 4);
        Assert.Equal(turn, _arena.HeroAnimator.GetBool(AnimatorIds.Turn));
    }

    [Fact]
    public void The_hero_turns_towards_its_target_by_the_clamped_lerp_of_its_forward()
    {
        var enemy = _arena.AddEnemy(new Vector3(10f, 0f, 0f));
        _arena.Host.RunUntil(() => Hero.targetHelper!.currentTarget == enemy, 4, "the hero targets the enemy");
        // One frame of 1/60 s closes 8/60 of the gap between the old forward (+Z) and the direction (+X).
        float t = 8f / 60f;
        // With t = 0.133 the blend is (0.133, 0, 0.867), which normalizes to about (0.152, 0,
        // 0.988). The lerp is scaled back to unit length, so the angle closed is not exactly t of
        // the whole.
        var expected = Vector3.Normalize(new Vector3(t, 0f, 1f - t));
        Assert.Equal(expected.X, Hero.Transform.Forward.X, 4);
        Assert.Equal(expected.Z, Hero.Transform.Forward.Z, 4);
        _arena.Host.Step(120);
        // A dot product above 0.999 means less than about 2.6 degrees from the target's direction,
        // close enough for Turn to be off again.
        Assert.True(Vector3.Dot(Hero.Transform.Forward, Vector3.UnitX) > 0.999f);
        Assert.False(_arena.HeroAnimator.GetBool(AnimatorIds.Turn));
    }

    [Fact]
    public void The_killing_hit_reports_the_failure_plays_the_death_stops_the_waves_and_disables_the_hero()
    {
        _arena.Core.Game.LoadState(new GameManager.PersistentData { level = 2 });
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 6f));
        _arena.Host.Step(4);
        Assert.True(_arena.HeroAnimator.GetBool(AnimatorIds.Attack));
        // The level driver's machine, let run just before the hit (a tick would send enemies this scene has no spawner for).
        var waveManager = LevelManager.instance!.waveManager!;
        waveManager.StartCall();

        var seen = new List<string>();
        int dieIndex = _arena.HeroAnimator.Controller!.FindParameter(AnimatorIds.DieName);
        // Added after the hero's own death handling, so it runs later and records what that has
        // already done: failure reported, die parameter set, attack off, waves stopped, hero
        // disabled.
        Hero.healthComponent!.OnDeath += () => seen.Add(
            $"later death handler: fails {_arena.Services.Analytics.Progressions.Count}, die {_arena.HeroAnimator.GetParameterValue(dieIndex)}, " +
            $"attack {_arena.HeroAnimator.GetBool(AnimatorIds.Attack)}, waves {waveManager.IsStarted}, hero {Hero.Enabled}");
        Hero.OnHealthChange += Changed;
        try
        {
            // 10 health less 4 leaves 6 without a death; the second hit takes exactly the rest.
            Hero.healthComponent.TakeDamage(4f);
            Hero.healthComponent.TakeDamage(6f);
        }
        finally
        {
            Hero.OnHealthChange -= Changed;
        }

        // The hero's change report for 0 comes after the death handlers, and still arrives
        // although the hero is disabled by then.
        Assert.Equal(["health 6/10", "later death handler: fails 1, die 1, attack False, waves False, hero False", "health 0/10"], seen);
        // The reported level counts from one: level 2 in the saved state becomes "Level_3".
        Assert.Equal([(ProgressionStatus.Fail, "Level_3", (string?)"Wave_1")], _arena.Services.Analytics.Progressions);
        Assert.Equal(IDamageable.Status.Dead, Hero.GetStatus);

        _arena.Host.Step(30);
        Assert.Equal(CombatAnimators.DieState, _arena.HeroAnimator.CurrentState.Name);
        Assert.False(_arena.HeroAnimator.GetBool(AnimatorIds.Attack));
        // A hit on the dead hero must change nothing, neither the health nor the single failure
        // report.
        Hero.TakeDamage(3f);
        Assert.Equal(0f, Hero.healthComponent.Health);
        Assert.Single(_arena.Services.Analytics.Progressions);
        Assert.NotNull(enemy);

        void Changed(HealthChangeArgs args) => seen.Add($"health {args.health}/{args.maxHealth}");
    }

    [Fact]
    public void The_developer_command_hits_for_nine()
    {
        Hero.TakeDamage();
        Assert.Equal(1f, Hero.healthComponent!.Health);
    }

    [Fact]
    public void A_boost_sets_the_attack_speed_to_the_boosted_factor_plus_the_upgrade_and_its_end_to_the_default()
    {
        // 0.25 a level at level 2 adds 0.5: 2 + 0.5 = 2.5 during the boost, 1 + 0.5 = 1.5 after
        // it. The animator keeps its starting value until a boost starts or ends, since setting
        // the upgrade here does not reach it.
        UpgradeManager.instance!.attackSpeedUpgrade = new Upgrade(100f, 1.2f, 0.25f, 10, 2);
        var animator = _arena.HeroAnimator;
        Assert.Equal(CombatAnimators.StartingAttackSpeedMultiplier, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier));
        _arena.Boost.StartBoost();
        Assert.Equal(2.5f, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier));
        _arena.Boost.EndBoost();
        Assert.Equal(1.5f, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier));
    }

    [Theory]
    [InlineData(100_000)]
    [InlineData(int.MaxValue)]
    public void No_attack_speed_level_drives_the_attack_past_the_weapon_cap(int level)
    {
        // At 0.1 a level, level 100,000 would add 10,000 to the factor. The cap has to hold at the
        // boost's end as well as its start, as both write the parameter.
        UpgradeManager.instance!.attackSpeedUpgrade = new Upgrade(100f, 1.2f, 0.1f, int.MaxValue, level);
        var animator = _arena.HeroAnimator;
        _arena.Boost.StartBoost();
        Assert.Equal(ShooterAnimationHandler.MaxAttackSpeed, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier));
        _arena.Boost.EndBoost();
        Assert.Equal(ShooterAnimationHandler.MaxAttackSpeed, animator.GetFloat(AnimatorIds.AttackSpeedMultiplier));
    }

    [Fact]
    public void With_the_default_weapon_the_hero_fires_about_once_a_second_and_its_bolts_land()
    {
        // Far more health than some ten bolts of 5 can take, so the target lasts the whole ten
        // seconds.
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 8f), health: 1000f);
        int shots = 0;
        Hero.weapon!.OnFire += () => shots++;
        _arena.Host.Advance(10f);
        Assert.InRange(shots, 9, 11);
        // Every bolt but the ones still in the air has hit for 5.
        float dealt = 1000f - enemy.healthComponent!.Health;
        Assert.Equal(0f, dealt % 5f);
        // At about one shot a second over a distance of 8, at most the latest bolt is still in
        // flight.
        Assert.InRange(dealt / 5f, shots - 1, shots);
        // Bolts that have not landed must still be out of the pool: 10 shots and 45 damage mean 9
        // landed and 1 out. A bolt lost or returned without hitting would break the sum.
        Assert.Equal(shots - (int)(dealt / 5f), _arena.ProjectilesOut());
    }
}

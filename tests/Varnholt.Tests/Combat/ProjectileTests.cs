/*
 * Fires the hero's weapon from a movable muzzle and follows single projectiles through homing,
 * damage, coasting after the target's death and the return to the pool. Fire picks out the new
 * projectile by comparing the launched ones before and after the shot, and the tests then step the
 * host and inspect that object. A projectile that goes inactive is taken to be back in its pool,
 * and the recorded explosions tell a contact from an expired lifetime. xUnit builds a new
 * instance, and so a new arena, for each test, which keeps pool counts and remembered flight
 * points from leaking between tests.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class ProjectileTests : IDisposable
{
    private readonly CombatArena _arena;
    private readonly Weapon _weapon;
    private readonly Transform _muzzle;

    public ProjectileTests() : this(withHero: true)
    {
    }

    private ProjectileTests(bool withHero)
    {
        _arena = new CombatArena(withHero);
        _arena.Host.Step();
        _weapon = Weapon.Load(_arena.World, CombatContent.HeroWeaponName);
        _muzzle = _arena.World.CreateObject("Test Muzzle", null, new Vector3(0f, 0.8f, 30f)).Transform;
    }

    public void Dispose() => _arena.Dispose();

    private Projectile Fire(Enemy? target, Vector3? from = null)
    {
        // A given position stays in force, so a later call without one fires from the same place.
        if (from is { } p)
            _muzzle.Position = p;
        // A pooled projectile is inactive and therefore not in this set, so one that is reused for
        // the shot is recognised as new just like a fresh one. Single fails if the shot launched
        // none or several.
        var before = new HashSet<Projectile>(LaunchedProjectiles());
        _weapon.Fire(_muzzle, target);
        return Assert.Single(LaunchedProjectiles(), p => !before.Contains(p));
    }

    private List<Projectile> LaunchedProjectiles()
    {
        var all = new List<Projectile>();
        // The search includes inactive children, so the filter has to drop those resting in a
        // pool, and also objects that have no velocity yet.
        _arena.Pooler.GameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.FindAll(p => p.Velocity > 0 && p.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 0, 5f)]
    [InlineData(1f, 3, 8f)]
    [InlineData(0.5f, 4, 7f)]
    [InlineData(2.5f, 2, 10f)]
    public void A_projectile_deals_the_weapon_damage_plus_the_damage_upgrade(float coefficient, int level, float expected)
    {
        // The expected damage is the weapon's 5 plus coefficient times level: 0.5 * 4 gives 7, 2.5
        // * 2 gives 10, and level 0 adds nothing. The upgrade has to be set before the shot,
        // because the projectile's damage is read straight after it.
        UpgradeManager.instance!.damageUpgrade = new Upgrade(100f, 1.2f, coefficient, 100, level);
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 20f), health: 100f);
        var projectile = Fire(enemy);
        Assert.Equal(expected, projectile.Damage);
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 120, "the projectile goes back to its pool");
        Assert.Equal(100f - expected, enemy.healthComponent!.Health);
    }

    [Fact]
    public void A_projectile_homes_on_a_standing_enemy_at_its_velocity_and_explodes_on_contact()
    {
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 20f), health: 100f);
        var projectile = Fire(enemy);
        _arena.Host.Advance(0.5f);
        // Half a second at 10 units per second takes it from the muzzle at Z 30 to 25.
        Assert.Equal(25f, projectile.Transform.Position.Z, 1);

        // Thirty frames of the flight have already run, so only about 26 are left to count here.
        int frames = _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 120, "the projectile goes back to its pool");
        // 10 units to the aim point, less the reach of the two shapes (0.45 + 0.2), at 10 units per second: 56 frames in all.
        Assert.InRange(frames, 25, 29);
        Assert.Equal(95f, enemy.healthComponent!.Health);
        var explosion = Assert.Single(_arena.Explosions);
        // The projectile keeps its last position when it goes inactive, so it can still be
        // compared with the place of the explosion.
        Assert.Equal(projectile.Transform.Position, explosion);
        Assert.Equal(1, _arena.Pooler.PoolOf(CombatContent.HeroProjectileName)!.CountInactive);
    }

    [Fact]
    public void After_the_target_dies_the_projectile_coasts_straight_to_five_times_the_remaining_distance_and_waits_there()
    {
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 18f), health: 100f);
        var projectile = Fire(enemy, new Vector3(0f, 0.8f, 30f));
        _arena.Host.Advance(1f);
        var at = projectile.Transform.Position;
        var aim = enemy.TargetPoint;
        Assert.Equal(2f, Vector3.Distance(at, aim), 2);
        // The projectile is 2 units short of the aim point, so the end point lies 8 units beyond
        // it, 10 from here: five times the remaining distance.
        Assert.Equal(aim + 4f * (aim - at), projectile.LastPos);

        // It dies and falls out of the way in the same moment.
        enemy.healthComponent!.TakeDamage(1000f);
        // The body has to be moved away, because a dying enemy on the path would use the
        // projectile up.
        enemy.Transform.Position = new Vector3(40f, 0f, 40f);
        _arena.Host.Advance(0.5f);
        var travelled = projectile.Transform.Position - at;
        Assert.Equal(5f, travelled.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(travelled), Vector3.Normalize(aim - at)) > 0.9999f);

        // Ten units in all, then it waits there until its lifetime ends.
        _arena.Host.Advance(0.6f);
        Assert.Equal(projectile.LastPos, projectile.Transform.Position);
        Assert.True(projectile.GameObject.ActiveSelf);
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 60, "the projectile goes back to its pool");
        Assert.Empty(_arena.Explosions);
    }

    [Fact]
    public void A_coasting_projectile_hits_another_enemy_only_if_it_touches_one()
    {
        var target = _arena.AddEnemy(new Vector3(0f, 0f, 26f), health: 100f);
        var bystander = _arena.AddEnemy(new Vector3(0f, 0f, 20f), health: 100f);
        var aside = _arena.AddEnemy(new Vector3(4f, 0f, 20f), health: 100f);
        var projectile = Fire(target, new Vector3(0f, 0.8f, 30f));
        // After 0.1 s the projectile is at about Z 29, 3 units from its target. Five times that
        // takes it to about Z 14, past the bystander at 20, while the third enemy stands 4 units
        // beside the path.
        _arena.Host.Advance(0.1f);
        target.healthComponent!.TakeDamage(1000f);
        target.Transform.Position = new Vector3(-40f, 0f, 0f);
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 120, "the projectile goes back to its pool");
        Assert.Equal(95f, bystander.healthComponent!.Health);
        Assert.Equal(100f, aside.healthComponent!.Health);
        Assert.Single(_arena.Explosions);
    }

    [Fact]
    public void A_new_projectile_without_a_target_flies_to_the_origin_through_the_hero_and_returns_silently_after_three_seconds()
    {
        // The origin is about 6.1 units away, so at 10 units per second the projectile arrives
        // well within the first second.
        var projectile = Fire(null, new Vector3(0f, 1f, 6f));
        long fired = _arena.Host.Frame;
        _arena.Host.Advance(1f);
        // At the hero's centre, inside its capsule: no contact.
        Assert.Equal(Vector3.Zero, projectile.Transform.Position);
        Assert.True(projectile.GameObject.ActiveSelf);
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 240, "the projectile goes back to its pool");
        // A lifetime of three seconds is 180 frames. One more is allowed for rounding in the
        // summed frame times.
        Assert.InRange(_arena.Host.Frame - fired, 180, 181);
        Assert.Empty(_arena.Explosions);
        Assert.Equal(1, _arena.Pooler.PoolOf(CombatContent.HeroProjectileName)!.CountInactive);
    }

    [Fact]
    public void A_reused_projectile_without_a_live_target_flies_to_the_point_of_its_previous_flight()
    {
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 20f), health: 100f);
        var first = Fire(enemy);
        _arena.Host.RunUntil(() => !first.GameObject.ActiveSelf, 120, "the first projectile goes back to its pool");
        // Read after the return to the pool, since this is the point that the next flight has to
        // inherit.
        var remembered = first.LastPos;

        var dead = _arena.AddEnemy(new Vector3(9f, 0f, 9f), health: 1f);
        dead.healthComponent!.TakeDamage(1f);
        // Firing from 10 units to the side makes the directions to the remembered point, the
        // origin and the dead enemy clearly different, so the heading shows which one was chosen.
        var from = new Vector3(10f, 0.8f, 30f);
        var second = Fire(dead, from);
        // Only the same object can carry the earlier point over, so the reuse is checked before
        // the heading.
        Assert.Same(first, second);
        _arena.Host.Step(5);
        var heading = Vector3.Normalize(second.Transform.Position - from);
        Assert.True(Vector3.Dot(heading, Vector3.Normalize(remembered - from)) > 0.9999f);
    }

    [Fact]
    public void A_dying_enemy_uses_the_projectile_up_without_damage()
    {
        var dying = _arena.AddEnemy(new Vector3(0f, 0f, 22f), health: 4f);
        dying.healthComponent!.TakeDamage(4f);
        // Dead target, new projectile: it heads for the origin and runs into the dying body on the way.
        var projectile = Fire(dying, new Vector3(0f, 0.8f, 30f));
        // Sixty frames is far less than the three-second lifetime, so going inactive in that time
        // means a contact. The single explosion confirms it.
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 60, "the projectile goes back to its pool");
        Assert.Equal(0f, dying.healthComponent.Health);
        Assert.Single(_arena.Explosions);
    }

    [Fact]
    public void A_projectile_used_up_by_a_contact_is_not_returned_again_when_its_lifetime_runs_out()
    {
        var enemy = _arena.AddEnemy(new Vector3(0f, 0f, 27f), health: 100f);
        var projectile = Fire(enemy);
        _arena.Host.RunUntil(() => !projectile.GameObject.ActiveSelf, 60, "the projectile goes back to its pool");
        // The double-release check of the pool would throw here if the lifetime returned it again.
        _arena.Host.Advance(3.5f);
        var pool = _arena.Pooler.PoolOf(CombatContent.HeroProjectileName)!;
        Assert.Equal(1, pool.CountInactive);
        Assert.Same(projectile, Fire(enemy));
        // One object in total shows that the second shot took the projectile back out of the pool
        // instead of creating another.
        Assert.Equal(1, pool.CountAll);
    }
}

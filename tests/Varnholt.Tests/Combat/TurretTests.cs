/*
 * Builds four turrets around the centre and checks how the cannon level reveals them, how one
 * turns and fires at an enemy, and how a boost sets their attack speed. The handler's level
 * callback is called directly, and tests switch a turret on this way before they expect it to aim.
 * Aiming and the animator flags come from stepped frames, while Attack on the animation handler
 * fires at once, so a shot can be tested without waiting for the clip.
 */
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine.Animation;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Combat;

[Collection(GameCollection.Name)]
public sealed class TurretTests : IDisposable
{
    private readonly CombatArena _arena;
    private TurretHandler _handler = null!;

    public TurretTests()
    {
        _arena = new CombatArena(withHero: false, extra: scene => _handler = TurretFactory.Create(scene));
        _arena.Host.Step();
    }

    public void Dispose() => _arena.Dispose();

    private static Upgrade.UpgradeArgs Level(int level) => new(100, level, level, 10);

    private bool[] Shown() => Array.ConvertAll(_handler.turrets, t => t.GameObject.ActiveSelf);

    private static Animator AnimatorOf(Turret turret) => turret.turretAnimationHandler!.GetComponent<Animator>()!;

    [Fact]
    public void The_cannon_level_switches_turrets_on_in_list_order_and_never_off()
    {
        Assert.Equal([false, false, false, false], Shown());
        _handler.CannonUpgrade_OnLevelChanged(Level(2));
        Assert.Equal([true, true, false, false], Shown());
        _handler.CannonUpgrade_OnLevelChanged(Level(3));
        Assert.Equal([true, true, true, false], Shown());
        // Lower levels, even 0, must leave the three turrets on. Level 9 then asks for more than
        // the four that exist and has to stop at the end of the list.
        _handler.CannonUpgrade_OnLevelChanged(Level(1));
        _handler.CannonUpgrade_OnLevelChanged(Level(0));
        Assert.Equal([true, true, true, false], Shown());
        _handler.CannonUpgrade_OnLevelChanged(Level(9));
        Assert.Equal([true, true, true, true], Shown());
        Assert.All(_handler.turrets, t => Assert.True(t.Enabled));
    }

    [Fact]
    public void The_turrets_stand_around_the_centre_on_alternating_sides()
    {
        var positions = Array.ConvertAll(_handler.turrets, t => t.Transform.Position);
        // Measured on the ground plane, so the height of a turret doesn't matter.
        Assert.All(positions, p => Assert.Equal(TurretFactory.Distance, new Vector2(p.X, p.Z).Length(), 3));
        // Each second turret covers the flank opposite the one before it.
        Assert.True(Vector3.Dot(positions[0], positions[1]) < 0f);
        Assert.True(Vector3.Dot(positions[2], positions[3]) < 0f);
    }

    [Fact]
    public void A_turret_turns_only_its_model_and_fires_only_at_a_live_target()
    {
        _handler.CannonUpgrade_OnLevelChanged(Level(1));
        var turret = _handler.turrets[0];
        var rotation = turret.Transform.Rotation;
        // Four frames are enough for a target search, which finds nothing here, so the turret has
        // to stay idle.
        _arena.Host.Step(4);
        Assert.Equal(0f, AnimatorOf(turret).GetFloat(AnimatorIds.TurnSpeed));
        Assert.False(AnimatorOf(turret).GetBool(AnimatorIds.Turn));

        // Five units towards negative X, which is the direction the model must face later on.
        var enemy = _arena.AddEnemy(turret.Transform.Position + new Vector3(-5f, 0f, 0f), health: 100f);
        _arena.Host.RunUntil(() => turret.targetHelper!.currentTarget == enemy, 4, "the turret targets the enemy");
        _arena.Host.Step(60);
        Assert.Equal(rotation, turret.Transform.Rotation);
        // A dot product above 0.99 means the model is within about 8 degrees of the enemy, while
        // the root's rotation must be exactly what it was.
        Assert.True(Vector3.Dot(turret.model!.Forward, -Vector3.UnitX) > 0.99f);
        Assert.True(AnimatorOf(turret).GetBool(AnimatorIds.Attack));

        // Shots from the running attack clip may already be in the air, so only the increase by
        // one is checked.
        int before = _arena.ProjectilesOut(CombatContent.TurretProjectileName);
        turret.turretAnimationHandler!.Attack();
        Assert.Equal(before + 1, _arena.ProjectilesOut(CombatContent.TurretProjectileName));
        Assert.True(turret.muzzleParticle!.IsPlaying);

        _arena.Host.Advance(0.5f);
        // No frame is stepped between this death and the attack below, so holding fire can't
        // depend on a later target refresh.
        enemy.healthComponent!.TakeDamage(1000f);
        // Clears what the earlier shots left playing, so that the check below speaks only for the
        // attack on the dead enemy.
        turret.muzzleParticle.Stop(clear: true);
        int outNow = _arena.ProjectilesOut(CombatContent.TurretProjectileName);
        int attacks = 0;
        turret.turretAnimationHandler.OnAttack += () => attacks++;
        turret.turretAnimationHandler.Attack();
        Assert.Equal(outNow, _arena.ProjectilesOut(CombatContent.TurretProjectileName));
        Assert.False(turret.muzzleParticle.IsPlaying);
        // The attack event is still raised once, although no projectile leaves and no muzzle
        // effect plays.
        Assert.Equal(1, attacks);
    }

    [Fact]
    public void A_turret_keeps_firing_at_its_target_through_its_attack_animation()
    {
        _handler.CannonUpgrade_OnLevelChanged(Level(1));
        var turret = _handler.turrets[0];
        var enemy = _arena.AddEnemy(turret.Transform.Position + new Vector3(0f, 0f, 4f), health: 1000f);
        int shots = 0;
        turret.weapon!.OnFire += () => shots++;
        // Five seconds would hold four clips of 1.25 s, but finding the target takes some of that
        // time, so three shots are accepted too.
        _arena.Host.Advance(5f);
        // One shot every 1.25 s of its attack clip.
        Assert.InRange(shots, 3, 4);
        Assert.True(enemy.healthComponent!.Health < 1000f);
    }

    [Fact]
    public void A_boost_sets_the_turret_attack_speed_from_its_weapon_and_the_upgrade()
    {
        // The upgrade adds coefficient times level, 0.1 * 3 = 0.3, to whichever base speed
        // applies, boosted or default.
        UpgradeManager.instance!.attackSpeedUpgrade = new Upgrade(100f, 1.2f, 0.1f, 10, 3);
        _handler.CannonUpgrade_OnLevelChanged(Level(2));
        _arena.Host.Step();
        _arena.Boost.StartBoost();
        var weapon = _handler.turrets[0].weapon!;
        // Level 2 switched on only the first two turrets, so only these are checked.
        foreach (var turret in _handler.turrets[..2])
            Assert.Equal(weapon.boostedAttackSpeed + 0.3f, AnimatorOf(turret).GetFloat(AnimatorIds.AttackSpeedMultiplier), 5);
        // Ending the boost must bring back the default speed and keep the upgrade's 0.3.
        _arena.Boost.EndBoost();
        foreach (var turret in _handler.turrets[..2])
            Assert.Equal(weapon.defaultAttackSpeed + 0.3f, AnimatorOf(turret).GetFloat(AnimatorIds.AttackSpeedMultiplier), 5);
    }
}

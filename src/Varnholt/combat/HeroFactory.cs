using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Physics;

namespace Varnholt.Combat;

/// <summary>
/// Builds the hero at the arena's centre: tagged "Hero" on layer 12 (the enemies' melee mask) with a capsule around its
/// body, an animated model that relays the attack event, a muzzle in front of the chest (clear of the capsule, so a new
/// bolt never starts inside the hero) and its four particle effects. Also builds the projectile pooler.
/// </summary>
public static class HeroFactory
{
    public const string Tag = "Hero";
    public const int Layer = Enemy.HERO_LAYER;

    public const float CapsuleRadius = 0.45f;
    public const float CapsuleHeight = 2f;
    public static readonly Vector3 MuzzleLocalPosition = new(0f, 1.3f, 0.9f);

    public static Hero Create(Scene scene, Weapon? weapon = null)
    {
        var world = scene.World;
        var go = scene.CreateObject("Hero");
        go.Tag = Tag;
        go.Layer = Layer;

        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Direction = 1;

        var hero = go.AddComponent<Hero>();
        hero.weapon = weapon ?? CombatContent.LoadWeapon(world, CombatContent.HeroWeaponName, CombatContent.HeroProjectileName);
        hero.enemyLayer = 1 << Enemy.LAYER;

        var model = go.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        animator.Controller = CombatAnimators.BuildHero();
        var driver = model.AddComponent<HeroAnimationEventHandler>();
        driver.hero = hero;
        hero.heroAnimationEventHandler = driver;

        var muzzle = go.CreateChild("Muzzle", MuzzleLocalPosition);
        hero.muzzle = muzzle.Transform;
        hero.muzzleParticle = CombatEffects.MuzzleFlash(muzzle, Color.Yellow);
        hero.healParticle = CombatEffects.Heal(go);
        hero.bloodParticle = CombatEffects.Blood(go);
        hero.deathParticle = CombatEffects.Death(go);
        return hero;
    }

    public static ProjectilePooler CreateProjectilePooler(Scene scene) =>
        scene.CreateObject("Projectile Pooler").AddComponent<ProjectilePooler>();
}

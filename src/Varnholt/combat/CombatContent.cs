using Varnholt.Engine;
using Varnholt.Engine.Physics;

namespace Varnholt.Combat;

/// <summary>The combat data-asset types and the projectile templates.</summary>
public static class CombatContent
{
    public const string HeroWeaponName = "Hero Weapon";
    public const string TurretWeaponName = "Turret Weapon";
    public const string HeroProjectileName = "Hero Bolt";
    public const string TurretProjectileName = "Turret Shell";

    /// <summary>Radius of a projectile's trigger sphere.</summary>
    public const float ProjectileRadius = 0.2f;

    public static void Install(World world)
    {
        world.Resources.RegisterJsonType(CombatJsonContext.Default.Weapon);
        world.Resources.RegisterJsonType(CombatJsonContext.Default.MeteorStrike);
        RegisterProjectile(world, HeroProjectileName);
        RegisterProjectile(world, TurretProjectileName);
    }

    public static void RegisterProjectile(World world, string name, float radius = ProjectileRadius) =>
        world.Resources.RegisterTemplate(ProjectilePooler.ProjectilePath + name, _ => CreateProjectileTemplate(name, radius));

    /// <summary>A projectile template: a trigger sphere on the projectile layer and its <see cref="Projectile"/>, keyed by its name.</summary>
    public static GameObject CreateProjectileTemplate(string name, float radius = ProjectileRadius)
    {
        var go = GameObject.CreateTemplate(name);
        go.Layer = Projectile.LAYER;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var projectile = go.AddComponent<Projectile>();
        projectile.p_name = name;
        return go;
    }

    /// <summary>
    /// The weapon asset of that name; a missing or broken asset is logged and replaced by the built-in defaults firing
    /// <paramref name="fallbackProjectile"/>, so the game plays on.
    /// </summary>
    public static Weapon LoadWeapon(World world, string name, string fallbackProjectile)
    {
        try
        {
            return Weapon.Load(world, name);
        }
        catch (AssetLoadException ex)
        {
            world.Log.Error($"Weapon \"{name}\" replaced by the built-in defaults: {ex.Message}");
            return new Weapon { projectileName = fallbackProjectile };
        }
    }

    /// <summary>The meteor's asset; a missing or broken one is logged and the built-in defaults strike instead.</summary>
    public static MeteorStrike LoadMeteor(World world)
    {
        try
        {
            return world.Resources.Load<MeteorStrike>(MeteorStrike.ResourcePath);
        }
        catch (AssetLoadException ex)
        {
            world.Log.Error($"Meteor \"{MeteorStrike.ResourcePath}\" replaced by the built-in defaults: {ex.Message}");
            return new MeteorStrike();
        }
    }
}

using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Animation;

namespace Varnholt.Combat;

/// <summary>
/// Builds the turret handler and its cannons around the hero, hidden until the cannon upgrade switches them on. The
/// list order alternates sides, so each new cannon covers the flank the previous ones leave open. Turrets carry no
/// collider: projectiles fly through them.
/// </summary>
public static class TurretFactory
{
    public const float Distance = 3f;

    /// <summary>Angles on the ground around the hero, in switch-on order (degrees from +X towards +Z).</summary>
    public static readonly float[] Angles = [45f, 225f, 135f, 315f];

    public static readonly Vector3 MuzzleLocalPosition = new(0f, 0.9f, 0.8f);

    public static TurretHandler Create(Scene scene, Vector3 center = default, Weapon? weapon = null)
    {
        var world = scene.World;
        weapon ??= CombatContent.LoadWeapon(world, CombatContent.TurretWeaponName, CombatContent.TurretProjectileName);
        var root = scene.CreateObject("Turrets", null, center);
        var handler = root.AddComponent<TurretHandler>();
        var turrets = new Turret[Angles.Length];
        for (int i = 0; i < turrets.Length; i++)
        {
            float a = Angles[i] * Mathf.Deg2Rad;
            var offset = new Vector3(Distance * MathF.Cos(a), 0f, Distance * MathF.Sin(a));
            turrets[i] = CreateTurret(root, "Turret " + (i + 1), offset, weapon);
            turrets[i].slot = i;
        }
        handler.turrets = turrets;
        return handler;
    }

    public static Turret CreateTurret(GameObject parent, string name, Vector3 localPosition, Weapon weapon)
    {
        var go = parent.CreateChild(name, localPosition);
        // Hidden until switched on; its components are created on first activation.
        go.SetActive(false);
        var turret = go.AddComponent<Turret>();
        turret.weapon = weapon;
        turret.enemyLayer = 1 << Enemy.LAYER;

        var model = go.CreateChild("Model");
        // Facing outwards until the first target.
        if (localPosition != Vector3.Zero)
            model.Transform.Forward = localPosition;
        var animator = model.AddComponent<Animator>();
        animator.Controller = CombatAnimators.BuildTurret();
        var driver = model.AddComponent<TurretAnimationHandler>();
        driver.turret = turret;
        turret.turretAnimationHandler = driver;
        turret.animator = animator;
        turret.model = model.Transform;

        var muzzle = model.CreateChild("Muzzle", MuzzleLocalPosition);
        turret.muzzle = muzzle.Transform;
        turret.muzzleParticle = CombatEffects.MuzzleFlash(muzzle, Color.Orange);
        return turret;
    }
}

namespace Varnholt.Combat;

/// <summary>
/// Drives one turret's animator and relays its attack animation's "Attack" event to <see cref="Turret.Fire"/>. Turrets
/// never die; <see cref="ShooterAnimationHandler.DieAnimation"/> is there for the animator's full parameter set.
/// </summary>
public sealed class TurretAnimationHandler : ShooterAnimationHandler
{
    public Turret? turret;

    protected override Weapon? ShooterWeapon => turret?.weapon;

    protected override void Fire() => turret?.Fire();
}

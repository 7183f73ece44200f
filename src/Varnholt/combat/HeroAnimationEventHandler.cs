namespace Varnholt.Combat;

/// <summary>
/// Drives the hero's animator and relays the attack animation's "Attack" event to <see cref="Hero.Fire"/>. The rate of
/// fire is the attack clip's own rate times "AttackSpeedMultiplier".
/// </summary>
public sealed class HeroAnimationEventHandler : ShooterAnimationHandler
{
    public Hero? hero;

    protected override Weapon? ShooterWeapon => hero?.weapon;

    protected override void Fire() => hero?.Fire();
}

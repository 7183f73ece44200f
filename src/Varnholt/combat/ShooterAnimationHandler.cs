using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Upgrades;

namespace Varnholt.Combat;

/// <summary>
/// What the hero's and the turrets' animator drivers share: turn and attack parameters, the attack clip's "Attack"
/// event relayed to the shooter's fire, and the attack rate ("AttackSpeedMultiplier"), which only the boost's start
/// and end write.
/// </summary>
public abstract class ShooterAnimationHandler : Behaviour
{
    public event Action? OnAttack;

    private Animator? animator;

    /// <summary>The weapon whose attack speeds the boost switches between.</summary>
    protected abstract Weapon? ShooterWeapon { get; }

    protected abstract void Fire();

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        BoostHandler.OnBoostStarted += BoostHandler_OnBoostStarted;
        BoostHandler.OnBoostEnded += BoostHandler_OnBoostEnded;
    }

    protected override void OnDisable()
    {
        BoostHandler.OnBoostStarted -= BoostHandler_OnBoostStarted;
        BoostHandler.OnBoostEnded -= BoostHandler_OnBoostEnded;
    }

    /// <summary>1 when facing the target, 1.5 at right angles, 2 when facing away.</summary>
    public void HandleTurnAnimation(float dot)
    {
        animator?.SetFloat(AnimatorIds.TurnSpeed, (dot + 1f) * -0.5f + 2f);
        animator?.SetBool(AnimatorIds.Turn, dot < 0.98f);
    }

    public void HandleTurnAnimation()
    {
        animator?.SetFloat(AnimatorIds.TurnSpeed, 0f);
        animator?.SetBool(AnimatorIds.Turn, false);
    }

    public void SetAttackAnimation(bool value) => animator?.SetBool(AnimatorIds.Attack, value);

    public void DieAnimation()
    {
        SetAttackAnimation(false);
        animator?.SetTrigger(AnimatorIds.Die);
    }

    /// <summary>The fastest attack the weapon data allows; no upgrade level (a saved one included) goes past it.</summary>
    public const float MaxAttackSpeed = 20f;

    private void SetAttackAnimationMultiplier(float value) =>
        animator?.SetFloat(AnimatorIds.AttackSpeedMultiplier, MathF.Min(value, MaxAttackSpeed));

    /// <summary>Animation event of the attack clip.</summary>
    public void Attack()
    {
        Fire();
        OnAttack?.Invoke();
    }

    private void BoostHandler_OnBoostStarted()
    {
        if (ShooterWeapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.AttackFactor(true, AttackSpeedBonus));
    }

    private void BoostHandler_OnBoostEnded()
    {
        if (ShooterWeapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.AttackFactor(false, AttackSpeedBonus));
    }

    private static float AttackSpeedBonus => UpgradeManager.instance?.attackSpeedUpgrade.Multiplier ?? 0f;
}

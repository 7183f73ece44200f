using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Upgrades;

namespace Varnholt.Combat;

/// <summary>Drives one turret's animator and relays its attack animation's "Attack" event to <see cref="Turret.Fire"/>.</summary>
public sealed class TurretAnimationHandler : Behaviour
{
    public Turret? turret;

    public event Action? OnAttack;

    private Animator? animator;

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

    /// <summary>Turrets never die; kept for the animator's full parameter set.</summary>
    public void DieAnimation()
    {
        SetAttackAnimation(false);
        animator?.SetTrigger(AnimatorIds.Die);
    }

    private void SetAttackAnimationMultiplier(float value) => animator?.SetFloat(AnimatorIds.AttackSpeedMultiplier, value);

    /// <summary>Animation event of the attack clip.</summary>
    public void Attack()
    {
        turret?.Fire();
        OnAttack?.Invoke();
    }

    private void BoostHandler_OnBoostStarted()
    {
        if (turret?.weapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.boostedAttackSpeed + AttackSpeedBonus);
    }

    private void BoostHandler_OnBoostEnded()
    {
        if (turret?.weapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.defaultAttackSpeed + AttackSpeedBonus);
    }

    private static float AttackSpeedBonus => UpgradeManager.instance?.attackSpeedUpgrade.Multiplier ?? 0f;
}

using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Upgrades;

namespace Varnholt.Combat;

/// <summary>
/// Drives the hero's animator and relays the attack animation's "Attack" event to <see cref="Hero.Fire"/>. The rate of
/// fire is the attack clip's own rate times "AttackSpeedMultiplier", which only the boost's start and end write.
/// </summary>
public sealed class HeroAnimationEventHandler : Behaviour
{
    public event Action? OnAttack;

    public Hero? hero;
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

    private void SetAttackAnimationMultiplier(float value) => animator?.SetFloat(AnimatorIds.AttackSpeedMultiplier, value);

    /// <summary>Animation event of the attack clip.</summary>
    public void Attack()
    {
        hero?.Fire();
        OnAttack?.Invoke();
    }

    private void BoostHandler_OnBoostStarted()
    {
        if (hero?.weapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.boostedAttackSpeed + AttackSpeedBonus);
    }

    private void BoostHandler_OnBoostEnded()
    {
        if (hero?.weapon is { } weapon)
            SetAttackAnimationMultiplier(weapon.defaultAttackSpeed + AttackSpeedBonus);
    }

    private static float AttackSpeedBonus => UpgradeManager.instance?.attackSpeedUpgrade.Multiplier ?? 0f;
}

using Varnholt.Engine.Animation;

namespace Varnholt.Combat;

/// <summary>
/// The animator controllers of the hero and the turrets. Both attack clips loop and raise "Attack" once per pass; the
/// attack state plays at the clip's own rate times "AttackSpeedMultiplier", so the rate of fire is 1 / clip length
/// times that factor (see the weapon assets).
/// </summary>
public static class CombatAnimators
{
    public const float HeroAttackLength = 1f;
    public const float HeroAttackEventTime = 0.45f;
    public const float TurretAttackLength = 1.25f;
    public const float TurretAttackEventTime = 0.3f;

    /// <summary>Starting value of "AttackSpeedMultiplier": the weapons' default speed, until the first boost writes it.</summary>
    public const float StartingAttackSpeedMultiplier = 1f;

    public const string IdleState = "Idle";
    public const string TurnState = "Turn";
    public const string AttackState = "Attack";
    public const string DieState = "Die";

    public static AnimatorController BuildHero() =>
        Build("Hero", HeroAttackLength, HeroAttackEventTime, idleLength: 2f, dieLength: 1.2f);

    public static AnimatorController BuildTurret() =>
        Build("Turret", TurretAttackLength, TurretAttackEventTime, idleLength: 3f, dieLength: 0.8f);

    private static AnimatorController Build(string name, float attackLength, float attackEventTime, float idleLength, float dieLength)
    {
        var b = new AnimatorControllerBuilder(name)
            .AddFloat(AnimatorIds.TurnSpeedName)
            .AddBool(AnimatorIds.TurnName)
            .AddBool(AnimatorIds.AttackName)
            .AddFloat(AnimatorIds.AttackSpeedMultiplierName, StartingAttackSpeedMultiplier)
            .AddTrigger(AnimatorIds.DieName);
        var layer = b.BaseLayer;
        var idle = layer.AddState(IdleState, new AnimationClip(name + " Idle", idleLength, loop: true));
        var turn = layer.AddState(TurnState, new AnimationClip(name + " Turn", 0.5f, loop: true), speedParameter: AnimatorIds.TurnSpeedName);
        var attack = layer.AddState(AttackState,
            new AnimationClip(name + " Attack", attackLength, true, new AnimationEvent(attackEventTime, AnimatorIds.AttackName)),
            speedParameter: AnimatorIds.AttackSpeedMultiplierName);
        var die = layer.AddState(DieState, new AnimationClip(name + " Die", dieLength));
        layer.SetDefaultState(idle);

        layer.AddAnyStateTransition(die).If(AnimatorIds.DieName).CanTransitionToSelf(false);
        idle.AddTransition(attack).If(AnimatorIds.AttackName);
        idle.AddTransition(turn).If(AnimatorIds.TurnName);
        turn.AddTransition(attack).If(AnimatorIds.AttackName);
        turn.AddTransition(idle).IfNot(AnimatorIds.TurnName);
        // Leaving at once rather than finishing the swing: no shot after the target is lost.
        attack.AddTransition(idle).IfNot(AnimatorIds.AttackName);
        return b.Build();
    }
}

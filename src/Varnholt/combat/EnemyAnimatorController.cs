using Varnholt.Engine.Animation;

namespace Varnholt.Combat;

/// <summary>
/// The animator controller of an enemy type. The base layer runs idle, run, the two attack swings, the victory jump
/// and death; the attack swings call <see cref="Enemy.AE_Attack"/> at the moment of the blow, which sets the trigger of
/// the next swing, so the swings chain for as long as the enemy lives. Being hit plays "Take Damage" as a flinch on a
/// layer of its own: it never interrupts a swing, so a hit enemy keeps striking instead of standing idle for good.
/// </summary>
public static class EnemyAnimatorController
{
    public const string RunForward = "Run Forward";
    public const string Attack01 = "Attack 01";
    public const string Attack02 = "Attack 02";
    public const string Jump = "Jump";
    public const string TakeDamage = "Take Damage";
    public const string Die = "Die";

    /// <summary>Name of the layer that plays the flinch over the base layer.</summary>
    public const string FlinchLayer = "Flinch";

    /// <summary>The animation event of the attack swings.</summary>
    public const string AttackEvent = nameof(Enemy.AE_Attack);

    public const float IdleLength = 1.2f;
    public const float RunLength = 0.7f;
    public const float TakeDamageLength = 0.35f;
    public const float DieLength = 1f;
    public const float JumpLength = 0.8f;

    /// <param name="typeName">The enemy type; clip names are prefixed with it so the renderer can pose each type its own way.</param>
    /// <param name="attackLength">Seconds of the first swing; the second is <paramref name="heavySwingFactor"/> times as long.</param>
    /// <param name="attackHitTime">Seconds into the first swing at which its blow lands; the second swing lands at the same point of its motion.</param>
    public static AnimatorController Build(string typeName, float attackLength, float attackHitTime, float heavySwingFactor = EnemyDefinition.HeavySwingFactor)
    {
        var b = new AnimatorControllerBuilder(typeName + " Enemy")
            .AddBool(RunForward)
            .AddTrigger(Attack01)
            .AddTrigger(Attack02)
            .AddTrigger(Jump)
            .AddTrigger(TakeDamage)
            .AddTrigger(Die);

        var baseLayer = b.BaseLayer;
        var idle = baseLayer.AddState("Idle", new AnimationClip(typeName + " Idle", IdleLength, loop: true));
        var run = baseLayer.AddState("Run", new AnimationClip(typeName + " Run", RunLength, loop: true));
        var attack1 = baseLayer.AddState(Attack01, new AnimationClip(typeName + " Attack 01", attackLength, false,
            new AnimationEvent(attackHitTime, AttackEvent)));
        float heavyLength = attackLength * heavySwingFactor;
        var attack2 = baseLayer.AddState(Attack02, new AnimationClip(typeName + " Attack 02", heavyLength, false,
            new AnimationEvent(attackHitTime * heavySwingFactor, AttackEvent)));
        var jump = baseLayer.AddState(Jump, new AnimationClip(typeName + " Jump", JumpLength));
        var die = baseLayer.AddState(Die, new AnimationClip(typeName + " Die", DieLength));
        baseLayer.SetDefaultState(idle);

        // Death cuts into anything and is final; a pooled enemy comes back through a fresh animator.
        baseLayer.AddAnyStateTransition(die).If(Die).CanTransitionToSelf(false);

        // The first swing starts at once on arrival.
        foreach (var from in new[] { idle, run })
        {
            from.AddTransition(attack1).If(Attack01);
            from.AddTransition(attack2).If(Attack02);
        }
        idle.AddTransition(run).If(RunForward);
        run.AddTransition(idle).IfNot(RunForward);

        // A swing plays to its end, then the next one (or a victory jump over a dead hero) follows. The jump is tried
        // first; the attack trigger set with it stays, so the swing after the jump goes on.
        foreach (var from in new[] { attack1, attack2 })
        {
            from.AddTransition(jump).If(Jump).WithExitTime(1f);
            from.AddTransition(attack1).If(Attack01).WithExitTime(1f);
            from.AddTransition(attack2).If(Attack02).WithExitTime(1f);
        }
        jump.AddTransition(attack1).If(Attack01).WithExitTime(1f);
        jump.AddTransition(attack2).If(Attack02).WithExitTime(1f);
        jump.AddTransition(jump).If(Jump).WithExitTime(1f);
        // Nothing queued after a swing or a jump: stand ready, the next trigger starts a swing from idle.
        foreach (var from in new[] { attack1, attack2, jump })
            from.AddTransition(idle).IfNot(Attack01).IfNot(Attack02).IfNot(Jump).WithExitTime(1f);

        var flinch = b.AddLayer(FlinchLayer);
        var none = flinch.AddState("None", AnimationClip.Empty);
        var hit = flinch.AddState(TakeDamage, new AnimationClip(typeName + " Take Damage", TakeDamageLength));
        flinch.SetDefaultState(none);
        flinch.AddAnyStateTransition(hit).If(TakeDamage);
        hit.AddTransition(none).WithExitTime(1f);

        return b.Build();
    }
}

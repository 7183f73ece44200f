using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Effects;

namespace Varnholt.Combat;

/// <summary>
/// An auxiliary cannon: hidden until the turret handler switches it on, then it fights like a smaller hero (radii 8
/// and 7). Only <see cref="model"/> turns. Unlike the hero it never fires without a live target.
/// </summary>
public sealed class Turret : Behaviour
{
    public const float TARGET_DISTANCE = 8f;
    public const float LOCK_DISTANCE = 7f;
    public const int ALLOC_TARGET_COUNT = 50;

    private const float TURN_RATE = 8f;

    public Transform? muzzle;
    public TurretAnimationHandler? turretAnimationHandler;
    public Transform? model;
    public Weapon? weapon;
    public ParticleEffect? muzzleParticle;
    public int enemyLayer;

    /// <summary>Place in the handler's switch-on order; tags this turret's shots.</summary>
    public int slot;

    /// <summary>Switched on by the handler. Deliberately hides the component's own flag: the handler reads this one.</summary>
    public new bool Enabled { get; private set; }

    public Animator? animator;
    public TargetHelper<Enemy>? targetHelper;

    protected override void Start() =>
        targetHelper = new TargetHelper<Enemy>(TARGET_DISTANCE, LOCK_DISTANCE, ALLOC_TARGET_COUNT, enemyLayer, GameObject);

    protected override void Update()
    {
        var helper = targetHelper!;
        var animation = turretAnimationHandler;
        helper.Tick(GameObject);
        if (helper.IsTargetInDistance() && model is not null)
        {
            var forward = model.Forward;
            var dir = VectorMath.NormalizedOrZero(helper.currentTarget!.Transform.Position - Transform.Position);
            animation?.HandleTurnAnimation(Vector3.Dot(dir, forward));
            model.Forward = forward + (dir - forward) * Mathf.Clamp01(Time.DeltaTime * TURN_RATE);
        }
        else
        {
            animation?.HandleTurnAnimation();
        }
        animation?.SetAttackAnimation(helper.IsTargetInLockDistance());
    }

    /// <summary>Switches the turret on, once: shows it, and its first frame builds the target helper.</summary>
    public void Enable()
    {
        if (Enabled)
            return;
        Enabled = true;
        GameObject.SetActive(true);
    }

    /// <summary>One shot from the attack animation's event, only at a live target.</summary>
    public void Fire()
    {
        var target = targetHelper?.currentTarget;
        if (!IsAlive(target) || target.healthComponent is not { Health: > 0 })
            return;
        if (IsAlive(muzzleParticle))
            muzzleParticle.Play();
        if (weapon is not null && IsAlive(muzzle))
            weapon.Fire(muzzle, target, DamageSource.Turret(slot));
    }
}

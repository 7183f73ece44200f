using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Effects;
using Varnholt.Engine.Physics;
using Varnholt.Engine.Services;
using Varnholt.LevelManagement;

namespace Varnholt.Combat;

/// <summary>
/// The hero at the centre of the arena: turns to the nearest live enemy within 15, keeps its attack animation running
/// while that enemy is within 12, and fires one projectile per attack animation event. Dies once; a new level or a
/// retry loads the scene afresh.
/// </summary>
[ExecutionOrder(ExecutionOrders.Hero)]
public sealed class Hero : Behaviour, IDamageable
{
    public static Hero? instance;

    public static event Action<HealthChangeArgs>? OnHealthChange;

    public const int STARTING_HEALTH = 10;
    public const float TARGET_DISTANCE = 15f;
    public const float LOCK_DISTANCE = 12f;
    public const int ALLOC_TARGET_COUNT = 50;

    /// <summary>How fast the hero's facing closes on the target direction (fraction per second, clamped per frame).</summary>
    private const float TURN_RATE = 8f;

    public Transform? muzzle;
    public HeroAnimationEventHandler? heroAnimationEventHandler;
    public ParticleEffect? muzzleParticle;
    public ParticleEffect? bloodParticle;
    public ParticleEffect? healParticle;
    public ParticleEffect? deathParticle;
    public Weapon? weapon;
    public int enemyLayer;

    public HealthComponent? healthComponent;
    public TargetHelper<Enemy>? targetHelper;

    public CapsuleCollider? MyCollider { get; private set; }

    public IDamageable.Status GetStatus =>
        healthComponent is not null && healthComponent.Health > 0 ? IDamageable.Status.Alive : IDamageable.Status.Dead;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        targetHelper = new TargetHelper<Enemy>(TARGET_DISTANCE, LOCK_DISTANCE, ALLOC_TARGET_COUNT, enemyLayer, GameObject);
        healthComponent = new HealthComponent(STARTING_HEALTH, null, false, OnHealthChanged, OnTakeDamage, OnHeal, OnDeath) { DebugLog = World.Log };
        MyCollider = GetComponent<CapsuleCollider>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Update()
    {
        var helper = targetHelper!;
        var animation = heroAnimationEventHandler;
        helper.Tick(GameObject);
        if (helper.IsTargetInDistance())
        {
            var t = Transform;
            var forward = t.Forward;
            var dir = VectorMath.NormalizedOrZero(helper.currentTarget!.Transform.Position - t.Position);
            animation?.HandleTurnAnimation(Vector3.Dot(dir, forward));
            t.Forward = forward + (dir - forward) * Mathf.Clamp01(Time.DeltaTime * TURN_RATE);
        }
        else
        {
            animation?.HandleTurnAnimation();
        }
        animation?.SetAttackAnimation(helper.IsTargetInLockDistance());
    }

    public void TakeDamage(float value) => healthComponent?.TakeDamage(value);

    /// <summary>Developer command: a hit of 9.</summary>
    [DeveloperCommand("Take Damage")]
    public void TakeDamage() => TakeDamage(9);

    /// <summary>One shot, from the attack animation's event. No target test: a shot at a target that just died still flies.</summary>
    public void Fire()
    {
        if (IsAlive(muzzleParticle))
            muzzleParticle.Play();
        if (weapon is not null && IsAlive(muzzle))
            weapon.Fire(muzzle, targetHelper?.currentTarget, DamageSource.Hero);
    }

    private void OnHealthChanged(HealthChangeArgs args) => OnHealthChange?.Invoke(args);

    private void OnTakeDamage()
    {
    }

    private void OnHeal()
    {
        if (IsAlive(healParticle))
            healParticle.Play();
    }

    private void OnDeath()
    {
        var waveManager = LevelManager.instance?.waveManager;
        int level = GameManager.instance?.Level ?? 0;
        World.Services.Analytics.ProgressionEvent(
            ProgressionStatus.Fail,
            ProgressNames.Level(level),
            ProgressNames.Wave(waveManager?.WaveIndex ?? 0));
        heroAnimationEventHandler?.DieAnimation();
        waveManager?.StopCall();
        // No more turning or attacking: the "Attack" flag stays false.
        Enabled = false;
    }

    /// <summary>Class-level state back to its program-start value.</summary>
    internal static void ResetClassState()
    {
        instance = null;
        OnHealthChange = null;
    }

    /// <summary>Subscribers of <see cref="OnHealthChange"/> (for leak checks).</summary>
    internal static int HealthListenerCount => OnHealthChange?.GetInvocationList().Length ?? 0;
}

using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.Physics;

namespace Varnholt.Combat;

/// <summary>
/// A pooled shot. Homes on its target's aim point while the target lives; without a live target it flies straight to
/// <see cref="lastPos"/> and waits there. The first trigger contact with anything but the hero and other projectiles
/// ends the flight with an explosion; touching nothing, it returns silently after <see cref="LIFE_TIME"/> seconds.
/// </summary>
public sealed class Projectile : Behaviour
{
    /// <summary>Seconds of game time a shot lives without touching anything.</summary>
    public const float LIFE_TIME = 3f;

    /// <summary>Physics layer of projectiles; no target search looks at it.</summary>
    public const int LAYER = 13;

    /// <summary>Pool key; equals the template's name under the projectile path.</summary>
    public string p_name = "";

    private float damage;

    /// <summary>Who fired this flight; set at every launch.</summary>
    private DamageSource source;
    public Enemy? target;
    private float velocity;

    /// <summary>Where the shot flies when it has no live target. Kept between flights.</summary>
    private Vector3 lastPos;

    // The lifetime runs on a time stamp checked in the late step instead of a timed sequence, so that a shot
    // allocates nothing. Hiding the projectile ends it, as it would end a sequence.
    private bool lifeTimeRunning;
    private double lifeTimeEndsAt;

    private Collider? myCollider;

    private bool HasLaunch => velocity > 0;

    public float Damage => damage;

    public DamageSource Source => source;

    public float Velocity => velocity;

    public Vector3 LastPos => lastPos;

    protected override void Start()
    {
        // A projectile never hits the hero.
        myCollider = GetComponent<Collider>();
        var heroCollider = Hero.instance?.MyCollider;
        if (myCollider is not null && IsAlive(heroCollider))
            World.Physics.IgnoreCollision(myCollider, heroCollider);
    }

    public void Fire(Transform muzzle, Enemy? target, float velocity, float damage, DamageSource source = default)
    {
        this.source = source;
        Transform.Position = muzzle.Position;
        GameObject.SetActive(true);
        LifeTime();
        this.target = target;
        this.velocity = velocity;
        this.damage = damage;
    }

    private void LifeTime()
    {
        lifeTimeRunning = true;
        lifeTimeEndsAt = Time.TimeAsDouble + LIFE_TIME;
    }

    protected override void Update()
    {
        if (!HasLaunch)
            return;
        float step = velocity * Time.DeltaTime;
        var t = Transform;
        if (!IsAlive(target))
        {
            t.Position = VectorMath.MoveTowards(t.Position, lastPos, step);
        }
        else if (target.healthComponent is { Health: > 0 })
        {
            var aim = target.TargetPoint;
            var position = VectorMath.MoveTowards(t.Position, aim, step);
            t.Position = position;
            t.Forward = VectorMath.NormalizedOrZero(aim - position);
            // On the line of approach, five times as far from the projectile as the aim point.
            lastPos = aim + 4f * (aim - position);
        }
        else
        {
            t.Position = VectorMath.MoveTowards(t.Position, lastPos, step);
        }
    }

    protected override void LateUpdate()
    {
        if (lifeTimeRunning && Time.TimeAsDouble >= lifeTimeEndsAt)
            ReturnPool(true);
    }

    protected override void OnDisable() => lifeTimeRunning = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // A contact in the same physics step as the one that used the shot up.
        if (!HasLaunch)
            return;
        if (other.GetComponent<Projectile>() is not null)
            return;
        if (other.CompareTag("Enemy") && other.TryGetComponent<Enemy>(out var enemy))
            enemy.TakeDamage(damage, source);
        ReturnPool(false);
    }

    private void ReturnPool(bool isDestroy)
    {
        velocity = 0;
        // Hidden before the release, which also ends the lifetime: nothing goes back twice.
        GameObject.SetActive(false);
        if (!isDestroy)
            CombatHooks.Of(World).SpawnExplosion(Transform.Position);
        ProjectilePooler.instance?.ReleaseDict(this);
    }
}

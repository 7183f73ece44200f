using System.Collections;
using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Physics;
using Varnholt.LevelManagement;

namespace Varnholt.Combat;

/// <summary>
/// One enemy: handed out by the spawner 20 units from the centre, it runs straight at the hero, stops within 2 units
/// and strikes in melee until it dies. Its death pays its bounty; a second later it leaves a death effect, hides at
/// (0, −75, 0) and goes back to its pool. The object is reused: its health model is built at its first spawn and
/// revived at every later one.
/// </summary>
public sealed class Enemy : Behaviour, IDamageable, IHealthComponentCallbacks
{
    public const string TAG = "Enemy";

    /// <summary>Physics layer of the enemies' colliders; shooters search it.</summary>
    public const int LAYER = 10;
    public const int HERO_LAYER = 12;
    public const float ATTACK_RADIUS = 0.8f;

    /// <summary>Squared distance to the hero at which the enemy stops and attacks (2 units).</summary>
    private const float REACH_SQUARED = 4f;

    private const string RUN_FORWARD = "Run Forward";
    private const string ATTACK_01 = "Attack 01";
    private const string ATTACK_02 = "Attack 02";
    private const string JUMP = "Jump";
    private const string TAKE_DAMAGE = "Take Damage";
    private const string DIE = "Die";

    private static readonly Vector3 HiddenPosition = Vector3.UnitY * -75f;

    // Shared by all enemies: hits are resolved one at a time on the main loop.
    private static readonly Collider[] s_hitBuffer = new Collider[8];

    public GameSettings? gameSettings;
    public Animator? animator;
    public HealthComponent? healthComponent;
    private BoxCollider? boxCollider;
    private bool reachedPosition;
    private int heroLayer;
    private bool isHealthComponentInit;
    private IEnemyHealthBar? enemyCanvas;
    private float moveSpeed;

    // Built once per enemy, so that re-subscribing at every spawn makes no new handler.
    private readonly Action onBoostStarted;
    private readonly Action<BoostHandler.BoostArgs> onBoost;
    private readonly Action onBoostEnded;
    private readonly DieSequence dieSequence;

    // Declared after the other references, so that it lies beside moveSpeed: the boost handler, called for every enemy
    // in every boost frame, reads the two, and a crowd of thousands does not fit the caches.
    public EnemyData enemyData = new();

    // Made with the enemy, so that no first death in a busy wave allocates it.
    public Enemy()
    {
        dieSequence = new DieSequence(this);
        onBoostStarted = BoostHandler_OnBoostStarted;
        onBoost = BoostHandler_OnBoost;
        onBoostEnded = BoostHandler_OnBoostEnded;
    }

    /// <summary>Where projectiles aim: the pivot plus the box collider's local centre, as a plain offset.</summary>
    public Vector3 TargetPoint => Transform.Position + (boxCollider?.Center ?? Vector3.Zero);

    public IDamageable.Status GetStatus =>
        healthComponent is not null && healthComponent.Health > 0 ? IDamageable.Status.Alive : IDamageable.Status.Dead;

    /// <summary>Current running speed in units per second.</summary>
    public float MoveSpeed => moveSpeed;

    /// <summary>The enemy has arrived at the hero and attacks.</summary>
    public bool ReachedPosition => reachedPosition;

    /// <summary>The health bar shown since its first hit in this life.</summary>
    public IEnemyHealthBar? HealthBar => enemyCanvas;

    private bool MoveToHero => healthComponent is not null && healthComponent.Health > 0 && !reachedPosition;

    // A fixed pair of names rather than a formatted string: the draw is the same and nothing is allocated.
    private string RandomAttackString => Random.Range(1, 3) == 1 ? ATTACK_01 : ATTACK_02;

    /// <summary>Places the enemy, builds or revives its health model and starts its run.</summary>
    public void Spawn(Vector3 position, EnemyData enemyData)
    {
        float health = enemyData.health;
        var level = (LevelManager.instance ?? throw new InvalidOperationException("an enemy spawns in a scene with a level driver")).CurrentLevel;
        if (!isHealthComponentInit)
        {
            healthComponent = new HealthComponent(health * level.levelHPMultiplier, null, false,
                OnHealthChanged, OnTakeDamage, OnHeal, OnDeath, OnRevive) { DebugLog = World.Log };
        }
        Transform.Position = position;
        healthComponent!.Revive();
        animator?.SetBool(RUN_FORWARD, true);
    }

    protected override void Start()
    {
        isHealthComponentInit = true;
        heroLayer = 1 << HERO_LAYER;
        boxCollider = GetComponent<BoxCollider>();
        moveSpeed = enemyData.movementSpeed;
        // From here on this enemy's copy runs at the global boost factor.
        enemyData.boostSpeedMultiplier = (gameSettings ?? GameSettings.Load(World)).EnemyBoostedMovementMultiplier;
    }

    protected override void OnEnable()
    {
        BoostHandler.OnBoostStarted += onBoostStarted;
        BoostHandler.OnBoost += onBoost;
        BoostHandler.OnBoostEnded += onBoostEnded;
        if (!BoostHandler.IsBoost)
            moveSpeed = enemyData.movementSpeed;
    }

    protected override void OnDisable()
    {
        BoostHandler.OnBoostStarted -= onBoostStarted;
        BoostHandler.OnBoost -= onBoost;
        BoostHandler.OnBoostEnded -= onBoostEnded;
    }

    protected override void Update()
    {
        // Arrived: nothing below applies any more in this life (it stands and swings); its steps are paused then.
        if (reachedPosition)
            return;
        var hero = Hero.instance;
        if (hero is null)
            return;
        var heroPosition = hero.Transform.Position;
        var t = Transform;
        // The enemy does not turn while running: it keeps the facing it was created or revived with.
        if (MoveToHero)
            t.Position = VectorMath.MoveTowards(t.Position, heroPosition, moveSpeed * Time.DeltaTime);
        if (!reachedPosition && Vector3.DistanceSquared(t.Position, heroPosition) <= REACH_SQUARED)
        {
            reachedPosition = true;
            // Nothing here applies again in this life: a crowd standing at the hero costs the per-frame step nothing.
            PauseUpdates();
            animator?.SetBool(RUN_FORWARD, false);
            animator?.SetTrigger(RandomAttackString);
        }
    }

    /// <summary>Animation event at the moment of the hit: one melee hit, then the next attack.</summary>
    public void AE_Attack()
    {
        Attack();
        animator?.SetTrigger(RandomAttackString);
    }

    private void Attack()
    {
        var center = HitCenter;
        var physics = World.Physics;
        if (!physics.CheckSphere(center, ATTACK_RADIUS, heroLayer))
            return;
        int count = physics.OverlapSphereNonAlloc(center, ATTACK_RADIUS, s_hitBuffer, heroLayer);
        for (int i = 0; i < count; i++)
        {
            var collider = s_hitBuffer[i];
            s_hitBuffer[i] = null!;
            if (!collider.CompareTag("Hero") || !collider.TryGetComponent<Hero>(out var hero) || hero.healthComponent is null)
                continue;
            var heroHealth = hero.healthComponent;
            if (heroHealth.Health > 0)
                heroHealth.TakeDamage(enemyData.damage);
            // Killed now or dead before: the enemy celebrates and goes on swinging.
            if (!(heroHealth.Health > 0))
                animator?.SetTrigger(JUMP);
        }
    }

    /// <summary>Centre of the melee hit sphere: one unit in front of the enemy.</summary>
    public Vector3 HitCenter => Transform.Position + Transform.Forward;

    public void TakeDamage(float value) => TakeDamage(value, default);

    /// <summary>A hit from <paramref name="source"/>; once resolved it is reported with the health it really took.</summary>
    public void TakeDamage(float value, DamageSource source)
    {
        if (healthComponent is null)
            return;
        float before = healthComponent.Health;
        if (before > 0)
            EnemyHooks.Of(World).DamageNumberAt?.Invoke(Transform.Position + new Vector3(0f, EnemyHooks.DamageNumberHeight, 0f), value, Transform);
        healthComponent.TakeDamage(value);
        if (before > 0)
        {
            float after = healthComponent.Health;
            CombatReports.Of(World).ReportHit(new EnemyHit(source, MathF.Max(0f, before - MathF.Max(0f, after)), !(after > 0)));
        }
    }

    public void OnTakeDamage()
    {
        animator?.SetTrigger(TAKE_DAMAGE);
        var args = new HealthChangeArgs { health = healthComponent!.Health, maxHealth = healthComponent.MaxHealth };
        if (enemyCanvas is not null)
            enemyCanvas.OnTakeDamage(args);
        else
            enemyCanvas = EnemyHooks.Of(World).HealthBars?.Get(Transform, args);
    }

    public void OnDeath()
    {
        if (enemyCanvas is not null)
            EnemyHooks.Of(World).HealthBars?.Release(enemyCanvas);
        double before = GameManager.Gold;
        (GameManager.instance ?? throw new InvalidOperationException("an enemy's bounty needs the game state")).IncreaseGold(enemyData.deathBountyGold);
        EnemyHooks.Of(World).BountyPaidAt?.Invoke(Transform.Position, GameManager.Gold - before);
        enemyCanvas = null;
        animator?.SetTrigger(DIE);
        StartUnheldCoroutine(dieSequence.Restart());
    }

    /// <summary>A second after death: the death effect, then hidden and back to the pool.</summary>
    private void FinishDying()
    {
        EnemyHooks.Of(World).DeathEffectAt?.Invoke(Transform.Position);
        // Hiding removes the boost handlers.
        GameObject.SetActive(false);
        Transform.Position = HiddenPosition;
        EnemySpawner.instance?.ReleaseToDict(this);
    }

    /// <summary>
    /// The death's timed sequence, one per enemy and restarted at every death, so that deaths allocate nothing. A death
    /// cannot begin while the last one's sequence runs: the enemy only comes back from the pool that sequence returns it to.
    /// </summary>
    private sealed class DieSequence(Enemy enemy) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public DieSequence Restart()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = HelpersStatic.GetWaitForSeconds(1f);
                    return true;
                case 1:
                    Current = null;
                    enemy.FinishDying();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }

    public void OnRevive()
    {
        reachedPosition = false;
        ResumeUpdates();
        var hero = Hero.instance;
        if (hero is not null)
        {
            var toHero = VectorMath.NormalizedOrZero(hero.Transform.Position - Transform.Position);
            if (toHero != Vector3.Zero)
                Transform.Forward = toHero;
        }
        GameObject.SetActive(true);
    }

    public void OnHeal()
    {
    }

    public void OnHealthChanged(HealthChangeArgs args)
    {
    }

    private void BoostHandler_OnBoostStarted() => moveSpeed = enemyData.movementSpeed * enemyData.boostSpeedMultiplier;

    private void BoostHandler_OnBoost(BoostHandler.BoostArgs args)
    {
        float boosted = enemyData.movementSpeed * enemyData.boostSpeedMultiplier;
        if (moveSpeed != boosted)
            moveSpeed = boosted;
    }

    private void BoostHandler_OnBoostEnded() => moveSpeed = enemyData.movementSpeed;
}

using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.LevelManagement;

namespace Varnholt.Effects;

/// <summary>
/// The game scene's pool of enemy health bars: a bar is cloned only when none is idle, and at most
/// <see cref="MAX_SIZE"/> idle bars are kept (a bar released into a full pool is destroyed).
/// </summary>
public sealed class EnemyCanvasPooler : Behaviour, IEnemyHealthBarPool
{
    public const string TEMPLATE_PATH = "Prefabs/Enemy Canvas";
    public const int DEFAULT_CAPACITY = 10;
    public const int MAX_SIZE = 20;

    /// <summary>Where a bar hangs above its enemy's origin.</summary>
    public static readonly Vector3 BarOffset = new(0f, 2f, 0f);

    /// <summary>A boss's bar is this much larger, so the fight's main health reads at a glance.</summary>
    public static readonly Vector3 BossBarScale = new(1.8f, 1.8f, 1f);

    /// <summary>Height of a boss's bar over the top of its body.</summary>
    public const float BossBarClearance = 0.7f;

    public static EnemyCanvasPooler? instance;

    private ObjectPool<EnemyCanvas>? enemyCanvasPool;

    /// <summary>Parent of the bar being handed out: set by <see cref="Get"/>, read by the create and get steps.</summary>
    private Transform? lastParent;

    /// <summary>Idle bars kept in the pool.</summary>
    internal int IdleCount => enemyCanvasPool?.CountInactive ?? 0;

    /// <summary>Bars the pool made and has not destroyed.</summary>
    internal int CreatedCount => enemyCanvasPool?.CountAll ?? 0;

    /// <summary>Bars the pool has made so far, the destroyed ones included: a bar made after the pool let idle ones go costs a clone.</summary>
    public long MadeCount => enemyCanvasPool?.CountCreated ?? 0;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        EnemyHooks.Of(World).HealthBars = this;
    }

    protected override void Start() => CreatePool();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        var hooks = EnemyHooks.Of(World);
        if (ReferenceEquals(hooks.HealthBars, this))
            hooks.HealthBars = null;
    }

    /// <summary>A bar placed above <paramref name="parent"/> at (0, 2, 0) and opened with <paramref name="args"/>.</summary>
    public EnemyCanvas Get(Transform parent, HealthChangeArgs args)
    {
        lastParent = parent;
        // A hit before the pooler's first frame still gets its bar.
        var bar = (enemyCanvasPool ?? CreatePool()).Get();
        bar.OpenCanvas(args);
        return bar;
    }

    public void Release(EnemyCanvas enemyCanvas)
    {
        enemyCanvas.Transform.LocalScale = Vector3.One;
        (enemyCanvasPool ?? CreatePool()).Release(enemyCanvas);
    }

    IEnemyHealthBar IEnemyHealthBarPool.Get(Transform parent, HealthChangeArgs args) => Get(parent, args);

    void IEnemyHealthBarPool.Release(IEnemyHealthBar bar) => Release((EnemyCanvas)bar);

    /// <summary>The bar template, looked up on every call.</summary>
    public EnemyCanvas LoadFromResources() => Resources.Load<EnemyCanvas>(TEMPLATE_PATH);

    public EnemyCanvas Create() => Instantiate(LoadFromResources(), lastParent);

    public void OnGet(EnemyCanvas enemyCanvas)
    {
        var t = enemyCanvas.Transform;
        t.SetParent(lastParent, false);
        t.LocalPosition = BarOffset;
        // The release puts the scale back, so only a boss's bar needs touching here.
        var enemy = lastParent?.GameObject.GetComponent<Enemy>();
        if (enemy is not null && IsBoss(enemy))
        {
            t.LocalScale = BossBarScale;
            float top = enemy.GetComponent<EnemyLook>()?.height ?? BarOffset.Y;
            t.LocalPosition = new Vector3(0f, MathF.Max(BarOffset.Y, top + BossBarClearance), 0f);
        }
    }

    /// <summary>A boss of the level being played (a level beyond the authored ones draws its data at random, so ask the machine).</summary>
    public static bool IsBoss(Enemy enemy)
    {
        var level = LevelManager.instance?.waveManager?.Level;
        return level is not null && level.IsBossType(enemy.enemyData.name);
    }

    public void OnRelease(EnemyCanvas enemyCanvas) => enemyCanvas.CloseCanvas();

    public void OnDestroyCanvas(EnemyCanvas enemyCanvas) => Destroy(enemyCanvas.GameObject);

    private ObjectPool<EnemyCanvas> CreatePool() =>
        enemyCanvasPool = new ObjectPool<EnemyCanvas>(Create, OnGet, OnRelease, OnDestroyCanvas,
            collectionCheck: false, defaultCapacity: DEFAULT_CAPACITY, maxSize: MAX_SIZE);
}

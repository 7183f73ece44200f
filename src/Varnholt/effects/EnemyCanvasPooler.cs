using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;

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

    public static EnemyCanvasPooler? instance;

    private ObjectPool<EnemyCanvas>? enemyCanvasPool;

    /// <summary>Parent of the bar being handed out: set by <see cref="Get"/>, read by the create and get steps.</summary>
    private Transform? lastParent;

    /// <summary>Idle bars kept in the pool.</summary>
    internal int IdleCount => enemyCanvasPool?.CountInactive ?? 0;

    /// <summary>Bars the pool made and has not destroyed.</summary>
    internal int CreatedCount => enemyCanvasPool?.CountAll ?? 0;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        EnemyHooks.HealthBars = this;
    }

    protected override void Start() => CreatePool();

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        if (ReferenceEquals(EnemyHooks.HealthBars, this))
            EnemyHooks.HealthBars = null;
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
        enemyCanvas.Transform.SetParent(lastParent, false);
        enemyCanvas.Transform.LocalPosition = BarOffset;
    }

    public void OnRelease(EnemyCanvas enemyCanvas) => enemyCanvas.CloseCanvas();

    public void OnDestroyCanvas(EnemyCanvas enemyCanvas) => Destroy(enemyCanvas.GameObject);

    private ObjectPool<EnemyCanvas> CreatePool() =>
        enemyCanvasPool = new ObjectPool<EnemyCanvas>(Create, OnGet, OnRelease, OnDestroyCanvas,
            collectionCheck: false, defaultCapacity: DEFAULT_CAPACITY, maxSize: MAX_SIZE);
}

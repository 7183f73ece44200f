using Varnholt.Engine;

namespace Varnholt.Combat;

/// <summary>
/// One pool of projectiles per projectile name. Projectiles show and hide themselves, so the pools have no get or
/// release steps; the double-release check stays on because the hero and the turrets fire continuously.
/// </summary>
public sealed class ProjectilePooler : Behaviour
{
    public static ProjectilePooler? instance;

    public const int DEFAULT_CAPACITY = 10;
    public const int MAX_SIZE = 50;

    private Dictionary<string, ObjectPool<Projectile>>? projectileDict;

    /// <summary>Names whose template is missing; reported once each.</summary>
    private readonly HashSet<string> missing = new(StringComparer.Ordinal);

    public static string ProjectilePath => "Prefabs/Projectiles/";

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => projectileDict ??= new Dictionary<string, ObjectPool<Projectile>>(StringComparer.Ordinal);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The pool's next projectile, shown or hidden as it was left; none when the name has no template.</summary>
    public Projectile? GetFromDictionary(string projectileName)
    {
        // A shot may come before this pooler's first frame.
        projectileDict ??= new Dictionary<string, ObjectPool<Projectile>>(StringComparer.Ordinal);
        if (!projectileDict.TryGetValue(projectileName, out var pool))
        {
            if (LoadFromResources(projectileName) is null)
                return null;
            pool = CreatePool(projectileName);
            projectileDict.Add(projectileName, pool);
        }
        return pool.Get();
    }

    // Its own method: the create step captures the name, and a capture in the caller would cost every call an allocation.
    private ObjectPool<Projectile> CreatePool(string projectileName) => new(
        () => CreateProjectile(projectileName),
        actionOnGet: null,
        actionOnRelease: null,
        actionOnDestroy: OnDestroyProjectile,
        collectionCheck: true,
        defaultCapacity: DEFAULT_CAPACITY,
        maxSize: MAX_SIZE);

    /// <summary>Returns a projectile to the pool of its name; one without a pool stays hidden outside any pool.</summary>
    public void ReleaseDict(Projectile projectile)
    {
        if (projectileDict is not null && projectileDict.TryGetValue(projectile.p_name, out var pool))
            pool.Release(projectile);
    }

    /// <summary>The pool of a name, for inspection; none before its first request.</summary>
    internal ObjectPool<Projectile>? PoolOf(string projectileName) =>
        projectileDict is not null && projectileDict.TryGetValue(projectileName, out var pool) ? pool : null;

    private Projectile? LoadFromResources(string projectileName)
    {
        var template = Resources.TryLoad<Projectile>(ProjectilePath + projectileName);
        if (template is null && missing.Add(projectileName))
            Log.Error($"No projectile template at \"{ProjectilePath}{projectileName}\"; the shot is skipped");
        return template;
    }

    private Projectile CreateProjectile(string projectileName) =>
        Instantiate(LoadFromResources(projectileName)!, Transform);

    private void OnDestroyProjectile(Projectile projectile) => Destroy(projectile.GameObject);
}

using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;

namespace Varnholt.LevelManagement;

/// <summary>
/// Makes enemies appear: one pool per type name, filled from the templates under "Enemies", handing out enemies at a
/// point on the circle of radius 20 around the arena's centre. The point moves to a new whole-degree angle after every
/// hand-out. A type's name, its template's object name and its <see cref="EnemyData.name"/> are the same string.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    public static EnemySpawner? instance;

    private Enemy[] enemyTypes = [];
    private readonly Dictionary<string, ObjectPool<Enemy>> enemyDict = new(StringComparer.Ordinal);
    private Vector3 spawnPoint = Vector3.Zero;
    private readonly Vector3 dis = new(0f, 0f, 20f);

    public const int DEFAULT_CAPACITY = 10;
    public const int MAX_SIZE = 20;

    /// <summary>Where the next enemy is placed.</summary>
    public Vector3 SpawnPoint => spawnPoint;

    /// <summary>The templates loaded when the spawner first became active.</summary>
    public ReadOnlySpan<Enemy> EnemyTypes => enemyTypes;

    /// <summary>Enemies handed out so far: each hand-out enables an enemy, which subscribes to the boost events.</summary>
    public long HandOuts { get; private set; }

    /// <summary>Enemies put back into their pools so far: each was disabled first, which removed its boost handlers.</summary>
    public long Returns { get; private set; }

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
        enemyTypes = LoadEnemies();
        ChangeSpawnPoint();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>An enemy of the named type from its pool, already spawned at the current spawn point.</summary>
    public Enemy GetEnemyFromDictionary(string enemyName)
    {
        if (!enemyDict.TryGetValue(enemyName, out var pool))
        {
            pool = NewPool(enemyName);
            enemyDict.Add(enemyName, pool);
        }
        HandOuts++;
        return pool.Get();
    }

    // Kept apart from the hand-out: a lambda capturing the name would make every hand-out allocate its closure.
    private ObjectPool<Enemy> NewPool(string enemyName) => new(
        () => CreateNewEnemy(enemyName),
        enemy =>
        {
            enemy.Spawn(spawnPoint, enemy.enemyData);
            ChangeSpawnPoint();
        },
        null,
        enemy => Destroy(enemy.GameObject),
        collectionCheck: false,
        defaultCapacity: DEFAULT_CAPACITY,
        maxSize: MAX_SIZE);

    /// <summary>Puts an enemy back into the pool of its type; an enemy whose type was never requested stays where it is.</summary>
    public void ReleaseToDict(Enemy enemy)
    {
        if (enemyDict.TryGetValue(enemy.enemyData.name, out var pool))
        {
            Returns++;
            pool.Release(enemy);
        }
    }

    /// <summary>Idle enemies kept by the pool of <paramref name="enemyName"/>; −1 when no such pool exists.</summary>
    public int PooledCount(string enemyName) => enemyDict.TryGetValue(enemyName, out var pool) ? pool.CountInactive : -1;

    private void ChangeSpawnPoint()
    {
        int a = Random.Range(0, 360);
        // The spawner's own position plays no part: the circle is around the world origin.
        spawnPoint = Vector3.Transform(dis, VectorMath.Euler(0f, a, 0f));
    }

    private Enemy[] LoadEnemies() => Resources.LoadAll<Enemy>(LevelContent.EnemiesFolder);

    private Enemy CreateNewEnemy(string enemyName)
    {
        var template = GetEnemyByName(enemyName)
            ?? throw new InvalidOperationException(
                $"no enemy template named \"{enemyName}\" under \"{LevelContent.EnemiesFolder}\": the level names a type that does not exist");
        var rotation = VectorMath.LookRotation(Transform.Position - spawnPoint, VectorMath.Up);
        return Instantiate(template, spawnPoint, rotation, Transform);
    }

    private Enemy? GetEnemyByName(string enemyName)
    {
        for (int i = 0; i < enemyTypes.Length; i++)
        {
            if (string.Equals(enemyTypes[i].Name, enemyName, StringComparison.Ordinal))
                return enemyTypes[i];
        }
        return null;
    }
}

using System.Numerics;
using System.Text.Json;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Physics;
using Varnholt.Engine.Testing;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// The game's managers, an enemy spawner, optionally a hero at the centre, and fixture enemy types registered under
/// "Enemies" beside the authored ones. Nothing has started yet: the first step runs the Start steps.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public const string TypeA = "Fixture A";
    public const string TypeB = "Fixture B";
    public const string Boss = "Fixture Boss";

    private readonly CoreScene _core;

    public LevelWorld(bool withHero = true, Vector3 spawnerPosition = default, int seed = 7, Func<LevelWorld, Level>? level = null,
        Action<Scene>? extra = null)
    {
        GameObject? spawnerObject = null;
        GameObject? heroObject = null;
        _core = new CoreScene(seed, extra: scene =>
        {
            spawnerObject = scene.CreateObject("Enemy Spawner", null, spawnerPosition);
            spawnerObject.AddComponent<EnemySpawner>();
            if (withHero)
                heroObject = CreateHero(scene);
            var driver = scene.CreateObject("Wave Driver");
            Driver = driver.AddComponent<WaveDriver>();
            extra?.Invoke(scene);
        });
        Spawner = spawnerObject!.GetComponent<EnemySpawner>()!;
        HeroObject = heroObject;
        Register(Data(TypeA));
        Register(Data(TypeB));
        Register(Data(Boss, health: 50f, bounty: 40f));
        Level = level?.Invoke(this) ?? MakeLevel([TypeA, TypeB], [Boss], intervalPercent: 100f);
        // The level driver reloads "Levels" when it starts; registered there, the fixture level comes first.
        World.Resources.Register(Level.Folder + "/0 Fixture", Level);
        LevelManager.instance!.Levels = [Level];
    }

    public TestHost Host => _core.Host;

    public World World => _core.World;

    public EnemySpawner Spawner { get; }

    public GameObject? HeroObject { get; }

    public Hero Hero => HeroObject!.GetComponent<Hero>()!;

    public WaveDriver Driver { get; private set; } = null!;

    public Level Level { get; }

    public static EnemyData Data(string name, float health = 10f, float damage = 1f, float speed = 2f, float bounty = 5f, float weight = 100f) =>
        new(name, health, damage, speed, bounty, AnimationCurve.Constant(1f, 19f, weight));

    /// <summary>Registers a fixture type under "Enemies/<name>" (before the spawner starts).</summary>
    public void Register(EnemyData data, float attackLength = 1f, float attackHitTime = 0.5f)
    {
        var settings = World.Resources.Load<GameSettings>(GameSettings.ResourcePath);
        World.Resources.RegisterTemplate(LevelContent.EnemiesFolder + "/" + data.name,
            _ => EnemyFactory.CreateTemplate(data, settings, attackLength: attackLength, attackHitTime: attackHitTime));
    }

    public Enemy Template(string name) => World.Resources.Load<Enemy>(LevelContent.EnemiesFolder + "/" + name);

    /// <summary>A level over the given types with a flat interval curve (percent of a 2-second base).</summary>
    public Level MakeLevel(string[] enemies, string[] bosses, float intervalPercent, float tolerance = 0f, float hpMultiplier = 1f) =>
        new(Array.ConvertAll(enemies, Template), Array.ConvertAll(bosses, Template), 2f,
            AnimationCurve.Constant(1f, 20f, intervalPercent), tolerance, hpMultiplier);

    /// <summary>A settings asset with the given clock factor during a boost and wait after a wave.</summary>
    public static GameSettings Settings(float intervalBoostMultiplier = 1.5f, float waveWaitTime = 0.6f, float boostTime = 1f) =>
        JsonSerializer.Deserialize(
            $"{{\"IntervalBoostMultiplier\": {intervalBoostMultiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
            $"\"WaveWaitTime\": {waveWaitTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}, " +
            $"\"BoostTime\": {boostTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}",
            CoreJsonContext.Default.GameSettings)!;

    /// <summary>The hero: tagged "Hero" on layer 12 with a capsule of radius 0.5 standing on the origin.</summary>
    private static GameObject CreateHero(Scene scene)
    {
        var go = scene.CreateObject("Hero");
        go.Tag = "Hero";
        go.Layer = Enemy.HERO_LAYER;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Direction = 1;
        var hero = go.AddComponent<Hero>();
        hero.enemyLayer = 1 << Enemy.LAYER;
        return go;
    }

    public void Dispose() => _core.Dispose();
}

/// <summary>Ticks a wave machine once per frame, as the level driver does.</summary>
internal sealed class WaveDriver : Behaviour
{
    public WaveManager? machine;

    protected override void Update() => machine?.Tick();
}

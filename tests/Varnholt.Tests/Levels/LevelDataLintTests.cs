using Varnholt.Combat;
using Varnholt.Data;
using Varnholt.Effects;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Physics;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;

namespace Varnholt.Tests.Levels;

/// <summary>
/// Every shipped data asset passes the game's own data check, the same passes a run makes at start-up (ranges,
/// references, curves, bosses); every enemy asset's template has what the enemy relies on; and the authored set has the
/// shape its design gives it.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelDataLintTests
{
    private const int FirstWave = 1;
    private const int LastWave = WaveManager.MAX_WAVE_COUNT - 1;

    private static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    private static string[] Names(string folder) =>
        Directory.GetFiles(Path.Combine(ResourcesRoot, folder), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string> DataAssets => new(GameDataCheck.AssetPaths(new ResourceStore(ResourcesRoot)));

    public static TheoryData<string> EnemyAssets => new(Names(LevelContent.EnemyDataFolder));

    private static GameFixture NewHost() => new();

    [Theory]
    [MemberData(nameof(DataAssets))]
    public void Data_asset_passes_the_games_data_check(string path)
    {
        using var host = NewHost();
        Assert.Null(GameDataCheck.ProblemOf(host.World.Resources, path));
    }

    [Theory]
    [MemberData(nameof(EnemyAssets))]
    public void Enemy_asset_and_its_template(string name)
    {
        using var host = NewHost();
        var data = host.World.Resources.Load<EnemyDefinition>(LevelContent.EnemyDataFolder + "/" + name).enemyData;
        Assert.Equal(name, data.name);

        // The template the spawner clones: found by the same name, with everything the enemy relies on.
        var template = host.World.Resources.Load<Enemy>(LevelContent.EnemiesFolder + "/" + name);
        var go = template.GameObject;
        Assert.Equal(name, go.Name);
        Assert.Equal(Enemy.TAG, go.Tag);
        Assert.Equal(Enemy.LAYER, go.Layer);
        var box = go.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f);
        Assert.NotNull(template.gameSettings);
        Assert.NotNull(go.GetComponent<EnemyLook>());

        var controller = template.animator!.Controller!;
        Assert.Same(go.GetComponent<Animator>(), template.animator);
        foreach (var p in new[] { EnemyAnimatorController.Attack01, EnemyAnimatorController.Attack02, EnemyAnimatorController.Jump,
                     EnemyAnimatorController.TakeDamage, EnemyAnimatorController.Die })
            Assert.Equal(AnimatorParameterType.Trigger, controller.GetParameter(controller.FindParameter(p)).Type);
        Assert.Equal(AnimatorParameterType.Bool, controller.GetParameter(controller.FindParameter(EnemyAnimatorController.RunForward)).Type);
        var baseLayer = controller.GetLayer(0);
        foreach (var attack in new[] { EnemyAnimatorController.Attack01, EnemyAnimatorController.Attack02 })
        {
            var clip = baseLayer.GetState(baseLayer.FindState(attack)).Clip;
            Assert.Equal([nameof(Enemy.AE_Attack)], clip.Events.ToArray().Select(e => e.FunctionName));
            Assert.InRange(clip.Events[0].Time, 0f, clip.Length);
        }
    }

    [Fact]
    public void The_authored_set_has_ten_levels_eight_types_and_three_bosses_each_drawn_differently()
    {
        using var host = NewHost();
        var levels = host.World.Resources.LoadAll<Level>(Level.Folder);
        Assert.True(levels.Length >= 10);
        // Every level has a scenery of its own: the variants are placed in stored order, one per level.
        Assert.True(levels.Length <= EnvironmentVariants.All.Length, $"{levels.Length} levels for {EnvironmentVariants.All.Length} environment variants");
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].levelHPMultiplier > levels[i - 1].levelHPMultiplier, $"level {i + 1} is not tougher than level {i}");
        foreach (var level in levels)
        {
            // Crowds thicken towards the last wave, and every level sells all the turrets.
            Assert.True(level.intervalDecreaseCurve.Evaluate(LastWave) < level.intervalDecreaseCurve.Evaluate(FirstWave), level.AssetPath);
            Assert.Equal(TurretFactory.Angles.Length, level.cannonUpgrade.MAX_LEVEL);
        }
        // Each level its own curve and its own prices.
        Assert.Equal(levels.Length, levels.Select(l => (l.BaseInterval, string.Join(",", Enumerable.Range(FirstWave, LastWave).Select(w => l.intervalDecreaseCurve.Evaluate(w))))).Distinct().Count());
        Assert.Equal(levels.Length, levels.Select(l => (l.incomeUpgrade.BASE_COST, l.damageUpgrade.BASE_COST, l.attackSpeedUpgrade.BASE_COST, l.cannonUpgrade.BASE_COST,
            l.incomeUpgrade.BASE_COST_COEFFICIENT, l.damageUpgrade.BASE_COST_COEFFICIENT, l.attackSpeedUpgrade.BASE_COST_COEFFICIENT, l.cannonUpgrade.BASE_COST_COEFFICIENT)).Distinct().Count());

        var definitions = host.World.Resources.LoadAll<EnemyDefinition>(LevelContent.EnemiesFolder);
        var bosses = definitions.Where(d => d.boss).ToArray();
        Assert.True(definitions.Count(d => !d.boss) >= 8);
        Assert.True(bosses.Length >= 3);
        // Shape as well as colour, so that the types can be told apart without colour vision.
        Assert.Equal(definitions.Length, definitions.Select(d => d.look.silhouette).Distinct().Count());
        Assert.Equal(definitions.Length, definitions.Select(d => d.Color).Distinct().Count());
        // Each boss its own numbers, not a recoloured copy.
        Assert.Equal(bosses.Length, bosses.Select(b => (b.enemyData.health, b.enemyData.movementSpeed, b.enemyData.damage)).Distinct().Count());
        // Every type and every boss is sent by some level.
        var sent = levels.SelectMany(l => l.enemies.Concat(l.bossEnemies.Take(1))).Select(e => e.enemyData.name).ToHashSet(StringComparer.Ordinal);
        Assert.All(definitions, d => Assert.Contains(d.enemyData.name, sent));

        // Every type the spawner can hand out is one of the assets, and every asset's template loads.
        var templates = host.World.Resources.LoadAll<Enemy>(LevelContent.EnemiesFolder);
        Assert.Equal(definitions.Select(d => d.enemyData.name).Order(StringComparer.Ordinal), templates.Select(t => t.Name).Order(StringComparer.Ordinal));
    }
}

using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Physics;
using Varnholt.LevelManagement;
using Varnholt.Tests.Fixtures;
using Varnholt.Upgrades;

namespace Varnholt.Tests.Levels;

/// <summary>Every authored level and enemy asset loads, names what exists, covers waves 1–19 and keeps its values in range.</summary>
[Collection(GameCollection.Name)]
public sealed class LevelDataLintTests
{
    private const int FirstWave = 1;
    private const int LastWave = WaveManager.MAX_WAVE_COUNT - 1;

    private static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    private static string[] Names(string folder) =>
        Directory.GetFiles(Path.Combine(ResourcesRoot, folder), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string> LevelAssets => new(Names(Level.Folder));

    public static TheoryData<string> EnemyAssets => new(Names(LevelContent.EnemyDataFolder));

    private static GameFixture NewHost() => new();

    [Theory]
    [MemberData(nameof(LevelAssets))]
    public void Level_asset(string name)
    {
        using var host = NewHost();
        var level = host.World.Resources.Load<Level>(Level.Folder + "/" + name);

        Assert.NotEmpty(level.enemies);
        Assert.NotEmpty(level.bossEnemies);
        Assert.All(level.enemies, e => Assert.False(Definition(host, e).boss, e.Name + " is a boss among the regular types"));
        Assert.All(level.bossEnemies, e => Assert.True(Definition(host, e).boss, e.Name + " is not a boss"));
        Assert.InRange(level.levelHPMultiplier, 0.5f, 10f);
        Assert.InRange(level.BaseInterval, 0.2f, 10f);
        Assert.InRange(level.IntervalTolerancePercentage, 0f, Level.MaxIntervalTolerancePercentage);

        var curve = level.intervalDecreaseCurve;
        Assert.True(curve[0].Time <= FirstWave && curve[curve.Length - 1].Time >= LastWave, "the interval curve must span waves 1 to 19");
        for (int wave = FirstWave; wave <= LastWave; wave++)
        {
            float percent = curve.Evaluate(wave);
            // 0 would send an enemy every frame; beyond 400 a wave would be nearly empty.
            Assert.True(percent is > 10f and <= 400f, $"interval {percent}% at wave {wave}");
            int weights = 0;
            foreach (var e in level.enemies)
                weights += (int)e.enemyData.SpawnPercentageCurveByWaveIndex.Evaluate(wave);
            Assert.True(weights > 0, $"no regular type can be drawn at wave {wave}");
        }
        // Crowds thicken towards the last wave.
        Assert.True(curve.Evaluate(LastWave) < curve.Evaluate(FirstWave));

        CheckTrack(level.incomeUpgrade, maxLevelAtLeast: 1);
        CheckTrack(level.damageUpgrade, maxLevelAtLeast: 1);
        CheckTrack(level.attackSpeedUpgrade, maxLevelAtLeast: 1);
        CheckTrack(level.cannonUpgrade, maxLevelAtLeast: 1);
        Assert.Equal(TurretFactory.Angles.Length, level.cannonUpgrade.MAX_LEVEL);
    }

    private static void CheckTrack(Upgrade track, int maxLevelAtLeast)
    {
        Assert.Equal(0, track.Level);
        Assert.InRange(track.BASE_COST, 1f, 100_000f);
        Assert.InRange(track.BASE_COST_COEFFICIENT, 1f, 5f);
        Assert.InRange(track.MULTIPLIER_COEFFICIENT, 0.01f, 10f);
        Assert.True(track.MAX_LEVEL >= maxLevelAtLeast);
    }

    private static EnemyDefinition Definition(GameFixture host, Enemy template) =>
        host.World.Resources.Load<EnemyDefinition>(LevelContent.EnemyDataFolder + "/" + template.Name);

    [Theory]
    [MemberData(nameof(EnemyAssets))]
    public void Enemy_asset_and_its_template(string name)
    {
        using var host = NewHost();
        var definition = host.World.Resources.Load<EnemyDefinition>(LevelContent.EnemyDataFolder + "/" + name);
        var data = definition.enemyData;
        Assert.Equal(name, data.name);
        Assert.InRange(data.health, 1f, 10_000f);
        Assert.InRange(data.damage, 0.1f, 10f);
        Assert.InRange(data.movementSpeed, 0.3f, 10f);
        Assert.InRange(data.deathBountyGold, 1f, 10_000f);
        Assert.InRange(data.boostSpeedMultiplier, 1f, 5f);

        var curve = data.SpawnPercentageCurveByWaveIndex;
        Assert.True(curve[0].Time <= FirstWave && curve[curve.Length - 1].Time >= LastWave, "the spawn curve must span waves 1 to 19");
        int drawnIn = 0;
        for (int wave = FirstWave; wave <= LastWave; wave++)
        {
            float weight = curve.Evaluate(wave);
            Assert.True(float.IsFinite(weight) && weight >= 0f, $"weight {weight} at wave {wave}");
            if (weight >= 1f)
                drawnIn++;
        }
        if (definition.boss)
            Assert.Equal(0, drawnIn);
        else
            Assert.True(drawnIn > 0, "a regular type must be drawn in some wave");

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
    public void The_authored_set_has_its_levels_types_and_bosses_each_drawn_differently()
    {
        using var host = NewHost();
        var levels = host.World.Resources.LoadAll<Level>(Level.Folder);
        Assert.True(levels.Length >= 5);
        for (int i = 1; i < levels.Length; i++)
            Assert.True(levels[i].levelHPMultiplier > levels[i - 1].levelHPMultiplier, $"level {i + 1} is not tougher than level {i}");

        var definitions = host.World.Resources.LoadAll<EnemyDefinition>(LevelContent.EnemiesFolder);
        Assert.True(definitions.Count(d => !d.boss) >= 4);
        Assert.True(definitions.Count(d => d.boss) >= 2);
        // Shape as well as colour, so that the types can be told apart without colour vision.
        Assert.Equal(definitions.Length, definitions.Select(d => d.look.silhouette).Distinct().Count());
        Assert.Equal(definitions.Length, definitions.Select(d => d.Color).Distinct().Count());

        // Every type the spawner can hand out is one of the assets, and every asset's template loads.
        var templates = host.World.Resources.LoadAll<Enemy>(LevelContent.EnemiesFolder);
        Assert.Equal(definitions.Select(d => d.enemyData.name).Order(StringComparer.Ordinal), templates.Select(t => t.Name).Order(StringComparer.Ordinal));
    }
}

using System.Numerics;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.Animation;
using Varnholt.Engine.Physics;
using Varnholt.LevelManagement;

namespace Varnholt.Combat;

/// <summary>
/// Builds enemy templates from their data: an object named after the type, tagged "Enemy" on the enemy layer, with a
/// box collider around its body, an animator, the <see cref="Enemy"/> component and its <see cref="EnemyLook"/>.
/// </summary>
public static class EnemyFactory
{
    /// <summary>
    /// The template for the asset at <paramref name="dataPath"/>. A missing or broken asset is logged with its file,
    /// line and field, and gives an empty template without an enemy, so that the type is absent rather than the game down.
    /// </summary>
    public static GameObject BuildTemplate(ResourceStore store, string dataPath, Log log)
    {
        string name = Path.GetFileName(dataPath);
        EnemyDefinition definition;
        try
        {
            definition = store.Load<EnemyDefinition>(dataPath);
        }
        catch (AssetLoadException ex)
        {
            log.Error("Enemy type \"" + name + "\" left out: " + ex.Message);
            return GameObject.CreateTemplate(name);
        }
        return CreateTemplate(definition, store.TryLoad<GameSettings>(GameSettings.ResourcePath));
    }

    /// <summary>A template built in code from a definition.</summary>
    public static GameObject CreateTemplate(EnemyDefinition definition, GameSettings? gameSettings)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var data = definition.enemyData;
        var look = definition.look;
        var go = GameObject.CreateTemplate(data.name);
        go.Tag = Enemy.TAG;
        go.Layer = Enemy.LAYER;
        // Room for the health bar hung under every clone at its first hit, so that hit does not grow the list.
        go.Transform.EnsureChildCapacity(1);

        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, look.height * 0.5f, 0f);
        box.Size = new Vector3(look.width, look.height, look.width);

        var animator = go.AddComponent<Animator>();
        animator.Controller = EnemyAnimatorController.Build(data.name, definition.attackLength, definition.attackHitTime);

        var enemy = go.AddComponent<Enemy>();
        // The template keeps its own record; every clone gets a copy of it.
        enemy.enemyData = CopyOf(data);
        enemy.gameSettings = gameSettings;
        enemy.animator = animator;

        var shape = go.AddComponent<EnemyLook>();
        shape.silhouette = look.silhouette;
        shape.color = definition.Color;
        shape.height = look.height;
        shape.width = look.width;
        return go;
    }

    /// <summary>A template from plain values (tests and tools).</summary>
    public static GameObject CreateTemplate(EnemyData data, GameSettings? gameSettings = null, EnemySilhouette silhouette = EnemySilhouette.Block,
        float attackLength = 1f, float attackHitTime = 0.5f, float height = 1.6f, float width = 0.9f)
    {
        var definition = new EnemyDefinition
        {
            enemyData = data,
            attackLength = attackLength,
            attackHitTime = attackHitTime,
            look = new EnemyDefinition.LookData { silhouette = silhouette, height = height, width = width },
        };
        return CreateTemplate(definition, gameSettings);
    }

    private static EnemyData CopyOf(EnemyData data) => new(data)
    {
        boostSpeedMultiplier = data.boostSpeedMultiplier,
        minSpawnWaveIndex = data.minSpawnWaveIndex,
        maxSpawnWaveIndex = data.maxSpawnWaveIndex,
    };
}

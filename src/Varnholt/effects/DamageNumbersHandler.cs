using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Effects;

/// <summary>Spawns a floating number for each hit on an enemy, showing the damage × 10.</summary>
public sealed class DamageNumbersHandler : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/Damage Number";

    /// <summary>Hits read better as bigger numbers.</summary>
    public const float DISPLAY_FACTOR = 10f;

    private static readonly Action<Vector3, float, Transform> SpawnHandler = Spawn;

    protected override void Awake() => EnemyHooks.Of(World).DamageNumberAt = SpawnHandler;

    protected override void OnDestroy()
    {
        var hooks = EnemyHooks.Of(World);
        if (ReferenceEquals(hooks.DamageNumberAt, SpawnHandler))
            hooks.DamageNumberAt = null;
    }

    /// <summary>One number at <paramref name="position"/> showing <paramref name="damage"/> × 10, following <paramref name="target"/>.</summary>
    public static void Spawn(Vector3 position, float damage, Transform target)
    {
        var world = target.GameObject.Scene?.World;
        if (world is null)
            return;
        var style = world.Resources.TryLoad<FloatingNumberStyle>(TEMPLATE_PATH);
        if (style is null)
        {
            world.Log.Warning("no damage-number template at \"" + TEMPLATE_PATH + "\"");
            return;
        }
        world.FloatingNumbers.Spawn(style, damage * DISPLAY_FACTOR, position, target);
    }
}

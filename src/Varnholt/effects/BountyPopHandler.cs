using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.Effects;

namespace Varnholt.Effects;

/// <summary>Spawns a gold pop ("+6") where a kill's bounty is paid, showing the gold the kill really added.</summary>
public sealed class BountyPopHandler : Behaviour
{
    public const string TEMPLATE_PATH = "Prefabs/Bounty Pop";

    /// <summary>At the fallen enemy's middle, where the body was: below the killing hit's number over the head.</summary>
    public static readonly Vector3 Offset = new(0f, 0.9f, 0f);

    private Action<Vector3, double>? handler;

    protected override void Awake() => EnemyHooks.Of(World).BountyPaidAt = handler ??= Spawn;

    protected override void OnDestroy()
    {
        var hooks = EnemyHooks.Of(World);
        if (ReferenceEquals(hooks.BountyPaidAt, handler))
            hooks.BountyPaidAt = null;
    }

    private void Spawn(Vector3 position, double gold)
    {
        if (!(gold > 0))
            return;
        var style = Resources.TryLoad<FloatingNumberStyle>(TEMPLATE_PATH);
        if (style is null)
            return;
        // Not following the enemy: its body goes back to the pool while the pop still rises.
        World.FloatingNumbers.Spawn(style, (float)gold, position + Offset);
    }
}

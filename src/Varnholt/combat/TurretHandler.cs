using Varnholt.Engine;
using Varnholt.Upgrades;

namespace Varnholt.Combat;

/// <summary>Owns the scene's turrets, in the order in which the cannon upgrade switches them on. None is ever switched off.</summary>
public sealed class TurretHandler : Behaviour
{
    public static TurretHandler? instance;

    public Turret[] turrets = [];

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDisable()
    {
        if (UpgradeManager.instance is { } upgrades)
            upgrades.cannonUpgrade.OnLevelChanged -= CannonUpgrade_OnLevelChanged;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Switches on the first <c>level</c> turrets (capped by the list); a lower level switches nothing off.</summary>
    public void CannonUpgrade_OnLevelChanged(Upgrade.UpgradeArgs obj)
    {
        int n = Math.Min(turrets.Length, obj.level);
        for (int i = 0; i < n; i++)
        {
            if (!turrets[i].Enabled)
                turrets[i].Enable();
        }
    }
}

using Varnholt.Core;
using Varnholt.Engine;

namespace Varnholt.Upgrades;

/// <summary>Holds the four upgrade tracks in play and hands them to and from the save file.</summary>
public sealed class UpgradeManager : Behaviour
{
    public static UpgradeManager? instance;

    public Upgrade incomeUpgrade = new();
    public Upgrade damageUpgrade = new();
    public Upgrade attackSpeedUpgrade = new();
    public Upgrade cannonUpgrade = new();

    /// <summary>The manager's entry in the save file.</summary>
    [Serializable]
    public struct PersistentData
    {
        public Upgrade incomeUpgrade;
        public Upgrade damageUpgrade;
        public Upgrade attackSpeedUpgrade;
        public Upgrade cannonUpgrade;
    }

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    public object SaveState() => SaveRecord();

    /// <summary>The record <see cref="SaveState"/> boxes: the four current tracks themselves, not copies.</summary>
    internal PersistentData SaveRecord() => new()
    {
        incomeUpgrade = incomeUpgrade,
        damageUpgrade = damageUpgrade,
        attackSpeedUpgrade = attackSpeedUpgrade,
        cannonUpgrade = cannonUpgrade,
    };

    /// <summary>Takes the saved tracks, unless a new level was just reached (then the level's fresh tracks are used).</summary>
    public void LoadState(object? data)
    {
        if (data is null)
            return;
        if (GameManager.IsNewLevel)
            return;
        var d = (PersistentData)data;
        incomeUpgrade = d.incomeUpgrade;
        damageUpgrade = d.damageUpgrade;
        attackSpeedUpgrade = d.attackSpeedUpgrade;
        cannonUpgrade = d.cannonUpgrade;
    }
}

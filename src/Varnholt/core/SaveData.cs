using Varnholt.Engine;
using Varnholt.Core.Save;
using Varnholt.LevelManagement;
using Varnholt.Upgrades;

namespace Varnholt.Core;

/// <summary>The save file's root: the four managers' records, each held as a plain object.</summary>
[Serializable]
public sealed class SaveData : DataRecord
{
    public object GameManagerData;
    public object TutorialHandlerData;
    public object UpgradeManagerData;
    public object LevelManagerData;

    /// <summary>The records of the given game state and of the live tutorial handler, upgrade manager and level driver.</summary>
    public SaveData(GameManager gameManager)
    {
        GameManagerData = gameManager.SaveState();
        TutorialHandlerData = TutorialHandler.instance!.SaveState();
        UpgradeManagerData = UpgradeManager.instance!.SaveState();
        LevelManagerData = LevelManager.instance!.SaveState();
    }

    private SaveData(object game, object tutorial, object upgrades, object level)
    {
        GameManagerData = game;
        TutorialHandlerData = tutorial;
        UpgradeManagerData = upgrades;
        LevelManagerData = level;
    }

    internal static SaveData FromImage(SaveImage image) => new(
        new GameManager.PersistentData { level = image.Level, gold = image.Gold, isNewLevel = image.IsNewLevel },
        new TutorialHandler.PersistentData { completed = image.TutorialCompleted },
        new UpgradeManager.PersistentData
        {
            incomeUpgrade = ToUpgrade(image.Income),
            damageUpgrade = ToUpgrade(image.Damage),
            attackSpeedUpgrade = ToUpgrade(image.AttackSpeed),
            cannonUpgrade = ToUpgrade(image.Cannon),
        },
        new LevelManager.PersistentData { lastWave = image.LastWave });

    /// <summary>The plain values to write; a member of the wrong record type is a cast failure.</summary>
    internal SaveImage ToImage() => ToImage((GameManager.PersistentData)GameManagerData, (TutorialHandler.PersistentData)TutorialHandlerData,
        (UpgradeManager.PersistentData)UpgradeManagerData, (LevelManager.PersistentData)LevelManagerData);

    /// <summary>
    /// What <c>new SaveData(gameManager).ToImage()</c> gives, taken from the same four records without boxing them, so
    /// that the save at every wave's end allocates nothing.
    /// </summary>
    internal static SaveImage ImageOf(GameManager gameManager) => ToImage(gameManager.SaveRecord(), TutorialHandler.instance!.SaveRecord(),
        UpgradeManager.instance!.SaveRecord(), LevelManager.instance!.SaveRecord());

    private static SaveImage ToImage(in GameManager.PersistentData g, in TutorialHandler.PersistentData t, in UpgradeManager.PersistentData u,
        in LevelManager.PersistentData l) =>
        new(g.level, g.gold, g.isNewLevel, t.completed,
            ToValues(u.incomeUpgrade), ToValues(u.damageUpgrade), ToValues(u.attackSpeedUpgrade), ToValues(u.cannonUpgrade), l.lastWave);

    private static Upgrade ToUpgrade(UpgradeValues v) => new(v.BaseCost, v.BaseCostCoefficient, v.MultiplierCoefficient, v.MaxLevel, v.Level);

    private static UpgradeValues ToValues(Upgrade u) => new(u.BASE_COST, u.BASE_COST_COEFFICIENT, u.MULTIPLIER_COEFFICIENT, u.MAX_LEVEL, u.Level);
}

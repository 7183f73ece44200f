using System.Globalization;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.Upgrades;

/// <summary>
/// A live upgrade panel: bound to one track, it redraws on every change of gold (button state and icon) and of the
/// track's level (level, button state, icon and price). A press of the button buys one level directly.
/// </summary>
[Serializable]
public class UpgradeUI : UpgradeObject
{
    // A purchase redraws level and price: formats and numbers rather than new strings.
    private static readonly TextFormat CostFormat = TextFormat.Parse("{0}");
    private static readonly TextFormat UnitLevelFormat = TextFormat.Parse("{0} / {1}");
    private static readonly TextFormat LevelFormat = TextFormat.Parse("Level {0}");

    public override void Bind(Upgrade upgrade)
    {
        this.upgrade = upgrade;
        upgradeNameTMP!.Value = upgradeName;
        DrawLevel(upgrade.Level, upgrade.MAX_LEVEL);
        costTMP!.SetFormat(CultureInfo.CurrentCulture, CostFormat, upgrade.Cost);
        DrawButtonState();
        button!.OnClick.AddListener(upgrade.IncreaseLevel);
        GameManager.OnGoldChanged += GameManager_OnGoldChanged;
        upgrade.OnLevelChanged += IncomeUpgrade_OnLevelChanged;
    }

    /// <summary>Binds to a track and draws it, without the name and without any wiring.</summary>
    public void Draw(Upgrade upgrade)
    {
        this.upgrade = upgrade;
        DrawLevel(upgrade.Level, upgrade.MAX_LEVEL);
        costTMP!.SetFormat(CultureInfo.CurrentCulture, CostFormat, upgrade.Cost);
        DrawButtonState();
    }

    public override void Unbind()
    {
        upgradeNameTMP!.Value = "";
        levelTMP!.Value = "";
        if (effectTMP is not null)
            effectTMP.Value = "";
        costTMP!.Value = "";
        button!.Interactable = false;
        button.OnClick.RemoveAllListeners();
        GameManager.OnGoldChanged -= GameManager_OnGoldChanged;
        if (upgrade is not null)
            upgrade.OnLevelChanged -= IncomeUpgrade_OnLevelChanged;
        upgrade = null;
    }

    // The gold value itself is not needed: CanUpgrade reads the game state's gold, which already holds the new total.
    public void GameManager_OnGoldChanged(double obj) => DrawButtonState();

    /// <summary>Handler of the bound track's level changes, whichever track that is.</summary>
    public void IncomeUpgrade_OnLevelChanged(Upgrade.UpgradeArgs args)
    {
        DrawLevel(args.level, args.maxLevel);
        DrawButtonState();
        if (args.level == args.maxLevel)
            costTMP!.Value = "MAX";
        else
            costTMP!.SetFormat(CultureInfo.CurrentCulture, CostFormat, args.cost);
    }

    private void DrawLevel(int level, int maxLevel)
    {
        if (effectTMP is not null && effect is not null && upgrade is not null)
            effect.Write(effectTMP, upgrade, level, maxLevel);
        if (isUnit)
        {
            levelTMP!.SetFormat(CultureInfo.CurrentCulture, UnitLevelFormat, level, maxLevel);
            if (unitFillImage is not null)
                unitFillImage.FillAmount = (float)level / (float)maxLevel;
        }
        else
        {
            levelTMP!.SetFormat(CultureInfo.CurrentCulture, LevelFormat, level);
        }
    }

    private void DrawButtonState()
    {
        if (upgrade is null)
            return;
        bool canUpgrade = upgrade.CanUpgrade;
        button!.Interactable = canUpgrade;
        var sprite = canUpgrade ? GoldSprite : LockSprite;
        if (sprite is not null)
            goldImage!.Sprite = sprite;
        else
            WarnMissingIcon(canUpgrade ? GOLD_ICON_PATH : LOCK_ICON_PATH);
    }

    private void WarnMissingIcon(string path) =>
        WidgetWorld?.Log.Warning($"upgrade panel '{upgradeName}': no sprite at \"{path}\"; the icon keeps its last picture");
}

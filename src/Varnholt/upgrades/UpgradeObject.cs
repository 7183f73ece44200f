using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Upgrades;

/// <summary>
/// The widgets of one upgrade track's panel on the game screen: name, level (as "Level n", or as "n / max" with a fill
/// bar), the price with a coin or lock icon, and the buy button. Binding does nothing here; <see cref="UpgradeUI"/>
/// brings the panel to life.
/// </summary>
[Serializable]
public class UpgradeObject : Panel
{
    public const string GOLD_ICON_PATH = "UI/Gold_icon";
    public const string LOCK_ICON_PATH = "UI/Lock_icon";

    public string upgradeName = "";
    public Text? upgradeNameTMP;
    public Text? levelTMP;

    /// <summary>What the next level buys ("Damage 5 → 6"); a card without it shows no effect.</summary>
    public Text? effectTMP;

    public UpgradeEffect? effect;
    public Text? costTMP;
    public Image? unitFillImage;
    public Image? goldImage;
    public Button? button;

    /// <summary>True shows the level as level and maximum with the fill bar; false as the word Level and the number.</summary>
    public bool isUnit;

    /// <summary>The bound track; none while unbound.</summary>
    public Upgrade? upgrade;

    // Looked up on every read: the panel keeps no sprite of its own.
    public Sprite? GoldSprite => Store?.TryLoad<Sprite>(GOLD_ICON_PATH);

    public Sprite? LockSprite => Store?.TryLoad<Sprite>(LOCK_ICON_PATH);

    private ResourceStore? Store => WidgetWorld?.Resources;

    /// <summary>The world of the panel's widgets; none while they are templates.</summary>
    protected World? WidgetWorld => ((Component?)goldImage ?? button)?.GameObject.Scene?.World;

    public virtual void Bind(Upgrade upgrade)
    {
    }

    public virtual void Unbind()
    {
    }
}

using System.Globalization;
using Varnholt.Combat;
using Varnholt.Core;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>The top bar: level number, gold total, and the hero's health as text and bar.</summary>
[Serializable]
public sealed class HUD_Upper : Panel
{
    // Gold and health change with every kill and every hit: given as formats and numbers, they make no string.
    private static readonly TextFormat GoldFormat = TextFormat.Parse("{0:F0}");
    private static readonly TextFormat HealthFormat = TextFormat.Parse("{0} / {1}");

    [SerializeField]
    private Text? levelTMP;

    [SerializeField]
    private Text? goldTMP;

    [SerializeField]
    private Text? healthTMP;

    [SerializeField]
    private Image? healthImage;

    public HUD_Upper()
    {
    }

    public HUD_Upper(GameObject panel, Text levelTMP, Text goldTMP, Text healthTMP, Image healthImage)
        : base(panel)
    {
        this.levelTMP = levelTMP;
        this.goldTMP = goldTMP;
        this.healthTMP = healthTMP;
        this.healthImage = healthImage;
    }

    internal Text? LevelText => levelTMP;

    internal Text? GoldText => goldTMP;

    internal Text? HealthText => healthTMP;

    internal Image? HealthBar => healthImage;

    /// <summary>Writes the level text, once per game scene (a new level reloads the scene).</summary>
    public void OnStart()
    {
        int level = GameManager.instance?.Level ?? 0;
        levelTMP!.Value = string.Format(CultureInfo.CurrentCulture, "LEVEL {0}", level + 1);
    }

    public void Bind()
    {
        GameManager.OnGoldChanged += RefreshGoldText;
        Hero.OnHealthChange += RefreshHealthUI;
    }

    public void Unbind()
    {
        GameManager.OnGoldChanged -= RefreshGoldText;
        Hero.OnHealthChange -= RefreshHealthUI;
    }

    public void RefreshGoldText(double obj) => goldTMP!.SetFormat(CultureInfo.CurrentCulture, GoldFormat, obj);

    public void RefreshHealthUI(HealthChangeArgs args)
    {
        healthImage!.FillAmount = args.health / args.maxHealth;
        healthTMP!.SetFormat(CultureInfo.CurrentCulture, HealthFormat, args.health, args.maxHealth);
    }
}

using System.Globalization;
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Builds the game scene's screen in code on a 1280 × 720 reference canvas: the top bar (level, gold, health), the wave
/// bar under it, the meteor cooldown at the right, the four upgrade panels along the bottom, the start button (shown),
/// and the checkpoint, win, fail and tutorial panels (hidden), with the loading cover on top of everything.
/// </summary>
public static partial class UIHubFactory
{
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    public const float TopBarHeight = 64f;

    /// <summary>
    /// The UI hub with every panel. <paramref name="showLoadingCover"/> leaves the cover up as the scene starts: the scene
    /// loader takes it down 0.1 s after the load (a scene built without the loader passes false).
    /// </summary>
    public static UIHub Create(Scene scene, bool showLoadingCover = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateCanvas("UI Hub");
        canvas.ReferenceResolution = ReferenceResolution;
        // Scaled by the width: the row of four upgrade panels needs the full 1280 units, also in a 4:3 window.
        canvas.MatchWidthOrHeight = 0f;
        var root = canvas.GameObject;

        // Sibling order is drawing order: the screen furniture first, the modal panels over it, the cover last.
        var hud = BuildHudUpper(root);
        var waveSlider = BuildWaveSlider(root);
        var meteorFill = BuildMeteorCooldown(root);
        BuildSpeedButton(root);
        var upgrades = BuildUpgradePanels(root);
        var startPanel = BuildStartPanel(root);
        var bossWarning = BuildBossWarning(root);
        // Under the wave bar, clear of the top bar's texts and the upgrade row.
        NoticeBar.Build(root, TopBarHeight + 80f);
        var checkpointPanel = BuildCheckpointPanel(root);
        var winPanel = BuildWinPanel(root);
        var failPanel = BuildFailPanel(root);
        var tutorialPanel = BuildTutorialPanel(root, Menus.FrontEndOptions.For(scene.World).ShowHints);
        var titlePanel = LoadingCoverFactory.BuildCover(root, "Title Panel");
        titlePanel.SetLoadPanel(showLoadingCover, null, 0);

        var handler = root.AddComponent<UIHandler>();
        handler.SetPrivatePanels(titlePanel, hud);
        handler.incomeUpgradeUI = upgrades[0];
        handler.attackDamageUpgradeUI = upgrades[1];
        handler.attackSpeedUpgradeUI = upgrades[2];
        handler.cannonUpgradeUI = upgrades[3];
        handler.startPanel = startPanel;
        handler.checkpointPanel = checkpointPanel;
        handler.waveSlider = waveSlider;
        handler.winPanel = winPanel;
        handler.failPanel = failPanel;
        handler.tutorialPanel = tutorialPanel;
        handler.bossWarning = bossWarning;
        return new UIHub(canvas, handler, meteorFill);
    }

    private static HUD_Upper BuildHudUpper(GameObject canvas)
    {
        var bar = UiKit.Strip(canvas, "HUD Upper", top: true, TopBarHeight);
        UiKit.Backdrop(bar, "Background", UiKit.BarBack, UISprites.Bar);

        var level = UiKit.Label(bar, "Level", "LEVEL 1", 30f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        level.Place(Anchors.Left, new Vector2(240f, TopBarHeight), new Vector2(28f, 0f));

        var goldGroup = UiKit.Group(bar, "Gold", Anchors.Center, new Vector2(240f, TopBarHeight));
        UiKit.Icon(goldGroup, "Coin", UISprites.GoldIcon, Anchors.Left, new Vector2(38f, 38f), new Vector2(10f, 0f));
        var gold = UiKit.Label(goldGroup, "Amount", "0", 32f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        gold.Place(Anchors.Left, new Vector2(180f, TopBarHeight), new Vector2(58f, 0f));

        var healthGroup = UiKit.Group(bar, "Health", Anchors.Right, new Vector2(370f, TopBarHeight), new Vector2(-24f, 0f));
        UiKit.Icon(healthGroup, "Heart", UISprites.HeartIcon, Anchors.Left, new Vector2(36f, 36f));
        var healthBar = UiKit.Bar(healthGroup, "Health Bar", UiKit.Health, Anchors.Left, new Vector2(220f, 24f), new Vector2(46f, 0f));
        // The hero's health model raises nothing when it is made, so the bar starts at the hero's full health.
        var health = UiKit.Label(healthGroup, "Amount", FullHealthText, 24f, TextAnchor.MiddleRight, UiKit.TextMain, FontStyle.Bold);
        health.Place(Anchors.Right, new Vector2(96f, TopBarHeight));

        return new HUD_Upper(bar, level, gold, health, healthBar);
    }

    private static string FullHealthText => string.Format(CultureInfo.CurrentCulture, "{0} / {1}", (float)Hero.STARTING_HEALTH, (float)Hero.STARTING_HEALTH);

    private static WaveSlider BuildWaveSlider(GameObject canvas)
    {
        var root = UiKit.Group(canvas, "Wave Slider", Anchors.Top, new Vector2(600f, 60f), new Vector2(0f, TopBarHeight + 12f));
        var fill = UiKit.Bar(root, "Wave Bar", UiKit.WaveFill, Anchors.Center, new Vector2(470f, 20f), default, 0f);
        UiKit.Label(root, "Caption", "WAVE", 14f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.Bottom, new Vector2(120f, 16f));

        var (firstNumber, firstFlag) = WaveEnd(root, "First", Anchors.Left);
        var (secondNumber, secondFlag) = WaveEnd(root, "Second", Anchors.Right);
        var slider = new WaveSlider(root, fill, firstFlag, secondFlag, firstNumber, secondNumber);
        slider.WaveManager_OnStarted(1);
        return slider;
    }

    /// <summary>A round badge at one end of the wave bar: the wave's number, or a flag for a checkpoint wave.</summary>
    private static (Text Number, Image Flag) WaveEnd(GameObject root, string name, Vector2 anchor)
    {
        var badge = root.CreateImage(name + " End", UiKit.SpriteOf(root, UISprites.Circle), UiKit.CardEdge);
        badge.Place(anchor, new Vector2(56f, 56f));
        var inner = badge.GameObject.CreateImage("Inner", UiKit.SpriteOf(root, UISprites.Circle), UiKit.CardBack);
        inner.GetRectTransform().Stretch(3f);
        var number = UiKit.Label(badge.GameObject, name + " Number", "", 26f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        var flag = UiKit.Icon(badge.GameObject, name + " Flag", UISprites.FlagIcon, Anchors.Center, new Vector2(32f, 32f));
        return (number, flag);
    }

    /// <summary>The boss banner under the wave bar, over the arena but under the modal panels; hidden until a boss wave.</summary>
    private static BossWarning BuildBossWarning(GameObject canvas)
    {
        var holder = UiKit.Group(canvas, "Boss Warning", Anchors.Top, new Vector2(600f, 100f), new Vector2(0f, TopBarHeight + 90f));
        var banner = holder.CreateUiObject("Banner");
        banner.GetRectTransform().Stretch();
        var fade = banner.AddComponent<CanvasGroup>();
        // Presses on the field under the banner still boost.
        fade.BlocksRaycasts = false;
        var edge = banner.CreateImage("Edge", UiKit.SpriteOf(canvas, UISprites.Panel), UiKit.Danger);
        edge.GetRectTransform().Stretch();
        edge.RaycastTarget = false;
        var back = banner.CreateImage("Background", UiKit.SpriteOf(canvas, UISprites.Panel), new Color(0.22f, 0.03f, 0.05f, 0.92f));
        back.GetRectTransform().Stretch(3f);
        back.RaycastTarget = false;
        UiKit.Label(banner, "Title", "BOSS INCOMING", 46f, TextAnchor.MiddleCenter, UiKit.Gold, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(570f, 54f), new Vector2(0f, 8f));
        var subtitle = UiKit.Label(banner, "Subtitle", "", 20f, TextAnchor.MiddleCenter, UiKit.TextMain);
        subtitle.Place(Anchors.Bottom, new Vector2(570f, 26f), new Vector2(0f, -10f));
        banner.SetActive(false);

        var warning = holder.AddComponent<BossWarning>();
        warning.banner = banner;
        warning.fade = fade;
        warning.subtitle = subtitle;
        return warning;
    }

    /// <summary>The meteor's icon with a dark radial shade that shrinks as the next strike nears.</summary>
    private static Image BuildMeteorCooldown(GameObject canvas)
    {
        var root = UiKit.Group(canvas, "Meteor Cooldown", Anchors.TopRight, new Vector2(80f, 80f), new Vector2(-28f, TopBarHeight + 14f));
        var back = root.CreateImage("Background", UiKit.SpriteOf(root, UISprites.Circle), UiKit.BarBack);
        back.GetRectTransform().Stretch();
        back.RaycastTarget = false;
        UiKit.Icon(root, "Icon", UISprites.MeteorIcon, Anchors.Center, new Vector2(50f, 50f));
        var shade = root.CreateImage("Cooldown", UiKit.SpriteOf(root, UISprites.Circle), new Color(0f, 0f, 0f, 0.62f));
        shade.GetRectTransform().Stretch();
        shade.RaycastTarget = false;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillAmount = 0f;
        UiKit.Label(root, "Caption", "METEOR", 14f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold)
            .Place(Anchors.Bottom, new Vector2(120f, 18f), new Vector2(0f, 22f));
        return shade;
    }
}

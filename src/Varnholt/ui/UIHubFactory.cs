using System.Globalization;
using System.Numerics;
using Varnholt.Combat;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.UI;

/// <summary>
/// Builds the game scene's screen in code: the top bar (level, gold, health), the status row under it (boost, wave
/// bar, meteor cooldown), the boss's bar and banner, the four upgrade cards, the start button (shown), and the
/// checkpoint, win, fail and tutorial panels (hidden), with the loading cover on top of everything. The parts are
/// designed in units of a 1280 × 720 screen; <see cref="HudLayoutDriver"/> places them for the window and UI scale.
/// </summary>
public static partial class UIHubFactory
{
    public static readonly Vector2 ReferenceResolution = new(HudLayout.DesignWidth, HudLayout.DesignHeight);

    public const float TopBarHeight = HudLayout.TopBarHeight;

    /// <summary>
    /// The UI hub with every panel. <paramref name="showLoadingCover"/> leaves the cover up as the scene starts: the scene
    /// loader takes it down 0.1 s after the load (a scene built without the loader passes false).
    /// </summary>
    public static UIHub Create(Scene scene, bool showLoadingCover = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateCanvas("UI Hub");
        canvas.ReferenceResolution = ReferenceResolution;
        var root = canvas.GameObject;
        var parts = new List<(HudLayoutDriver.Slot, RectTransform)>();

        // Sibling order is drawing order: the screen furniture first, the modal panels over it, the cover last.
        var hud = BuildHudUpper(root, parts);
        var lower = root.CreateUiObject("HUD Lower");
        var lowerGroup = lower.AddComponent<CanvasGroup>();
        var boost = BuildBoostBadge(lower, parts);
        var waveSlider = BuildWaveSlider(lower, parts);
        var meteorFill = BuildMeteorCooldown(lower, parts);
        var bossBar = BuildBossBar(lower, parts);
        var upgrades = BuildUpgradePanels(lower, parts);
        var startPanel = BuildStartPanel(lower, parts);
        var bossWarning = BuildBossWarning(lower, parts);
        var modals = new List<(GameObject, RectTransform?, Vector2)>();
        var checkpointPanel = BuildCheckpointPanel(root, modals);
        var winPanel = BuildWinPanel(root, modals);
        var failPanel = BuildFailPanel(root, modals);
        var tutorialPanel = BuildTutorialPanel(root, Menus.FrontEndOptions.For(scene.World).ShowHints, modals);
        var noticeCanvas = scene.CreateCanvas("Notices", NoticeBar.SortOrder);
        noticeCanvas.ReferenceResolution = ReferenceResolution;
        var notice = NoticeBar.Build(noticeCanvas.GameObject, 0f);
        parts.Add((HudLayoutDriver.Slot.Notice, notice.GetRectTransform()));
        var titlePanel = LoadingCoverFactory.BuildCover(root, "Title Panel");
        titlePanel.SetLoadPanel(showLoadingCover, null, 0);

        var layout = root.AddComponent<HudLayoutDriver>();
        layout.canvas = canvas;
        layout.noticeCanvas = noticeCanvas;
        layout.notice = notice;
        layout.parts = [.. parts];
        layout.lower = lowerGroup;
        layout.modals = [.. modals];
        layout.Refresh(force: true);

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
        handler.bossBar = bossBar;
        handler.boostBadge = boost;
        handler.layout = layout;
        return new UIHub(canvas, handler, meteorFill);
    }

    private static HUD_Upper BuildHudUpper(GameObject canvas, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var bar = canvas.CreateUiObject("HUD Upper").NameElement(HudElements.TopBar);
        parts.Add((HudLayoutDriver.Slot.TopBar, bar.GetRectTransform()));
        UiKit.Backdrop(bar, "Background", UiKit.BarBack, UISprites.Bar);

        var level = UiKit.Label(bar, "Level", "LEVEL 1", 30f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        level.ShrinkToFit = true;
        level.GameObject.NameElement(HudElements.Level);
        parts.Add((HudLayoutDriver.Slot.Level, level.GetRectTransform()));
        BuildSpeedButton(bar, parts);

        var goldGroup = bar.CreateUiObject("Gold").NameElement(HudElements.Gold);
        parts.Add((HudLayoutDriver.Slot.Gold, goldGroup.GetRectTransform()));
        UiKit.Icon(goldGroup, "Coin", UISprites.GoldIcon, Anchors.Left, new Vector2(38f, 38f), new Vector2(8f, 0f));
        var gold = UiKit.Label(goldGroup, "Amount", "0", 32f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        gold.ShrinkToFit = true;
        UiKit.SpanX(gold, 56f, 0f, HudLayout.TopBarHeight);

        var healthGroup = bar.CreateUiObject("Health").NameElement(HudElements.Health);
        parts.Add((HudLayoutDriver.Slot.Health, healthGroup.GetRectTransform()));
        UiKit.Icon(healthGroup, "Heart", UISprites.HeartIcon, Anchors.Left, new Vector2(34f, 34f));
        var healthBar = UiKit.Bar(healthGroup, "Health Bar", UiKit.Health, Anchors.Left, new Vector2(100f, 22f));
        UiKit.SpanX(UiKit.Track(healthBar), 44f, 100f, 22f);
        // The hero's health model raises nothing when it is made, so the bar starts at the hero's full health.
        var health = UiKit.Label(healthGroup, "Amount", FullHealthText, 24f, TextAnchor.MiddleRight, UiKit.TextMain, FontStyle.Bold);
        health.ShrinkToFit = true;
        health.Place(Anchors.Right, new Vector2(92f, HudLayout.TopBarHeight));

        return new HUD_Upper(bar, level, gold, health, healthBar);
    }

    private static string FullHealthText => string.Format(CultureInfo.CurrentCulture, "{0} / {1}", (float)Hero.STARTING_HEALTH, (float)Hero.STARTING_HEALTH);

    /// <summary>The boost's badge at the left of the status row: its seconds left, and a bar that runs down with them.</summary>
    private static BoostBadge BuildBoostBadge(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        // The holder keeps its place; the badge in it is named, as it is the part that shows and hides.
        var holder = lower.CreateUiObject("Boost");
        parts.Add((HudLayoutDriver.Slot.Boost, holder.GetRectTransform()));
        var badge = holder.CreateUiObject("Badge").NameElement(HudElements.Boost);
        var back = UiKit.Backdrop(badge, "Background", UiKit.BoostBack, UISprites.Button);
        // A tap on the badge is a tap on the field: it refills the boost.
        back.RaycastTarget = false;
        UiKit.Icon(badge, "Icon", UISprites.AttackSpeedIcon, Anchors.Left, new Vector2(30f, 30f), new Vector2(10f, -3f));
        var label = UiKit.Label(badge, "Seconds", "BOOST", 20f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        label.ShrinkToFit = true;
        UiKit.SpanX(label, 46f, 10f, 28f, -4f);
        var fill = UiKit.Bar(badge, "Time Left", UiKit.Boost, Anchors.Bottom, new Vector2(100f, 6f), new Vector2(0f, -5f));
        UiKit.SpanX(UiKit.Track(fill), 12f, 12f, 6f, 14f);
        badge.SetActive(false);
        var component = holder.AddComponent<BoostBadge>();
        component.badge = badge;
        component.label = label;
        component.fill = fill;
        return component;
    }

    private static WaveSlider BuildWaveSlider(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var root = lower.CreateUiObject("Wave Slider").NameElement(HudElements.WaveBar);
        parts.Add((HudLayoutDriver.Slot.WaveBar, root.GetRectTransform()));
        // A dark strip behind the bar and its caption keeps them readable over any ground.
        var strip = root.CreateImage("Backing", UiKit.SpriteOf(root, UISprites.Button), UiKit.BarBack);
        strip.RaycastTarget = false;
        UiKit.SpanX(strip, 26f, 26f, 40f);
        var fill = UiKit.Bar(root, "Wave Bar", UiKit.WaveFill, Anchors.Center, new Vector2(100f, 18f), default, 0f);
        UiKit.SpanX(UiKit.Track(fill), 62f, 62f, 18f, -7f);
        var caption = UiKit.Label(root, "Caption", "WAVE", 14f, TextAnchor.MiddleCenter, UiKit.TextSoft, FontStyle.Bold);
        caption.Place(Anchors.Center, new Vector2(120f, 16f), new Vector2(0f, 11f));
        var boss = UiKit.Label(UiKit.Track(fill).GameObject, "Boss", "BOSS", 16f, TextAnchor.MiddleCenter, UiKit.TextMain,
            FontStyle.Bold);
        boss.GetRectTransform().Stretch();
        boss.GameObject.SetActive(false);

        var (firstNumber, firstFlag) = WaveEnd(root, "First", Anchors.Left);
        var (secondNumber, secondFlag) = WaveEnd(root, "Second", Anchors.Right);
        var slider = new WaveSlider(root, fill, firstFlag, secondFlag, firstNumber, secondNumber) { bossLabel = boss.GameObject };
        slider.WaveManager_OnStarted(1);
        return slider;
    }

    /// <summary>A round badge at one end of the wave bar: the wave's number, or a flag for a checkpoint wave.</summary>
    private static (Text Number, Image Flag) WaveEnd(GameObject root, string name, Vector2 anchor)
    {
        var badge = root.CreateImage(name + " End", UiKit.SpriteOf(root, UISprites.Circle), UiKit.CardEdge);
        badge.Place(anchor, new Vector2(HudLayout.StatusHeight, HudLayout.StatusHeight));
        var inner = badge.GameObject.CreateImage("Inner", UiKit.SpriteOf(root, UISprites.Circle), UiKit.CardBack);
        inner.GetRectTransform().Stretch(3f);
        var number = UiKit.Label(badge.GameObject, name + " Number", "", 24f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        number.ShrinkToFit = true;
        number.GetRectTransform().Stretch(5f);
        var flag = UiKit.Icon(badge.GameObject, name + " Flag", UISprites.FlagIcon, Anchors.Center, new Vector2(30f, 30f));
        return (number, flag);
    }

    /// <summary>The meteor's icon at the right of the status row, with a dark radial shade that shrinks as the next strike nears.</summary>
    private static Image BuildMeteorCooldown(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var holder = lower.CreateUiObject("Meteor Cooldown").NameElement(HudElements.Meteor);
        parts.Add((HudLayoutDriver.Slot.Meteor, holder.GetRectTransform()));
        var strip = holder.CreateImage("Backing", UiKit.SpriteOf(holder, UISprites.Button), UiKit.BarBack);
        strip.RaycastTarget = false;
        UiKit.SpanX(strip, 0f, 26f, 40f);
        var root = UiKit.Group(holder, "Dial", Anchors.Right, new Vector2(HudLayout.StatusHeight, HudLayout.StatusHeight));
        var back = root.CreateImage("Background", UiKit.SpriteOf(root, UISprites.Circle), UiKit.BarBack);
        back.GetRectTransform().Stretch();
        back.RaycastTarget = false;
        UiKit.Icon(root, "Icon", UISprites.MeteorIcon, Anchors.Center, new Vector2(34f, 34f));
        var shade = root.CreateImage("Cooldown", UiKit.SpriteOf(root, UISprites.Circle), new Color(0f, 0f, 0f, 0.62f));
        shade.GetRectTransform().Stretch();
        shade.RaycastTarget = false;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillAmount = 0f;
        UiKit.Label(holder, "Caption", "METEOR", 15f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold)
            .Place(Anchors.Left, new Vector2(HudLayout.MeteorWidth - HudLayout.StatusHeight, 20f), new Vector2(4f, 0f));
        return shade;
    }

    /// <summary>The boss's name and health across the top of the arena view; shown while the boss lives.</summary>
    private static BossBar BuildBossBar(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var holder = lower.CreateUiObject("Boss Bar");
        parts.Add((HudLayoutDriver.Slot.BossBar, holder.GetRectTransform()));
        var bar = holder.CreateUiObject("Bar").NameElement(HudElements.BossBar);
        var back = UiKit.Backdrop(bar, "Background", new Color(0.22f, 0.03f, 0.05f, 0.9f), UISprites.Button);
        back.RaycastTarget = false;
        var name = UiKit.Label(bar, "Name", "", 20f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        name.ShrinkToFit = true;
        name.Place(Anchors.Left, new Vector2(150f, 30f), new Vector2(14f, 0f));
        var fill = UiKit.Bar(bar, "Health", UiKit.Danger, Anchors.Right, new Vector2(100f, 18f));
        UiKit.SpanX(UiKit.Track(fill), 172f, 14f, 18f);
        bar.SetActive(false);
        var component = holder.AddComponent<BossBar>();
        component.bar = bar;
        component.bossName = name;
        component.fill = fill;
        return component;
    }

    /// <summary>The boss banner in the arena view, over the arena but under the modal panels; hidden until a boss wave.</summary>
    private static BossWarning BuildBossWarning(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var holder = lower.CreateUiObject("Boss Warning");
        parts.Add((HudLayoutDriver.Slot.BossWarning, holder.GetRectTransform()));
        var banner = holder.CreateUiObject("Banner").NameElement(HudElements.BossWarning);
        var fade = banner.AddComponent<CanvasGroup>();
        // Presses on the field under the banner still boost.
        fade.BlocksRaycasts = false;
        var edge = banner.CreateImage("Edge", UiKit.SpriteOf(lower, UISprites.Panel), UiKit.Danger);
        edge.GetRectTransform().Stretch();
        edge.RaycastTarget = false;
        var back = banner.CreateImage("Background", UiKit.SpriteOf(lower, UISprites.Panel), new Color(0.22f, 0.03f, 0.05f, 0.92f));
        back.GetRectTransform().Stretch(3f);
        back.RaycastTarget = false;
        UiKit.Label(banner, "Title", "BOSS INCOMING", 44f, TextAnchor.MiddleCenter, UiKit.Gold, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(570f, 52f), new Vector2(0f, 6f));
        var subtitle = UiKit.Label(banner, "Subtitle", "", 20f, TextAnchor.MiddleCenter, UiKit.TextMain);
        subtitle.ShrinkToFit = true;
        subtitle.Place(Anchors.Bottom, new Vector2(570f, 26f), new Vector2(0f, -8f));
        banner.SetActive(false);

        var warning = holder.AddComponent<BossWarning>();
        warning.banner = banner;
        warning.fade = fade;
        warning.subtitle = subtitle;
        return warning;
    }
}

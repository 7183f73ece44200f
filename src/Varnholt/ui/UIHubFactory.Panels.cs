using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Upgrades;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    public static readonly Vector2 UpgradeCardSize = new(292f, 160f);

    public const float UpgradeCardGap = 14f;

    /// <summary>The four tracks along the bottom, left to right, with the keys 1 to 4.</summary>
    private static readonly (string Name, string Blurb, string Icon, bool IsUnit)[] UpgradeCards =
    [
        ("Income", "More gold for every kill", UISprites.IncomeIcon, false),
        ("Damage", "Harder hits for hero and cannons", UISprites.DamageIcon, false),
        ("Attack Speed", "Faster attacks", UISprites.AttackSpeedIcon, false),
        ("Cannon", "Another cannon joins the fight", UISprites.CannonIcon, true),
    ];

    private static readonly Key[] UpgradeKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    /// <summary>The shoulder buttons and triggers buy on a gamepad, left to right as the cards.</summary>
    public static readonly GamepadButton[] UpgradePadButtons =
        [GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.LeftTrigger, GamepadButton.RightTrigger];

    /// <summary>Income, damage, attack speed and cannon, in that order.</summary>
    private static UpgradeUI[] BuildUpgradePanels(GameObject canvas)
    {
        int n = UpgradeCards.Length;
        float width = n * UpgradeCardSize.X + (n - 1) * UpgradeCardGap;
        var row = UiKit.Group(canvas, "Upgrades", Anchors.Bottom, new Vector2(width, UpgradeCardSize.Y), new Vector2(0f, -14f));
        var panels = new UpgradeUI[n];
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) * 0.5f) * (UpgradeCardSize.X + UpgradeCardGap);
            panels[i] = BuildUpgradeCard(row, i, x);
        }
        return panels;
    }

    private static UpgradeUI BuildUpgradeCard(GameObject row, int index, float x)
    {
        var (name, blurb, icon, isUnit) = UpgradeCards[index];
        string key = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var card = UiKit.Group(row, name + " Upgrade", Anchors.Bottom, UpgradeCardSize, new Vector2(x, 0f));
        UiKit.Backdrop(card, "Frame", UiKit.CardEdge);
        var inner = card.CreateImage("Background", UiKit.SpriteOf(card, UISprites.Panel), UiKit.CardBack);
        inner.GetRectTransform().Stretch(2f);

        UiKit.Icon(card, "Icon", icon, Anchors.TopLeft, new Vector2(44f, 44f), new Vector2(14f, 12f));
        var title = UiKit.Label(card, "Name", name, 22f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        title.Place(Anchors.TopLeft, new Vector2(180f, 26f), new Vector2(66f, 10f));
        var level = UiKit.Label(card, "Level", "", 18f, TextAnchor.MiddleLeft, UiKit.TextSoft);
        level.Place(Anchors.TopLeft, new Vector2(180f, 22f), new Vector2(66f, 36f));
        UiKit.KeyCapHint(card, key, Anchors.TopRight, new Vector2(-12f, 12f));
        UiKit.Label(card, "Blurb", blurb, 15f, TextAnchor.MiddleLeft, UiKit.TextSoft)
            .Place(Anchors.TopLeft, new Vector2(264f, 20f), new Vector2(14f, 60f));
        var unitFill = isUnit
            ? UiKit.Bar(card, "Units", UiKit.Gold, Anchors.TopLeft, new Vector2(264f, 10f), new Vector2(14f, 84f), 0f)
            : null;

        var button = UiKit.Button(card, "Buy Button", UiKit.Buy, Anchors.Bottom, new Vector2(264f, 52f), new Vector2(0f, -10f));
        var coin = UiKit.Icon(button.GameObject, "Coin", UISprites.LockIcon, Anchors.Center, new Vector2(30f, 30f), new Vector2(-48f, 0f));
        var cost = UiKit.Label(button.GameObject, "Cost", "", 26f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        cost.Place(Anchors.Center, new Vector2(130f, 40f), new Vector2(40f, 0f));
        // Nothing can be bought until the level driver binds the panel to its track.
        button.Interactable = false;
        UiKit.Shortcut(button, UpgradeKeys[index], pad: UpgradePadButtons[index]);

        return new UpgradeUI
        {
            panel = card,
            upgradeName = name,
            upgradeNameTMP = title,
            levelTMP = level,
            costTMP = cost,
            unitFillImage = unitFill,
            goldImage = coin,
            button = button,
            isUnit = isUnit,
        };
    }

    private static StartWavePanel BuildStartPanel(GameObject canvas)
    {
        var root = UiKit.Group(canvas, "Start Wave Panel", Anchors.Bottom, new Vector2(380f, 96f),
            new Vector2(0f, -(UpgradeCardSize.Y + 40f)));
        var button = UiKit.CaptionButton(root, "Start Button", "START WAVE", "Space / Enter", UiKit.Start, Anchors.Center,
            new Vector2(360f, 88f), default, 36f);
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        return new StartWavePanel(root, button);
    }

    private static CheckpointPanel BuildCheckpointPanel(GameObject canvas)
    {
        var root = canvas.CreateUiObject("Checkpoint Panel");
        var card = UiKit.ModalCard(root, new Vector2(560f, 340f), UiKit.Gold);
        Title(card, "CHECKPOINT!", UiKit.Gold);
        Body(card, "Wave cleared. The arena pays its defender:", 92f, 40f);
        var reward = UiKit.Group(card, "Reward", Anchors.Center, new Vector2(300f, 64f), new Vector2(0f, 10f));
        UiKit.Icon(reward, "Coin", UISprites.GoldIcon, Anchors.Left, new Vector2(52f, 52f), new Vector2(40f, 0f));
        var amount = UiKit.Label(reward, "Amount", "", 52f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        amount.Place(Anchors.Left, new Vector2(190f, 64f), new Vector2(104f, 0f));
        var button = UiKit.CaptionButton(card, "Collect Button", "COLLECT", "Space / Enter", UiKit.Buy, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new CheckpointPanel(root, amount, button);
    }

    private static WinPanel BuildWinPanel(GameObject canvas)
    {
        var root = canvas.CreateUiObject("Win Panel");
        const float contentBottom = 184f;
        var card = UiKit.ModalCard(root, ResultCardSize(contentBottom), UiKit.Gold);
        Title(card, "LEVEL CLEARED!", UiKit.Gold, 16f);
        UiKit.Icon(card, "Shield", UISprites.ShieldIcon, Anchors.Top, new Vector2(52f, 52f), new Vector2(0f, 74f));
        Body(card, "The arena is yours. Stronger foes wait in the next level.", 130f, 54f);
        var summary = BuildSummary(card, contentBottom);
        var button = UiKit.CaptionButton(card, "Next Button", "NEXT LEVEL", "Space / Enter", UiKit.Buy, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new WinPanel(root, button) { summary = summary };
    }

    private static FailPanel BuildFailPanel(GameObject canvas)
    {
        var root = canvas.CreateUiObject("Fail Panel");
        const float contentBottom = 166f;
        var card = UiKit.ModalCard(root, ResultCardSize(contentBottom), UiKit.Danger);
        Title(card, "DEFEATED", UiKit.Danger, 16f);
        // Written when the panel opens: what the retry restores, wave, gold and upgrades.
        var body = Body(card, RetryText.Fallen, 78f, 88f, 19f);
        var summary = BuildSummary(card, contentBottom);
        var button = UiKit.CaptionButton(card, "Retry Button", "TRY AGAIN", "Space / Enter", UiKit.Start, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new FailPanel(root, button) { summary = summary, body = body };
    }

    /// <summary>
    /// The boost lesson: the whole screen is the tutorial's button, see-through, so that the lesson is learned by doing
    /// it and the arena stays in view; the card sits at the left edge, clear of the arena's middle. For a person playing
    /// the game waits behind it and the first press (a boost) goes on; otherwise it closes after its presses run out.
    /// </summary>
    private static TutorialPanel BuildTutorialPanel(GameObject canvas, bool forPerson)
    {
        var root = canvas.CreateUiObject("Tutorial Panel");
        root.AddComponent<Hints.PauseWhileShown>().reason = PauseReason.Hint;
        var overlay = root.CreatePanel("Tap Area", new Color(0f, 0f, 0f, 0f));
        var button = overlay.GameObject.AddComponent<Button>();
        button.TargetGraphic = overlay;
        var (title, body) = Hints.HintFactory.SideCard(root, canvas.GetComponent<Canvas>()!, "Card", "Tap, Space or A: boost and go on");
        title.Value = "BOOST THE BATTLE";
        body.Value = "Tap or click the field outside the buttons: the waves, the enemies and your attacks all run faster for a moment. "
            + "Keep tapping, or hold B (X on a gamepad), to keep it up.";
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        button.GetComponent<KeyShortcut>()!.ownReasons = PauseReason.Hint;
        root.SetActive(false);
        var panel = new TutorialPanel(root, button);
        if (forPerson)
            panel.SetClickCount(0);
        return panel;
    }

    private static void Title(GameObject card, string text, Color color, float top = 22f) =>
        UiKit.Label(card, "Title", text, 44f, TextAnchor.MiddleCenter, color, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(520f, 56f), new Vector2(0f, top));

    private static Text Body(GameObject card, string text, float top, float height, float size = 22f)
    {
        var body = UiKit.Label(card, "Body", text, size, TextAnchor.MiddleCenter, UiKit.TextMain);
        body.Wrap = true;
        body.Place(Anchors.Top, new Vector2(500f, height), new Vector2(0f, top));
        return body;
    }
}

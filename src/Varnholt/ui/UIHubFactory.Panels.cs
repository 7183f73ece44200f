using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Upgrades;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    private static CheckpointPanel BuildCheckpointPanel(GameObject canvas, List<(GameObject, RectTransform, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Checkpoint Panel");
        var size = new Vector2(560f, 340f);
        var card = UiKit.ModalCard(root, size, UiKit.Gold, HudElements.CheckpointPanel, out var frame);
        modals.Add((root, frame, size + new Vector2(6f, 6f)));
        Title(card, "CHECKPOINT!", UiKit.Gold);
        Body(card, "Wave cleared. The arena pays its defender:", 92f, 40f);
        var reward = UiKit.Group(card, "Reward", Anchors.Center, new Vector2(300f, 64f), new Vector2(0f, 10f));
        UiKit.Icon(reward, "Coin", UISprites.GoldIcon, Anchors.Left, new Vector2(52f, 52f), new Vector2(40f, 0f));
        var amount = UiKit.Label(reward, "Amount", "", 52f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        amount.Place(Anchors.Left, new Vector2(190f, 64f), new Vector2(104f, 0f));
        var button = UiKit.CaptionButton(card, "Collect Button", "COLLECT", "Space / Enter", UiKit.Buy, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        button.GameObject.NameElement(HudElements.PanelButton(HudElements.CheckpointPanel));
        UiKit.Shortcut(button, Key.Space, Key.Enter);
        root.SetActive(false);
        return new CheckpointPanel(root, amount, button);
    }

    private static WinPanel BuildWinPanel(GameObject canvas, List<(GameObject, RectTransform, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Win Panel");
        const float contentBottom = 184f;
        var size = ResultCardSize(contentBottom);
        var card = UiKit.ModalCard(root, size, UiKit.Gold, HudElements.WinPanel, out var frame);
        modals.Add((root, frame, size + new Vector2(6f, 6f)));
        Title(card, "LEVEL CLEARED!", UiKit.Gold, 16f);
        UiKit.Icon(card, "Shield", UISprites.ShieldIcon, Anchors.Top, new Vector2(52f, 52f), new Vector2(0f, 74f));
        Body(card, "The arena is yours. Stronger foes wait in the next level.", 130f, 54f);
        var summary = BuildSummary(card, contentBottom);
        var button = UiKit.CaptionButton(card, "Next Button", "NEXT LEVEL", "Space / Enter", UiKit.Buy, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        button.GameObject.NameElement(HudElements.PanelButton(HudElements.WinPanel));
        UiKit.Shortcut(button, Key.Space, Key.Enter);
        root.SetActive(false);
        return new WinPanel(root, button) { summary = summary };
    }

    private static FailPanel BuildFailPanel(GameObject canvas, List<(GameObject, RectTransform, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Fail Panel");
        const float contentBottom = 166f;
        var size = ResultCardSize(contentBottom);
        var card = UiKit.ModalCard(root, size, UiKit.Danger, HudElements.FailPanel, out var frame);
        modals.Add((root, frame, size + new Vector2(6f, 6f)));
        Title(card, "DEFEATED", UiKit.Danger, 16f);
        Body(card, "The hero has fallen. Try again from the last checkpoint, with the gold and upgrades you had there.", 78f, 88f);
        var summary = BuildSummary(card, contentBottom);
        var button = UiKit.CaptionButton(card, "Retry Button", "TRY AGAIN", "Space / Enter", UiKit.Start, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        button.GameObject.NameElement(HudElements.PanelButton(HudElements.FailPanel));
        UiKit.Shortcut(button, Key.Space, Key.Enter);
        root.SetActive(false);
        return new FailPanel(root, button) { summary = summary };
    }

    /// <summary>
    /// The whole screen is the tutorial's button, so that the lesson is learned by doing it: every tap boosts the battle,
    /// as taps on the field do once the panel has gone.
    /// </summary>
    private static TutorialPanel BuildTutorialPanel(GameObject canvas, List<(GameObject, RectTransform, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Tutorial Panel");
        var overlay = root.CreatePanel("Tap Area", new Color(0f, 0f, 0f, 0.4f));
        var button = overlay.GameObject.AddComponent<Button>();
        button.TargetGraphic = overlay;

        var size = new Vector2(660f, 330f);
        var card = root.CreateImage("Card", UiKit.SpriteOf(root, UISprites.Panel), UiKit.CardBack);
        card.RaycastTarget = false;
        card.Place(Anchors.Center, size);
        card.GameObject.NameElement(HudElements.TutorialPanel);
        modals.Add((root, card.GetRectTransform(), size));
        var box = card.GameObject;
        UiKit.Label(box, "Title", "TAP THE FIELD TO SPEED UP!", 38f, TextAnchor.MiddleCenter, UiKit.Gold, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(620f, 50f), new Vector2(0f, 22f));
        var body = UiKit.Label(box, "Body",
            "Every tap on the field outside the buttons boosts the battle for a moment: the waves, the enemies and your attacks all run faster. Try it now!",
            22f, TextAnchor.MiddleCenter, UiKit.TextMain);
        body.Wrap = true;
        body.Place(Anchors.Top, new Vector2(600f, 100f), new Vector2(0f, 80f));
        UiKit.Icon(box, "Tap", UISprites.TapIcon, Anchors.Bottom, new Vector2(60f, 60f), new Vector2(0f, -46f));
        UiKit.Label(box, "Hint", "Keep tapping to try it: a few taps close this (Space works too)", 16f, TextAnchor.MiddleCenter, UiKit.TextSoft)
            .Place(Anchors.Bottom, new Vector2(600f, 22f), new Vector2(0f, -16f));

        UiKit.Shortcut(button, Key.Space);
        root.SetActive(false);
        return new TutorialPanel(root, button);
    }

    private static void Title(GameObject card, string text, Color color, float top = 22f) =>
        UiKit.Label(card, "Title", text, 44f, TextAnchor.MiddleCenter, color, FontStyle.Bold)
            .Place(Anchors.Top, new Vector2(520f, 56f), new Vector2(0f, top));

    private static void Body(GameObject card, string text, float top, float height)
    {
        var body = UiKit.Label(card, "Body", text, 22f, TextAnchor.MiddleCenter, UiKit.TextMain);
        body.Wrap = true;
        body.Place(Anchors.Top, new Vector2(500f, height), new Vector2(0f, top));
    }
}

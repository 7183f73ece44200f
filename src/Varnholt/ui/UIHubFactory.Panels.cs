using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Upgrades;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    private static CheckpointPanel BuildCheckpointPanel(GameObject canvas, List<(GameObject, RectTransform?, Vector2)> modals)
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
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new CheckpointPanel(root, amount, button);
    }

    private static WinPanel BuildWinPanel(GameObject canvas, List<(GameObject, RectTransform?, Vector2)> modals)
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
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new WinPanel(root, button) { summary = summary };
    }

    private static FailPanel BuildFailPanel(GameObject canvas, List<(GameObject, RectTransform?, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Fail Panel");
        const float contentBottom = 166f;
        var size = ResultCardSize(contentBottom);
        var card = UiKit.ModalCard(root, size, UiKit.Danger, HudElements.FailPanel, out var frame);
        modals.Add((root, frame, size + new Vector2(6f, 6f)));
        Title(card, "DEFEATED", UiKit.Danger, 16f);
        // Written when the panel opens: what the retry restores, wave, gold and upgrades.
        var body = Body(card, RetryText.Fallen, 78f, 88f, 19f);
        var summary = BuildSummary(card, contentBottom);
        var button = UiKit.CaptionButton(card, "Retry Button", "TRY AGAIN", "Space / Enter", UiKit.Start, Anchors.Bottom,
            new Vector2(300f, 74f), new Vector2(0f, -26f));
        button.GameObject.NameElement(HudElements.PanelButton(HudElements.FailPanel));
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        root.SetActive(false);
        return new FailPanel(root, button) { summary = summary, body = body };
    }

    /// <summary>
    /// The boost lesson: the whole screen is the tutorial's button, see-through, so that the lesson is learned by doing
    /// it and the arena stays in view; the card sits at the left edge, clear of the arena's middle. For a person playing
    /// the game waits behind it and the first press (a boost) goes on; otherwise it closes after its presses run out.
    /// While it is up the HUD under the top bar fades, as under the other panels.
    /// </summary>
    private static TutorialPanel BuildTutorialPanel(GameObject canvas, bool forPerson, List<(GameObject, RectTransform?, Vector2)> modals)
    {
        var root = canvas.CreateUiObject("Tutorial Panel");
        root.AddComponent<Hints.PauseWhileShown>().reason = PauseReason.Hint;
        var overlay = root.CreatePanel("Tap Area", new Color(0f, 0f, 0f, 0f));
        var button = overlay.GameObject.AddComponent<Button>();
        button.TargetGraphic = overlay;
        var (title, body) = Hints.HintFactory.SideCard(root, canvas.GetComponent<Canvas>()!, "Card", "Tap, Space or B: boost and go on");
        title.Value = "BOOST THE BATTLE";
        body.Value = "Tap or click the field outside the buttons: the waves, the enemies and your attacks all run faster for a moment. "
            + "Keep tapping, or hold B (X on a gamepad), to keep it up.";
        // The card fits itself to the window; the layout only names it.
        title.GameObject.Transform.Parent!.GameObject.NameElement(HudElements.TutorialPanel);
        modals.Add((root, null, default));
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A).ownReasons = PauseReason.Hint;
        // The boost keys the card teaches boost here too, though the game waits behind the card.
        UiKit.Shortcut(button, Key.B, Key.None, GamepadButton.X).ownReasons = PauseReason.Hint;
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

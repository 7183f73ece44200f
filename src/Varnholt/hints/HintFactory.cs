using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Hints;

/// <summary>Builds the game scene's teaching screens on a canvas of their own, over the HUD: the hint card and the "get ready" banner.</summary>
public static class HintFactory
{
    /// <summary>Over the HUD (0), under the menus and the loading cover.</summary>
    public const int HintSortOrder = 500;

    public const string GetReadyText = "GET READY";

    public static readonly Vector2 CardSize = new(380f, 236f);

    public static readonly Vector2 BannerSize = new(460f, 110f);

    /// <summary>The hints' canvas; <paramref name="layout"/>, the game screen's, moves its notice line clear of a hint's card or the banner while one shows.</summary>
    public static HintDirector Create(Scene scene, HudLayoutDriver? layout = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.CreateCanvas("Hints", HintSortOrder);
        canvas.ReferenceResolution = UIHubFactory.ReferenceResolution;
        var root = canvas.GameObject;

        var holder = root.CreateUiObject("Hint");
        holder.GetRectTransform().Stretch();
        holder.AddComponent<PauseWhileShown>().reason = PauseReason.Hint;
        // The whole screen takes the click that dismisses the hint; it stays see-through, so the arena shows as it is.
        var catcherImage = holder.CreatePanel("Catcher", new Color(0f, 0f, 0f, 0f));
        var catcher = catcherImage.GameObject.AddComponent<Button>();
        catcher.TargetGraphic = catcherImage;
        var (title, body) = SideCard(holder, canvas, "Hint Card", "Click, Enter, Space or A to go on");
        holder.SetActive(false);

        var panel = root.AddComponent<HintPanel>();
        panel.holder = holder;
        panel.catcher = catcher;
        panel.title = title;
        panel.body = body;

        var banner = root.CreateUiObject("Get Ready");
        banner.GetRectTransform().Stretch();
        var fit = banner.AddComponent<CardFit>();
        fit.canvas = canvas;
        fit.size = BannerSize;
        fit.centred = true;
        var back = banner.CreateImage("Background", UiKit.SpriteOf(root, UISprites.Panel), new Color(0.09f, 0.12f, 0.18f, 0.9f));
        back.RaycastTarget = false;
        fit.card = back.GetRectTransform();
        fit.Add(UiKit.Label(back.GameObject, "Title", GetReadyText, 48f, TextAnchor.MiddleCenter, UiKit.Gold, FontStyle.Bold),
            Anchors.Top, new Vector2(440f, 60f), new Vector2(0f, 10f));
        fit.Add(UiKit.Label(back.GameObject, "Subtitle", "The next wave is about to start", 18f, TextAnchor.MiddleCenter, UiKit.TextMain),
            Anchors.Bottom, new Vector2(440f, 26f), new Vector2(0f, -12f));
        banner.SetActive(false);
        var getReady = root.AddComponent<GetReady>();
        getReady.banner = banner;

        var director = root.AddComponent<HintDirector>();
        director.panel = panel;
        if (layout is not null)
        {
            layout.covers = [holder, banner];
            layout.sideCard = holder.GetComponent<CardFit>();
        }
        return director;
    }

    /// <summary>
    /// A card at the left edge for a lesson: a gold edge, a heading, a wrapped text and a footer saying how to go on,
    /// kept fitting the window by a <see cref="CardFit"/>. Returns the heading and the text.
    /// </summary>
    internal static (Text Title, Text Body) SideCard(GameObject parent, Canvas canvas, string name, string footer)
    {
        // Opaque: in the side layout the card lies over an upgrade card, whose text must not show through.
        var card = parent.CreateImage(name, UiKit.SpriteOf(parent, UISprites.Panel), new Color(0.09f, 0.12f, 0.18f, 1f));
        card.RaycastTarget = false;
        var fit = parent.AddComponent<CardFit>();
        fit.canvas = canvas;
        fit.size = CardSize;
        fit.card = card.GetRectTransform();
        var go = card.GameObject;
        var edge = go.CreateImage("Edge", UiKit.SpriteOf(parent, UISprites.Bar), UiKit.Gold);
        edge.RaycastTarget = false;
        fit.Add(edge, Anchors.Left, new Vector2(6f, CardSize.Y - 16f), new Vector2(4f, 0f));
        var title = UiKit.Label(go, "Title", "", 24f, TextAnchor.MiddleLeft, UiKit.Gold, FontStyle.Bold);
        fit.Add(title, Anchors.TopLeft, new Vector2(CardSize.X - 36f, 34f), new Vector2(20f, 12f));
        var body = UiKit.Label(go, "Body", "", 18f, TextAnchor.UpperLeft, UiKit.TextMain);
        body.Wrap = true;
        fit.Add(body, Anchors.TopLeft, new Vector2(CardSize.X - 36f, 140f), new Vector2(20f, 52f));
        fit.Add(UiKit.Label(go, "Footer", footer, 16f, TextAnchor.MiddleLeft, UiKit.TextSoft), Anchors.BottomLeft,
            new Vector2(CardSize.X - 36f, 22f), new Vector2(20f, -12f));
        return (title, body);
    }
}

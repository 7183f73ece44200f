/*
 * Creates the widgets of the menus once, in fixed numbers, for a MenuScreen that reuses them for
 * whichever page is open. Create fills a MenuView with the backdrop, card, rows, table cells and
 * footer, leaves its root inactive, then attaches the screen and gives it the canvas and view. The
 * numbers of rows and cells come from the limits in MenuLayout.
 */
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.UI;

namespace Varnholt.Menus;

/// <summary>Builds the menus' canvas (over the game's screens, under the loading cover) with its widgets and the <see cref="MenuScreen"/>.</summary>
public static class MenuFactory
{
    /// <summary>Over the HUD and the hints, under the loading cover.</summary>
    public const int MenuSortOrder = 900;

    /// <summary>The menus under <paramref name="parent"/> (an object that survives scene loads), closed.</summary>
    public static MenuScreen Create(Scene scene, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject("Menus", parent);
        var canvas = go.AddCanvas(MenuSortOrder);
        canvas.ReferenceResolution = UIHubFactory.ReferenceResolution;
        var root = go.CreateUiObject("Menu");
        root.GetRectTransform().Stretch();
        var view = new MenuView(root);

        view.Dim = root.CreatePanel("Dim", new Color(0f, 0f, 0f, 0.62f));
        view.CardFrame = root.CreateImage("Card Frame", UiKit.SpriteOf(root, UISprites.Panel), new Color(0.45f, 0.53f, 0.72f, 0.95f));
        // Frame and card are decoration: as they are no raycast targets, they don't take the
        // pointer from the rows and marks.
        view.CardFrame.RaycastTarget = false;
        view.Card = root.CreateImage("Card", UiKit.SpriteOf(root, UISprites.Panel), new Color(0.09f, 0.12f, 0.18f, 0.97f));
        view.Card.RaycastTarget = false;
        view.Title = UiKit.Label(root, "Title", "", 34f, TextAnchor.MiddleCenter, new Color(1f, 0.93f, 0.7f), FontStyle.Bold);
        view.Subtitle = UiKit.Label(root, "Subtitle", "", 18f, TextAnchor.MiddleCenter, UiKit.TextSoft);
        view.Subtitle.Wrap = true;
        view.Focus = root.CreateImage("Focus", UiKit.SpriteOf(root, UISprites.Button), MenuView.FocusEdge);
        view.Focus.RaycastTarget = false;

        // Each slot up to MaxRows is filled, because MenuScreen.OnEnable adds click listeners to
        // all of Rows, Minus and Plus. The mark texts interleave: row index 2 puts its minus at 4
        // and its plus at 5.
        for (int i = 0; i < MenuLayout.MaxRows; i++)
        {
            var row = UiKit.Button(root, "Row " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MenuView.RowFace, Anchors.TopLeft, new Vector2(100f, 40f));
            view.Rows[i] = row;
            view.Labels[i] = UiKit.Label(root, "Label", "", 20f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
            view.Values[i] = UiKit.Label(root, "Value", "", 20f, TextAnchor.MiddleRight, UiKit.Gold, FontStyle.Bold);
            (view.Minus[i], view.MarkTexts[2 * i]) = Mark(root, "Minus", "-");
            (view.Plus[i], view.MarkTexts[2 * i + 1]) = Mark(root, "Plus", "+");
        }
        for (int i = 0; i < MenuLayout.MaxLines; i++)
        {
            // Columns are in the order of MenuLayout.Cells: 0 action, 1 keyboard, 2 gamepad.
            for (int c = 0; c < 3; c++)
            {
                var cell = UiKit.Label(root, c == 0 ? "Action" : c == 1 ? "Keyboard" : "Gamepad", "", 16f, TextAnchor.MiddleLeft,
                    c == 0 ? UiKit.TextMain : UiKit.TextSoft, c == 0 ? FontStyle.Bold : FontStyle.Normal);
                view.Cells[i, c] = cell;
            }
        }
        view.Footer = UiKit.Label(root, "Footer", MenuView.FooterText, 14f, TextAnchor.MiddleCenter, UiKit.TextSoft);
        // Only this child is switched off. MenuScreen sits on its parent object, so hiding the
        // menu does not disable the Update that watches for the pause key.
        root.SetActive(false);

        var screen = go.AddComponent<MenuScreen>();
        screen.canvas = canvas;
        screen.view = view;
        return screen;
    }

    /// <summary>
    /// Makes a button with its sign as a child stretched over it, so the sign follows the button's
    /// size.
    /// </summary>
    private static (Button, Text) Mark(GameObject root, string name, string text)
    {
        var button = UiKit.Button(root, name, new Color(0.3f, 0.36f, 0.5f, 1f), Anchors.TopLeft, new Vector2(30f, 30f));
        var label = UiKit.Label(button.GameObject, "Mark", text, 22f, TextAnchor.MiddleCenter, UiKit.TextMain, FontStyle.Bold);
        label.GetRectTransform().Stretch();
        return (button, label);
    }
}

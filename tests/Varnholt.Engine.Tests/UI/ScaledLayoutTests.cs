/*
 * Checks the scales that act on top of the window size, and the list of named elements the UI
 * reports. The tests build a canvas, step once so that layout runs, and compare screen rectangles
 * at the host's 1280 × 720, where one unit is one pixel before other scales apply. Drawing,
 * pressing and the reported elements must agree on the same scaled rectangles.
 */
using System.Numerics;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

/// <summary>The UI's own scales: the player's UI scale, a canvas that sets its own, a subtree drawn smaller, and named elements.</summary>
public class ScaledLayoutTests
{
    /// <summary>
    /// A scaleOverride of 0 means the canvas sets none, so the 100 unit box follows the player's
    /// scale: 100 × 1.5 = 150. With 0.8 the result is 80, not 100 × 0.8 × 1.5 = 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 100f)]
    [InlineData(1.5f, 0f, 150f)]
    // A canvas that works out its own scale is not scaled again by the player's.
    [InlineData(1.5f, 0.8f, 80f)]
    public void The_players_ui_scale_scales_canvases_unless_one_sets_its_own(float uiScale, float scaleOverride, float width)
    {
        using var host = new TestHost();
        host.World.Screen.UiScale = uiScale;
        Image box = null!;
        host.LoadScene(scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            canvas.ScaleOverride = scaleOverride;
            box = canvas.GameObject.CreateImage("Box");
            box.RectTransform.Place(Anchors.TopLeft, new Vector2(100f, 40f));
        });
        host.Step();
        Assert.Equal(width, box.RectTransform.ScreenRect.Width, 3);
    }

    [Fact]
    public void A_scaled_object_shrinks_about_its_pivot_with_everything_under_it_text_sizes_included()
    {
        using var host = new TestHost();
        Image card = null!, inner = null!;
        Text label = null!;
        host.LoadScene(scene =>
        {
            var root = scene.CreateCanvas("Canvas").GameObject;
            card = root.CreateImage("Card");
            card.RectTransform.Place(Anchors.Center, new Vector2(400f, 200f));
            // Unscaled, the card would be 400 × 200 at (440, 260). Halved about its centre (640,
            // 360) it becomes 200 × 100 at (540, 310).
            card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            inner = card.GameObject.CreateImage("Inner");
            inner.RectTransform.Place(Anchors.TopLeft, new Vector2(100f, 50f), new Vector2(20f, 10f));
            label = card.GameObject.CreateText("Label", "Hi", 30f, TextAnchor.MiddleCenter, Color.White);
            // The label is created after the inner image and so lies above it. Taken out of
            // raycasts, it cannot become the first hit checked at the end.
            label.RaycastTarget = false;
        });
        host.Step();

        // The card's middle stays where it was; its corner and its child come half as far from it.
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), card.RectTransform.ScreenRect);
        // Offset and size are both halved: (20, 10) becomes (10, 5) from the card's scaled corner,
        // and 100 × 50 becomes 50 × 25.
        Assert.Equal(new Rect(550f, 315f, 50f, 25f), inner.RectTransform.ScreenRect);
        var items = host.World.UI.ScreenDrawItems.ToArray();
        // Text carries its scale in the draw item, since a smaller rectangle alone would not
        // shrink the letters.
        Assert.Equal(0.5f, Array.Find(items, i => ReferenceEquals(i.Graphic, label)).Scale, 4);
        // A press lands where the child is drawn.
        var hits = new List<RaycastResult>();
        // The point lies within the child's scaled rectangle, which spans x 550 to 600 and y 315
        // to 340.
        host.World.EventSystem.RaycastAll(new PointerEventData(host.World.EventSystem) { Position = new Vector2(560f, 320f) }, hits);
        Assert.Same(inner, hits[0].Graphic);
    }

    [Fact]
    public void Named_elements_are_listed_with_the_named_element_they_are_drawn_in_and_hidden_ones_are_left_out()
    {
        using var host = new TestHost();
        GameObject faded = null!;
        host.LoadScene(scene =>
        {
            var root = scene.CreateCanvas("Canvas").GameObject;
            var bar = root.CreateUiObject("Bar").NameElement("top-bar");
            bar.GetRectTransform().Place(Anchors.TopLeft, new Vector2(1280f, 60f));
            // An unnamed holder between them does not break the parent link.
            var holder = bar.CreateUiObject("Holder");
            holder.CreateUiObject("Gold").NameElement("gold").GetRectTransform().Place(Anchors.Center, new Vector2(200f, 60f));
            root.CreateUiObject("Hidden").NameElement("hidden").SetActive(false);
            faded = root.CreateUiObject("Faded").NameElement("faded");
            // The object stays active, so this checks that full transparency alone keeps an
            // element off the list.
            faded.AddComponent<CanvasGroup>().Alpha = 0f;
        });
        host.Step();

        var elements = host.World.UI.LayoutElements.ToArray();
        Assert.Equal(["top-bar", "gold"], elements.Select(e => e.Name));
        // ParentIndex points into this same list, and -1 marks an element with no named ancestor.
        // Gold's 0 is therefore the top bar, found past the unnamed holder.
        Assert.Equal(-1, elements[0].ParentIndex);
        Assert.Equal(0, elements[1].ParentIndex);
        // Gold is centred in the 1280 wide bar, so it starts at (1280 - 200) / 2 = 540 and fills
        // the bar's height of 60.
        Assert.Equal(new Rect(540f, 0f, 200f, 60f), elements[1].ScreenRect);

        faded.GetComponent<CanvasGroup>()!.Alpha = 1f;
        // Refresh rebuilds the list without running a frame, so the new alpha shows at once.
        host.World.UI.Refresh();
        Assert.Contains("faded", host.World.UI.LayoutElements.ToArray().Select(e => e.Name));
    }
}

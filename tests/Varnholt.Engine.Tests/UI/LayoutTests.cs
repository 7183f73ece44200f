/*
 * Checks how the UI turns anchors, canvas scale and object hierarchy into screen rectangles and an
 * ordered draw list. Apart from the pure scale-factor check, the tests build a scene inside
 * LoadScene, keep the widgets they need in captured variables, run a frame with host.Step, and
 * then read ScreenRect or the draw items. After a change to the scene they step again before
 * reading the new result. Expected rectangles are x, y, width, height with y growing downwards,
 * and the unscaled ones assume the host's 1280 × 720 screen.
 */
using System.Numerics;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Match 0 takes the width ratio alone and match 1 the height ratio alone, as the two 2560 ×
    /// 720 rows show with 2 and 1. The last row fixes the kind of blend: ratios 2 and 0.5 at match
    /// 0.5 must give 1, their geometric mean, where a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 360, 0.5f, 1f)]
    public void ScaleFactor_BlendsWidthAndHeightRatios(int w, int h, float match, float expected)
    {
        float scale = Canvas.ComputeScaleFactor(new Vector2(w, h), new Vector2(1280, 720), match);
        Assert.Equal(expected, scale, 4);
    }

    /// <summary>
    /// The second row is the first with all lengths doubled, because 2560 × 1440 gives a scale
    /// factor of 2 against 1280 × 720. Margins scale along with sizes, so the badge's 10 unit gap
    /// becomes 20 pixels.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect, Rect> AnchorCases => new()
    {
        // screen, top-right badge, bottom bar stretched across, centred box
        { 1280, 720, new Rect(1280 - 10 - 200, 10, 200, 50), new Rect(20, 720 - 80, 1240, 80), new Rect(590, 310, 100, 100) },
        { 2560, 1440, new Rect(2560 - 20 - 400, 20, 400, 100), new Rect(40, 1440 - 160, 2480, 160), new Rect(1180, 620, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchoredRectangles_FollowTheScreen(int w, int h, Rect badge, Rect bar, Rect box)
    {
        using var host = new TestHost();
        // The size is set before the scene is loaded and stepped, so the first layout already uses
        // it.
        host.World.Screen.Width = w;
        host.World.Screen.Height = h;
        RectTransform badgeRt = null!, barRt = null!, boxRt = null!;
        host.LoadScene(scene =>
        {
            var root = scene.CreateCanvas("Canvas").GameObject;
            // The negative x offset moves the badge inwards from the right edge, the positive y
            // offset down from the top: its left side lands at 1280 - 10 - 200 = 1070.
            badgeRt = root.CreateImage("Badge").RectTransform.Place(Anchors.TopRight, new Vector2(200, 50), new Vector2(-10, 10));
            // On a stretched axis the size is added to the anchored span, so -40 gives 1280 - 40 =
            // 1240 wide with 20 free on each side. Vertically both anchors sit at 1, which makes
            // 80 the plain height.
            barRt = root.CreateImage("Bar").RectTransform.Anchor(new Vector2(0, 1), new Vector2(1, 1), new Vector2(-40, 80));
            // The pivot at the bottom edge makes the bar grow upwards from the screen's bottom; it
            // would otherwise not end exactly at 720.
            barRt.Pivot = new Vector2(0.5f, 1f);
            // Left untouched on purpose: the expected box shows that a new image is 100 × 100 and
            // centred in its parent.
            boxRt = root.CreateImage("Box").RectTransform;
        });
        host.Step();

        Assert.Equal(badge, badgeRt.ScreenRect);
        Assert.Equal(bar, barRt.ScreenRect);
        Assert.Equal(box, boxRt.ScreenRect);
    }

    [Fact]
    public void ChildRectangles_AreLaidOutInsideTheirParent()
    {
        using var host = new TestHost();
        Image inner = null!;
        host.LoadScene(scene =>
        {
            var root = scene.CreateCanvas("Canvas").GameObject;
            var panel = root.CreateImage("Panel");
            panel.RectTransform.Place(Anchors.TopLeft, new Vector2(400, 300), new Vector2(100, 50));
            inner = panel.GameObject.CreateImage("Inner");
            // A margin of 10 on all sides of the panel at (100, 50), sized 400 × 300, gives (110,
            // 60) and 380 × 280.
            inner.RectTransform.Stretch(10);
        });
        host.Step();

        Assert.Equal(new Rect(110, 60, 380, 280), inner.RectTransform.ScreenRect);
    }

    [Fact]
    public void DrawList_FollowsSortOrderThenSiblingOrder_AndSkipsHiddenWidgets()
    {
        using var host = new TestHost();
        var names = new List<string>();
        GameObject hiddenParent = null!;
        host.LoadScene(scene =>
        {
            // The canvas with the higher sort order is created first, so creation order alone
            // would put T1 at the front of the list and fail the test.
            var top = scene.CreateCanvas("Top", sortOrder: 5).GameObject;
            top.CreatePanel("T1", Color.Red);
            var bottom = scene.CreateCanvas("Bottom", sortOrder: -1).GameObject;
            var b1 = bottom.CreatePanel("B1", Color.Red);
            b1.GameObject.CreatePanel("B1child", Color.Red);
            bottom.CreatePanel("B2", Color.Red);
            hiddenParent = bottom.CreatePanel("Hidden", Color.Red).GameObject;
            hiddenParent.CreatePanel("HiddenChild", Color.Red);
            var off = bottom.CreatePanel("Disabled", Color.Red);
            // This covers a disabled widget on an active object, whereas the hidden parent covers
            // an inactive object that takes its child out with it.
            off.Enabled = false;
            hiddenParent.SetActive(false);
        });
        host.Step();

        foreach (var item in host.World.UI.DrawItems)
            names.Add(item.Graphic.Name);
        // The list runs back to front: the lower sort order comes first, and within a canvas a
        // parent precedes its children, which precede the parent's next sibling.
        Assert.Equal(["B1", "B1child", "B2", "T1"], names);

        hiddenParent.SetActive(true);
        // Moving the object to the front of its siblings moves its whole subtree, so HiddenChild
        // must follow it ahead of B1. The disabled panel stays out of both lists.
        hiddenParent.Transform.SetAsFirstSibling();
        host.Step();
        names.Clear();
        foreach (var item in host.World.UI.DrawItems)
            names.Add(item.Graphic.Name);
        Assert.Equal(["Hidden", "HiddenChild", "B1", "B1child", "B2", "T1"], names);
    }

    [Fact]
    public void CanvasGroupAlpha_MultipliesDownTheTree_AndDisabledButtonsLookDisabled()
    {
        using var host = new TestHost();
        Button button = null!;
        host.LoadScene(scene =>
        {
            var root = scene.CreateCanvas("Canvas").GameObject;
            var group = root.CreateUiObject("Group").AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            button = group.GameObject.CreateButton("Button", color: new Color(1, 1, 1, 0.8f));
        });
        host.Step();
        // The group's 0.5 times the button's own alpha of 0.8 gives 0.4.
        Assert.Equal(0.4f, Single(host, "Button").Color.A, 5);

        button.Interactable = false;
        host.Step();
        var disabled = ColorBlock.Default.Disabled;
        // The disabled tint multiplies the button's colour. The button is white, so red, green and
        // blue come out as the tint's own, while alpha is the earlier 0.4 times the tint's alpha.
        Assert.Equal(new Color(disabled.R, disabled.G, disabled.B, 0.4f * disabled.A), Single(host, "Button").Color);
    }

    [Fact]
    public void WorldSpaceCanvas_IsDrawnSeparatelyInItsLocalUnits()
    {
        using var host = new TestHost();
        host.LoadScene(scene =>
        {
            scene.CreateCanvas("Screen").GameObject.CreateImage("Overlay").RectTransform.Place(Anchors.BottomRight, new Vector2(100, 100));
            var bar = scene.CreateObject("Bar").AddCanvas(mode: CanvasRenderMode.WorldSpace, worldSize: new Vector2(2, 0.25f)).GameObject;
            bar.CreatePanel("Fill", Color.Green);
        });
        host.Step();

        var ui = host.World.UI;
        Assert.Equal("Overlay", Assert.Single(ui.ScreenDrawItems.ToArray()).Graphic.Name);
        var fill = Assert.Single(ui.WorldDrawItems.ToArray());
        // The canvas is centred on its own origin, so a size of 2 × 0.25 starts at (-1, -0.125).
        // No screen scale is applied to it.
        Assert.Equal(new Rect(-1, -0.125f, 2, 0.25f), fill.Rect);
        // The bar's rectangle holds (0, 0) in its own units, but world-space canvases take no presses.
        Assert.False(host.World.EventSystem.IsPointerOverUI(new Vector2(0, 0)));
        // The overlay covers x 1180 to 1280 and y 620 to 720, so this point is on it and shows
        // that screen canvases do take presses.
        Assert.True(host.World.EventSystem.IsPointerOverUI(new Vector2(1250, 690)));
    }

    [Fact]
    public void CanvasInsideACanvas_IsLaidOutByIt_UntilTheOuterCanvasGoes_AndAgainWhenOneIsAdded()
    {
        using var host = new TestHost();
        GameObject outer = null!;
        host.LoadScene(scene =>
        {
            outer = scene.CreateCanvas("Outer").GameObject;
            var box = outer.CreatePanel("Box", Color.Blue).RectTransform.Place(Anchors.BottomRight, new Vector2(100, 100)).GameObject;
            // Inner has a canvas of its own but lies under Box, so Fill should get Box's rectangle
            // and not the screen's.
            box.CreateUiObject("Inner").AddComponent<Canvas>().GameObject.CreatePanel("Fill", Color.Green);
        });
        var inBox = new Rect(1180, 620, 100, 100);
        var wholeScreen = new Rect(0, 0, 1280, 720);
        host.Step();
        Assert.Equal(inBox, Single(host, "Fill").Rect);

        // Only the Canvas component is destroyed. The objects and their parent links stay, which
        // leaves Inner's canvas as the outermost one, laid out against the whole screen.
        host.World.Destroy(outer.GetComponent<Canvas>()!);
        host.Step();
        host.Step();
        Assert.Equal(wholeScreen, Single(host, "Fill").Rect);

        outer.AddComponent<Canvas>();
        host.Step();
        Assert.Equal(inBox, Single(host, "Fill").Rect);

        // A clone's canvases nest as its template's do.
        host.World.Instantiate(outer, null);
        host.Step();
        // Queries the list directly because Single would stop at the first Fill, and here both the
        // source's and the clone's must be drawn in the box.
        var fills = host.World.UI.DrawItems.ToArray().Where(static i => i.Graphic.Name == "Fill").Select(static i => i.Rect);
        Assert.Equal([inBox, inBox], fills);
    }

    /// <summary>
    /// Returns the first drawn item whose graphic has this name and throws with the name if there
    /// is none, so a widget missing from the list fails clearly. It does not check that the name is
    /// unique.
    /// </summary>
    private static UiDrawItem Single(TestHost host, string name)
    {
        foreach (var item in host.World.UI.DrawItems)
        {
            if (item.Graphic.Name == name)
                return item;
        }
        throw new InvalidOperationException(name + " not drawn");
    }
}

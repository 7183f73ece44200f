/*
 * Checks which widgets the event system finds under a screen point, and in what order. The nested
 * Stack builds three overlapping widgets on two canvases and steps once; its HitNames runs a
 * raycast and returns the object names, topmost first. Tests then change the stack and query again
 * without stepping, so they also hold the rule that queries reflect changes made since the last
 * frame.
 */
using System.Numerics;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

public class RaycastTests
{
    // Three overlapping widgets at the screen centre: a panel, a button on it, and a badge canvas above everything.
    private sealed class Stack : IDisposable
    {
        public readonly TestHost Host = new();
        public Image Panel = null!;
        public Button Button = null!;
        public Image Badge = null!;
        public CanvasGroup Group = null!;
        public static readonly Vector2 Centre = new(640, 360);

        public Stack()
        {
            Host.LoadScene(scene =>
            {
                // Created before the main canvas, so only its sort order of 10 can put the badge
                // on top.
                var badgeCanvas = scene.CreateCanvas("Badges", sortOrder: 10).GameObject;
                Badge = badgeCanvas.CreateImage("Badge");
                var main = scene.CreateCanvas("Main").GameObject;
                // The group holds the panel and the button but not the badge, so hiding it or
                // letting presses through it must leave the badge hit.
                Group = main.CreateUiObject("Group").AddComponent<CanvasGroup>();
                Panel = Group.GameObject.CreatePanel("Panel", Color.Gray);
                Button = Panel.GameObject.CreateButton("Button", "Go");
            });
            Host.Step();
        }

        /// <summary>
        /// Builds fresh event data and a fresh result list per call, so hits from one query cannot
        /// leak into the next.
        /// </summary>
        public List<string> HitNames(Vector2 at)
        {
            var results = new List<RaycastResult>();
            var events = EventSystem.GetCurrent(Host.World);
            events.RaycastAll(new PointerEventData(events) { Position = at }, results);
            var names = new List<string>();
            foreach (var r in results)
                names.Add(r.GameObject.Name);
            return names;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void RaycastAll_ReturnsEveryTargetUnderThePoint_TopmostFirst()
    {
        using var s = new Stack();
        Assert.Equal(["Badge", "Button", "Panel"], s.HitNames(Stack.Centre));
        // Near the corner only the panel is left, since it fills the screen while the button and
        // badge sit in the middle.
        Assert.Equal(["Panel"], s.HitNames(new Vector2(10, 10)));
        // The button's label lets presses through to it.
        Assert.DoesNotContain("Label", s.HitNames(Stack.Centre));
    }

    /// <summary>
    /// Each row names one change and the hits that remain at the centre, topmost first. The names
    /// are matched by the switch in the test, so a new row needs a case there too; without one the
    /// stack would stay unchanged and all three widgets would be hit.
    /// </summary>
    public static TheoryData<string, string[]> IgnoredCases => new()
    {
        { "hidden object", ["Badge", "Panel"] },
        { "hidden parent", ["Badge"] },
        { "not a raycast target", ["Badge", "Panel"] },
        { "group lets presses through", ["Badge"] },
        { "canvas disabled", ["Button", "Panel"] },
        { "destroyed", ["Button", "Panel"] },
    };

    [Theory]
    [MemberData(nameof(IgnoredCases))]
    public void RaycastAll_IgnoresWidgetsThatCannotTakePresses(string change, string[] expected)
    {
        using var s = new Stack();
        switch (change)
        {
            case "hidden object": s.Button.GameObject.SetActive(false); break;
            case "hidden parent": s.Group.GameObject.SetActive(false); break;
            // Raycasts hit the button through the image on its object, so turning that image's
            // flag off is enough to remove it.
            case "not a raycast target": s.Button.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group lets presses through": s.Group.BlocksRaycasts = false; break;
            case "canvas disabled": s.Badge.GetComponentInParent<Canvas>()!.Enabled = false; break;
            case "destroyed": s.Host.World.Destroy(s.Badge.GameObject); break;
        }
        // No frame in between: queries see changes made earlier in the same frame.
        Assert.Equal(expected, s.HitNames(Stack.Centre));
        // Each row leaves at least one hit, so this expects true; the false result is covered by
        // the test below.
        Assert.Equal(expected.Length > 0, s.Host.World.EventSystem.IsPointerOverUI(Stack.Centre));
    }

    [Fact]
    public void IsPointerOverUI_IsFalseOffTheWidgets_AndWithNoCanvasAtAll()
    {
        using var s = new Stack();
        s.Panel.RectTransform.Place(Anchors.TopLeft, new Vector2(100, 100));
        s.Badge.RectTransform.Place(Anchors.TopLeft, new Vector2(100, 100));
        // The button (160 × 50) hangs over the panel's sides.
        Assert.Equal(["Badge", "Panel"], s.HitNames(new Vector2(99, 99)));
        // Centred on the panel's middle at (50, 50), the button spans x -30 to 130 and y 25 to 75.
        // It is therefore hit at 129, beyond the panel's edge at 100, and missed at 150.
        Assert.Equal(["Button"], s.HitNames(new Vector2(129, 50)));
        Assert.False(s.Host.World.EventSystem.IsPointerOverUI(new Vector2(150, 50)));
        Assert.False(s.Host.World.EventSystem.IsPointerOverUI(new Vector2(1200, 700)));

        using var empty = new TestHost();
        empty.LoadScene(_ => { });
        empty.Step();
        Assert.False(empty.World.EventSystem.IsPointerOverUI(Stack.Centre));
    }

    [Fact]
    public void HitsScaleWithTheWindow()
    {
        using var s = new Stack();
        s.Host.World.Screen.Width = 2560;
        s.Host.World.Screen.Height = 1440;
        // At twice the reference size the 100 unit badge covers 200 pixels, so 199 is inside and
        // 201 is outside. The panel still covers both points.
        s.Badge.RectTransform.Place(Anchors.TopLeft, new Vector2(100, 100));
        Assert.Equal(["Badge", "Panel"], s.HitNames(new Vector2(199, 199)));
        Assert.Equal(["Panel"], s.HitNames(new Vector2(201, 100)));
    }
}

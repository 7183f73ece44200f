/*
 * Lays out the hub at several window sizes and checks the resulting screen rectangles. The one
 * test sets the size, steps a frame, opens the panels and refreshes the UI, in that order, before
 * it reads any rectangle. It then holds each drawn item to the screen and compares chosen controls
 * in pairs with Overlap and Inside.
 */
using Varnholt.Engine.UI;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class HubLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The 0.01 pixel of slack on each side absorbs float rounding in the layout.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    private static Rect RectOf(Engine.GameObject go) => go.GetRectTransform().ScreenRect;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Every_widget_is_on_screen_and_the_controls_do_not_cover_each_other(int width, int height)
    {
        using var ui = new UiScene();
        ui.World.Screen.Width = width;
        ui.World.Screen.Height = height;
        ui.Host.Step();
        var h = ui.Handler;
        // Closed panels would add nothing to the draw list, so they are opened first, and the
        // refresh below brings that list up to date.
        foreach (var panel in new Panel[] { h.checkpointPanel, h.winPanel, h.failPanel, h.tutorialPanel })
            panel.SetPanel(true);
        h.SetTitlePanel(true, null, 0);
        ui.World.UI.Refresh();

        var screen = new Rect(0f, 0f, width, height);
        foreach (var item in ui.World.UI.ScreenDrawItems)
            Assert.True(Inside(item.Rect, screen), $"{item.Graphic.Name} at {item.Rect} is off the {width}×{height} screen");

        var cards = new[] { h.incomeUpgradeUI, h.attackDamageUpgradeUI, h.attackSpeedUpgradeUI, h.cannonUpgradeUI };
        for (int i = 0; i < cards.Length; i++)
        {
            Assert.True(Inside(RectOf(cards[i].button!.GameObject), RectOf(cards[i].panel!)), $"{cards[i].upgradeName}'s button leaves its card");
            // Starting at i + 1 compares each pair once and no card with itself: four cards make
            // six pairs.
            for (int j = i + 1; j < cards.Length; j++)
                Assert.False(Overlap(RectOf(cards[i].panel!), RectOf(cards[j].panel!)), $"{cards[i].upgradeName} overlaps {cards[j].upgradeName}");
        }
        var top = RectOf(h.HudUpper.panel!);
        var wave = RectOf(h.waveSlider.panel!);
        var start = RectOf(h.startPanel.Button!.GameObject);
        var meteor = RectOf(ui.Hub.MeteorFill.GameObject);
        foreach (var card in cards)
            Assert.False(Overlap(start, RectOf(card.panel!)));
        Assert.False(Overlap(start, top));
        Assert.False(Overlap(start, wave));
        Assert.False(Overlap(wave, top));
        Assert.False(Overlap(meteor, top));
        Assert.False(Overlap(meteor, wave));
        // Y grows downwards, so 0 is the top edge. The comparison is exact, without the slack
        // Inside allows.
        Assert.True(top.Y == 0f && top.Width == width, "the top bar spans the top of the screen");
    }
}

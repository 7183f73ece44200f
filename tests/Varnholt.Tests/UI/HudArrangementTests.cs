using Varnholt.UI;

namespace Varnholt.Tests.UI;

/// <summary>The layout model's choices: how the cards are set out, and how far the UI scale is kept.</summary>
public sealed class HudArrangementTests
{
    [Theory]
    [InlineData(1280, 720, 1f, CardArrangement.Row, 1f)]
    [InlineData(1920, 1080, 1f, CardArrangement.Row, 1f)]
    [InlineData(800, 600, 1f, CardArrangement.Row, 1f)]
    [InlineData(1280, 800, 1.1f, CardArrangement.Row, 1.1f)]
    // Wide and short: the cards go to the sides and leave the arena its height.
    [InlineData(1280, 500, 1f, CardArrangement.Sides, 1f)]
    [InlineData(2560, 1080, 1f, CardArrangement.Sides, 1f)]
    // A row of four no longer fits across: two down each side, at the scale asked.
    [InlineData(1280, 720, 1.7f, CardArrangement.Sides, 1.7f)]
    // Narrow and tall: two by two under the arena.
    [InlineData(800, 1000, 1.7f, CardArrangement.Grid, 1.7f)]
    public void The_cards_are_set_out_the_way_that_leaves_the_most_arena(int w, int h, float asked, CardArrangement cards, float kept)
    {
        var a = HudLayout.Arrange(w, h, asked);
        Assert.Equal(cards, a.Cards);
        Assert.Equal(kept, a.UiScale, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1280, 500)]
    [InlineData(3840, 2160)]
    [InlineData(1024, 768)]
    public void The_ui_scale_comes_down_only_as_far_as_it_must_and_never_goes_down_as_more_is_asked(int w, int h)
    {
        float last = 0f;
        for (float asked = 0.75f; asked <= 2.001f; asked += 0.05f)
        {
            var a = HudLayout.Arrange(w, h, asked);
            Assert.True(a.UiScale <= asked + 1e-4f, $"{asked}: kept {a.UiScale}");
            Assert.True(a.UiScale >= last - 0.01f, $"{asked}: kept {a.UiScale} after {last}");
            // What was kept leaves the arena its share of the window.
            Assert.True(a.ArenaView.Width >= HudLayout.MinViewWidthShare * a.Width - 0.01f && a.ArenaView.Height >= HudLayout.MinViewHeightShare * a.Height - 0.01f,
                $"{asked}: view {a.ArenaView} of {a.Width}x{a.Height}");
            last = a.UiScale;
        }
        // Twice the design does not fit a 16:9 window beside a view of the arena; somewhat less does.
        var most = HudLayout.Arrange(w, h, 2f);
        Assert.InRange(most.UiScale, 1.2f, 2f);
    }
}

/*
 * Checks on a live UI scene that the win panel shows and hides, at once or after a game-time
 * delay, and that it can be reordered among its siblings.
 */
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

[Collection(GameCollection.Name)]
public sealed class PanelTests
{
    [Fact]
    public void A_delayed_hide_waits_its_game_time_and_an_immediate_one_needs_no_host()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var panel = ui.Handler.winPanel;

        Assert.Same(panel, panel.GetPanel(true));
        Assert.True(panel.panel!.ActiveSelf);
        panel.SetPanel(false, null, 0);
        Assert.False(panel.panel.ActiveSelf);
        panel.SetPanel(true, null, float.NaN);
        Assert.True(panel.panel.ActiveSelf);

        // With a host and a delay the hide waits for game time. The elapsed time may pass 0.1 s by
        // at most one step, because the panel can only change on a frame.
        panel.SetPanel(false, ui.Handler, 0.1f);
        double from = ui.World.Time.TimeAsDouble;
        int frames = ui.Host.RunUntil(() => !panel.panel.ActiveSelf, 30, "the panel hides");
        Assert.InRange(ui.World.Time.TimeAsDouble - from, 0.1 - 1e-6, 0.1 + ui.Host.StepSeconds + 1e-6);
        Assert.True(frames >= 6);
    }

    [Fact]
    public void Sibling_moves_change_the_drawing_order()
    {
        using var ui = new UiScene();
        ui.Host.Step();
        var win = ui.Handler.winPanel;
        int last = win.panel!.Transform.Parent!.ChildCount - 1;

        win.SetAsLastSibling();
        Assert.Equal(last, win.GetSiblingIndex());
        win.SetAsFirstSibling();
        Assert.Equal(0, win.GetSiblingIndex());
        // Index 3 only holds if the panel's parent has at least four children.
        win.SetSibling(3);
        Assert.Equal(3, win.GetSiblingIndex());
    }
}

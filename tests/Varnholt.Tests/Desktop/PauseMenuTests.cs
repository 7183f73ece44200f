/*
 * Checks the pause menu's pointer handling and its frame-rate cycle without opening a window. The
 * theory opens a fresh menu at four window sizes, takes the row's rectangle from the menu's own
 * Card and Row layout, and feeds HandlePointer a released, a pressed and a held frame in that
 * order. The fact covers a menu on which Open was not called and the static step from one
 * frame-rate cap to the next.
 */
using System.Numerics;
using Varnholt.Desktop.UiRendering;

namespace Varnholt.Tests.Desktop;

public class PauseMenuTests
{
    // Row, press on its left (true) or right half, and what that press must choose.
    public static TheoryData<int, bool, PauseAction> Presses => new()
    {
        { 0, true, PauseAction.Resume },
        { 1, true, PauseAction.VolumeDown }, { 1, false, PauseAction.VolumeUp },
        { 2, true, PauseAction.EffectsDown }, { 2, false, PauseAction.EffectsUp },
        { 3, false, PauseAction.ToggleMute },
        { 4, false, PauseAction.ToggleShake },
        { 5, false, PauseAction.ToggleNumbers },
        { 6, false, PauseAction.ToggleFullscreen },
        { 7, false, PauseAction.ToggleVsync },
        { 8, false, PauseAction.NextFrameRateCap },
        { 9, true, PauseAction.UiScaleDown }, { 9, false, PauseAction.UiScaleUp },
        { 10, false, PauseAction.ToggleSmoothEdges },
        { 11, true, PauseAction.ToggleColourBlind },
        { 12, false, PauseAction.Quit },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_a_row_chooses_its_setting_at_every_window_size(int row, bool left, PauseAction expected)
    {
        foreach (var (w, h) in new[] { (1280, 720), (640, 360), (2560, 1440), (1000, 1000) })
        {
            var menu = new PauseMenu();
            menu.Open();
            var r = PauseMenu.Row(PauseMenu.Card(w, h), row);
            // A quarter and three quarters of the way across lie well inside the two halves: a row
            // 400 wide is pressed 100 or 300 from its left edge.
            var at = new Vector2(r.X + r.Width * (left ? 0.25f : 0.75f), r.Y + r.Height * 0.5f);
            Assert.True(r.Y + r.Height <= h && r.Y >= 0, $"row {row} is off a {w}x{h} screen");
            // The released frame comes first, so the next call is a change from up to down, which
            // is what counts as a press.
            Assert.Equal(PauseAction.None, menu.HandlePointer(at, false, w, h));
            Assert.Equal(expected, menu.HandlePointer(at, true, w, h));
            // Holding the button is one press, not one a frame.
            Assert.Equal(PauseAction.None, menu.HandlePointer(at, true, w, h));
        }
    }

    [Fact]
    public void A_closed_menu_chooses_nothing_and_the_frame_cap_cycles_back_to_the_display()
    {
        var menu = new PauseMenu();
        var r = PauseMenu.Row(PauseMenu.Card(1280, 720), 0);
        // The same spot would choose Resume in an open menu, so None here comes from the menu
        // being closed.
        Assert.Equal(PauseAction.None, menu.HandlePointer(new Vector2(r.X + 5f, r.Y + 5f), true, 1280, 720));

        int cap = 0;
        var seen = new List<int>();
        // One step per entry starting at 0 must visit the list from its second entry on and end at
        // 0 again.
        for (int i = 0; i < PauseMenu.FrameRateCaps.Length; i++)
            seen.Add(cap = PauseMenu.NextFrameRateCap(cap));
        Assert.Equal(0, cap);
        Assert.Equal(PauseMenu.FrameRateCaps.Skip(1).Append(0), seen);
        // A cap set by hand in the settings file that the menu does not offer steps to the display's.
        Assert.Equal(PauseMenu.FrameRateCaps[0], PauseMenu.NextFrameRateCap(75));
    }
}

/*
 * Boots the game, gives it a window size and a UI scale, and measures the rectangles that the
 * menus, hints, lessons and boss parts then take on the screen. Each check follows the same order:
 * change what is shown, step the host, refresh the UI, and only then read the draw items or screen
 * rectangles, which would otherwise describe the earlier state. Faults are gathered as text in a
 * list and asserted once at the end, so one run reports several sizes and pages together. The
 * small geometry helpers hold the tolerances that the tests share.
 */
using System.Numerics;
using Varnholt.Core;
using Varnholt.Desktop.Settings;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Hints;
using Varnholt.Menus;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.Menus;

/// <summary>
/// The new screens fit every window from 640×360 to 3840×2160 at every UI scale from 0.75 to 2: nothing off the
/// screen, nothing over anything else, no text wider than its place (measured generously), no text too small to read,
/// and the teaching cards clear of the arena's middle.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ScreenFitTests
{
    /// <summary>The smallest text the screens may draw, in pixels.</summary>
    private const float MinTextPixels = 9f;

    /// <summary>
    /// Each size is a separate test case with its own booted game; the scales are looped over
    /// inside the case, on that same game.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 640, 360 }, { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1000, 1000 }, { 2560, 1080 }, { 1920, 1080 }, { 3840, 2160 },
    };

    /// <summary>
    /// Multipliers of the UI's own size, where 1 leaves it unchanged.
    /// </summary>
    private static readonly float[] Scales = [0.75f, 1f, 1.5f, 2f];

    /// <summary>
    /// Rectangles may share up to half a pixel before they count as overlapping, so rounded edges
    /// that touch pass. With one ending at 100, a neighbour starting at 99.5 is clear and one
    /// starting at 99 is not.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// Allows half a pixel of overhang on each side. Called both ways round, it tells whether two
    /// rectangles are equal within that half pixel.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>Whether the text of <paramref name="item"/> fits its rectangle, at <see cref="MenuLayout.CharWidth"/> per character.</summary>
    private static string? TextProblem(in UiDrawItem item)
    {
        // Graphics that are not text, and empty texts, have nothing to measure. Null means no
        // problem, so callers add a line only for a non-null answer.
        if (item.Graphic is not Text text || text.PlainText.Length == 0)
            return null;
        // The size as drawn, not as set: a font size of 12 at a scale of 0.75 gives 9 px, which
        // just passes, since only less than the minimum fails.
        float size = text.FontSize * item.Scale;
        if (size < MinTextPixels)
            return $"'{text.PlainText}' is {size:0.0} px";
        // An estimate from the character count, not a measurement of the glyphs. Text that does
        // not wrap must fit this width on one line, with 1 px to spare for rounding.
        float width = text.PlainText.Length * MenuLayout.CharWidth * size;
        if (!text.Wrap)
            return width <= item.Rect.Width + 1f ? null : $"'{text.PlainText}' needs {width:0} px of {item.Rect.Width:0}";
        // Wrapped text is judged by height. An estimated 250 px in a place 100 px wide makes 3
        // lines, and at 10 px they need 3 × 1.15 × 10 = 34.5 px of height, less the 1 px allowed.
        // The floor of 1 keeps a place without width from dividing by zero.
        float lines = MathF.Ceiling(width / MathF.Max(item.Rect.Width, 1f));
        return lines * 1.15f * size <= item.Rect.Height + 1f ? null : $"'{text.PlainText}' needs {lines} lines, {item.Rect.Height:0} px high";
    }

    /// <summary>The window and the UI scale, then two frames: the canvases are laid out for them, and the screens that follow their canvas have seen it.</summary>
    private static void Size(GameSession s, UiScale scale, int width, int height, float ui)
    {
        s.World.Screen.Width = width;
        s.World.Screen.Height = height;
        scale.Scale = ui;
        scale.Apply(s.World);
        s.Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_menu_page_fits_the_window_at_every_ui_scale(int width, int height)
    {
        // The host reads and replaces this local through its closures, so a setting changed in the
        // menu is what the next read returns.
        var settings = DesktopSettings.Default;
        using var s = new GameSession(beforeBoot: w => FrontEndOptions.For(w).Host =
            new DesktopMenuHost(() => settings, next => settings = next, () => false));
        s.WaitForGameScene();
        var scale = new UiScale();
        var menu = MenuScreen.instance!;
        var screen = new Rect(0f, 0f, width, height);
        var problems = new List<string>();
        // Factories rather than pages, because each page is made afresh for every scale and for
        // both passes. The last is a confirmation with a long subtitle, to strain the wrapping.
        var pages = new Func<MenuPage>[]
        {
            menu.TitlePage, menu.PausePage, menu.SettingsPage, () => menu.GroupPage(SettingsGroup.Audio), () => menu.GroupPage(SettingsGroup.Video),
            () => menu.GroupPage(SettingsGroup.Game), () => menu.GroupPage(SettingsGroup.Accessibility), menu.ControlsPage,
            () => new MenuPage(MenuPageKind.Confirm, "RESTART FROM THE CHECKPOINT?", [new MenuItem("Restart"), new MenuItem("Cancel")],
                "Play again from wave 15 with 12,345 gold and the upgrades you had when you collected the wave 15 reward: income 12, damage 34, attack speed 15, cannons 4.", 1),
        };
        // Then again with a notice about the save up, drawn over the menus: it stays on the screen and off the card.
        foreach (bool notice in new[] { false, true })
        {
        if (notice)
        {
            // Posted once, at the start of the second pass, and lasting, so it has to be there for
            // every scale and page that follows.
            GameNotices.Of(s.World).Post("Playing without saving: the data folder is read-only, so nothing you do here is kept", lasting: true);
            s.Host.Step();
        }
        foreach (float ui in Scales)
        {
            Size(s, scale, width, height, ui);
            foreach (var make in pages)
            {
                // The page is pushed over a newly opened pause menu, and the menu is closed after
                // the checks, so no page inherits the stack of the one before.
                menu.OpenPause();
                menu.Push(make());
                s.Host.Step();
                s.World.UI.Refresh();
                string where = $"{width}x{height} at {ui}x{(notice ? " with a notice" : "")}, {menu.Page!.Title}";
                var items = s.World.UI.ScreenDrawItems;
                // Holds only the pieces that must keep apart from each other. Backgrounds and
                // frames lie under them by design and are checked only against the screen.
                var blocks = new List<(string Name, Rect Rect)>();
                Rect? card = null;
                var noticeParts = new List<(string Name, Rect Rect)>();
                foreach (var item in items)
                {
                    // The notice has a canvas of its own, told by its sort order. It is collected
                    // before the next test skips whatever is not the menu's.
                    if (item.Canvas.SortOrder == NoticeBar.SortOrder)
                        noticeParts.Add((item.Graphic.Name, item.Rect));
                    if (item.Canvas.SortOrder != MenuFactory.MenuSortOrder)
                        continue;
                    // Stays null when no such frame is drawn, and the comparison with the notice
                    // is then skipped.
                    if (item.Graphic.Name == "Card Frame")
                        card = item.Rect;
                    if (!Inside(item.Rect, screen))
                        problems.Add($"{where}: {item.Graphic.Name} at {item.Rect} is off the screen");
                    if (TextProblem(item) is { } text)
                        problems.Add($"{where}: {text}");
                    if (item.Graphic.Name is "Title" or "Subtitle" or "Footer" or "Action" or "Keyboard" or "Gamepad" || item.Graphic.Name.StartsWith("Row ", StringComparison.Ordinal))
                        blocks.Add((item.Graphic.Name, item.Rect));
                }
                // The inner loop starts after the outer index, so each pair is compared once and
                // no block with itself: four blocks make six pairs.
                for (int i = 0; i < blocks.Count; i++)
                {
                    for (int j = i + 1; j < blocks.Count; j++)
                    {
                        if (Overlap(blocks[i].Rect, blocks[j].Rect))
                            problems.Add($"{where}: {blocks[i].Name} {blocks[i].Rect} overlaps {blocks[j].Name} {blocks[j].Rect}");
                    }
                }
                // Without this, a notice that was never drawn would pass, since the loop below
                // would have nothing to look at.
                if (notice && noticeParts.Count == 0)
                    problems.Add($"{where}: the notice is not drawn");
                foreach (var (name, rect) in noticeParts)
                {
                    if (!Inside(rect, screen))
                        problems.Add($"{where}: the notice's {name} at {rect} is off the screen");
                    // Where the window has room for both (the card and the band with the layout's margins); a card
                    // that needs the whole height keeps its rows readable and lets the line cover its top edge.
                    float band = GameNotices.Of(s.World).BandPixels;
                    // The margin is 3% of the window's shorter side but at least 8 px, counted
                    // twice. At 640×360 it is 10.8 px, so band and card together may take 338.4 px
                    // before the overlap is let pass.
                    bool room = card is { } k && band + k.Height + 2f * MathF.Max(8f, 0.03f * MathF.Min(width, height)) <= height;
                    if (card is { } c && room && Overlap(rect, c))
                        problems.Add($"{where}: the notice's {name} at {rect} is over the menu's card {c}");
                }
                menu.Close();
            }
        }
        }
        // Only the first 20 problems are printed, as one bad measure can repeat over many pages
        // and scales.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hint_and_the_boost_lesson_stay_clear_of_the_arenas_middle_and_the_get_ready_fits(int width, int height)
    {
        using var s = new GameSession(beforeBoot: w => FrontEndOptions.For(w).ShowHints = true);
        s.WaitForGameScene();
        var scale = new UiScale();
        var panel = s.World.FindObjectOfType<HintPanel>()!;
        var getReady = s.World.FindObjectOfType<GetReady>()!;
        var screen = new Rect(0f, 0f, width, height);
        var problems = new List<string>();
        // A notice about the save (two lines long) shows beside every card, clear of it.
        GameNotices.Of(s.World).Post("Playing without saving: the data folder /home/player/.local/share/varnholt cannot be used (read-only file system)", lasting: true);
        var notice = s.World.FindObjectOfType<NoticeBar>()!;
        foreach (float ui in Scales)
        {
            Size(s, scale, width, height, ui);
            // Each hint is shown alone and dismissed before the next, because texts of different
            // lengths make different demands on the card.
            foreach (var hint in Hint.All)
            {
                panel.Show(hint);
                s.Host.Step();
                s.World.UI.Refresh();
                Check($"{width}x{height} at {ui}x, hint {hint.Id}", "Hint Card", clearOfMiddle: true);
                panel.Dismiss();
            }
            // The boost lesson is the tutorial panel. It is not on the hint canvas, so the check
            // finds it by its parent's name.
            s.Hub.tutorialPanel.SetPanel(true);
            s.Host.Step();
            s.World.UI.Refresh();
            Check($"{width}x{height} at {ui}x, boost lesson", "Card", clearOfMiddle: true);
            s.Hub.tutorialPanel.SetPanel(false);
            // The banner is switched on directly, without starting a wave. It belongs in the
            // middle, so only its fit and its distance from the notice are checked.
            getReady.banner!.SetActive(true);
            s.Host.Step();
            s.World.UI.Refresh();
            Check($"{width}x{height} at {ui}x, get ready", "Background", clearOfMiddle: false);
            getReady.banner.SetActive(false);
        }
        // At the UI's own scale, the card leaves the play screen's controls in view.
        Size(s, scale, width, height, 1f);
        // One hint is enough here: the question is whether the card's place covers the controls,
        // and this is asked at scale 1 only.
        panel.Show(Hint.All[0]);
        s.Host.Step();
        s.World.UI.Refresh();
        var card = s.World.UI.ScreenDrawItems.ToArray().Single(i => i.Graphic.Name == "Hint Card").Rect;
        var h = s.Hub;
        // Each control is paired with a name for the report. The upgrade cards are added below
        // under their own upgrade names.
        var furniture = new List<(string, GameObject)>
        {
            ("top bar", h.HudUpper.panel!), ("wave bar", h.waveSlider.panel!), ("start button", h.startPanel.Button!.GameObject),
            ("meteor", s.World.FindObjectOfType<Varnholt.Combat.Meteor>()!.fill!.GameObject),
            ("speed button", h.GameObject.GetComponentInChildren<GameSpeedControl>()!.GameObject),
        };
        foreach (var u in new[] { h.incomeUpgradeUI, h.attackDamageUpgradeUI, h.attackSpeedUpgradeUI, h.cannonUpgradeUI })
            furniture.Add((u.upgradeName, u.panel!));
        furniture.Add(("notice", notice.bar!));
        foreach (var (name, go) in furniture)
        {
            // Takes the rectangle of the control's root object, not of the single graphics drawn
            // inside it.
            var r = go.GetRectTransform().ScreenRect;
            if (Overlap(card, r))
                problems.Add($"{width}x{height}: the hint card {card} covers the {name} {r}");
        }
        panel.Dismiss();
        // The get-ready banner, in the middle, leaves the notice clear: the line moves under the top bar while it shows.
        getReady.banner!.SetActive(true);
        s.Host.Step();
        s.World.UI.Refresh();
        // Single throws unless exactly one item matches, so the plain name is narrowed by the hint
        // canvas's sort order.
        var banner = s.World.UI.ScreenDrawItems.ToArray().Single(i => i.Graphic.Name == "Background" && i.Canvas.SortOrder == HintFactory.HintSortOrder).Rect;
        // Read after the step above, since the notice needs that frame to move out of the banner's
        // way.
        var noticeRect = s.World.FindObjectOfType<NoticeBar>()!.bar!.GetRectTransform().ScreenRect;
        if (Overlap(banner, noticeRect))
            problems.Add($"{width}x{height}: the get-ready banner {banner} covers the notice {noticeRect}");
        getReady.banner.SetActive(false);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));

        // Judges what is drawn now, so the caller must have stepped and refreshed first. It adds
        // to the test's problem list and returns nothing.
        void Check(string where, string cardName, bool clearOfMiddle)
        {
            bool found = false;
            foreach (var item in s.World.UI.ScreenDrawItems)
            {
                // Takes in both sources: what is drawn on the hint canvas and what lies under the
                // tutorial panel.
                bool lesson = item.Canvas.SortOrder == HintFactory.HintSortOrder || IsUnder(item.Graphic.GameObject, "Tutorial Panel");
                if (!lesson || item.Graphic.Name is "Catcher" or "Tap Area")
                    continue;
                if (!Inside(item.Rect, screen))
                    problems.Add($"{where}: {item.Graphic.Name} at {item.Rect} is off the screen");
                if (TextProblem(item) is { } text)
                    problems.Add($"{where}: {text}");
                if (item.Graphic.Name == cardName)
                {
                    found = true;
                    // The card's right edge may reach 45% of the window's width, which is 576 px
                    // in a window 1280 wide.
                    if (clearOfMiddle && item.Rect.XMax > width * 0.45f)
                        problems.Add($"{where}: the card at {item.Rect} reaches the arena's middle");
                    var noticeAt = notice.bar!.GetRectTransform().ScreenRect;
                    // A hidden notice is a problem too, as a card cannot be shown to be clear of
                    // something that is not there.
                    if (!notice.IsShowing || Overlap(item.Rect, noticeAt))
                        problems.Add($"{where}: the card at {item.Rect} covers the notice at {noticeAt} (shown: {notice.IsShowing})");
                }
            }
            // Makes a missing or renamed card fail, where the loop alone would have passed over
            // it.
            if (!found)
                problems.Add($"{where}: no '{cardName}' drawn");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_hint_up_while_the_window_or_the_ui_scale_changes_lies_where_it_would_have_been_shown(int width, int height)
    {
        using var s = new GameSession(beforeBoot: w => FrontEndOptions.For(w).ShowHints = true);
        s.WaitForGameScene();
        var scale = new UiScale();
        var hints = s.World.FindObjectOfType<HintPanel>()!;
        var problems = new List<string>();
        // A hint may already be up after the boot. Either will do, because the comparison below
        // shows the same hint again.
        if (!hints.IsShowing)
            hints.Show(Hint.Get(Hint.Goal));
        // To each scale at this window from a small window crowded at a large scale and from a large one at its own
        // scale, the hint up throughout.
        foreach (var (fromWidth, fromHeight, fromUi) in new[] { (800, 600, 2f), (1920, 1080, 1f) })
        foreach (float ui in Scales)
        {
            // The first call settles the card in the starting window, the second moves it to the
            // window under test without the hint being closed.
            Size(s, scale, fromWidth, fromHeight, fromUi);
            Size(s, scale, width, height, ui);
            s.World.UI.Refresh();
            var kept = HintCard(s);
            // Taken before the dismissal, after which there may be no current hint to ask.
            var id = hints.Current!.Id;
            hints.Dismiss();
            s.Host.Step();
            hints.Show(Hint.Get(id));
            s.Host.Step(2);
            s.World.UI.Refresh();
            var fresh = HintCard(s);
            // Compared without tolerance: both cards come from the same window, scale and hint, so
            // even a small difference means the earlier window left a trace.
            if (kept != fresh)
                problems.Add($"{fromWidth}x{fromHeight} at {fromUi}x to {width}x{height} at {ui}x: the card kept up lies at {kept}, shown afresh at {fresh}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_checkpoint_panel_stands_beside_its_hint_and_goes_back_to_the_middle_when_the_hint_goes(int width, int height)
    {
        using var s = new GameSession(beforeBoot: w => FrontEndOptions.For(w).ShowHints = true);
        s.WaitForGameScene();
        var scale = new UiScale();
        var hints = s.World.FindObjectOfType<HintPanel>()!;
        // Shown here by hand alone: none comes by itself.
        var seen = Varnholt.Core.Progress.ProgressStore.For(s.World).Progress.HintsSeen;
        // The identifiers go straight into the progress's list of hints seen. One that came up
        // during the boot is dismissed just below.
        seen.AddRange(Hint.All.Select(h => h.Id));
        if (hints.IsShowing)
            hints.Dismiss();
        var checkpoint = s.Hub.checkpointPanel;
        // Finds the layout's entry whose root is this very panel object. Its card is the part
        // whose position is measured.
        var card = s.Hub.layout!.modals.Single(m => ReferenceEquals(m.Root, checkpoint.panel)).Card!;
        var screen = new Rect(0f, 0f, width, height);
        var problems = new List<string>();
        foreach (float ui in Scales)
        {
            Size(s, scale, width, height, ui);
            string where = $"{width}x{height} at {ui}x";
            checkpoint.SetPanel(true);
            s.Host.Step();
            s.World.UI.Refresh();
            // Measured with the panel open and no hint, this is the reference for both the
            // shrinking and the return.
            var middle = card.ScreenRect;
            hints.Show(Hint.Get(Hint.Checkpoint));
            s.Host.Step();
            s.World.UI.Refresh();
            // The panel must be clear of the hint, on the screen and not too narrow compared with
            // its place in the middle.
            Beside(problems, where, "checkpoint panel", HintCard(s), card.ScreenRect, middle, screen);
            hints.Dismiss();
            s.Host.Step();
            s.World.UI.Refresh();
            if (card.ScreenRect != middle)
                problems.Add($"{where}: the checkpoint panel stayed at {card.ScreenRect} after the hint, not back at {middle}");
            // Closed and stepped once, so the next scale opens the panel anew.
            checkpoint.SetPanel(false);
            s.Host.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_boss_warning_and_health_bar_stand_beside_the_boss_hint_in_the_arenas_view_and_go_back_when_it_goes(int width, int height)
    {
        // A save at the first boss wave; every hint seen but the boss's, which comes with the wave.
        var save = new Varnholt.Core.Save.SaveImage(0, 500, false, true, new(60, 1.25f, 0.1f, 20, 0), new(50, 1.2f, 1, 99, 0),
            new(80, 1.3f, 0.1f, 15, 0), new(150, 2, 1, 4, 0), 10);
        using var s = new GameSession(seed: 3, save: save, beforeBoot: w => FrontEndOptions.For(w).ShowHints = true);
        s.WaitForGameScene();
        var hints = s.World.FindObjectOfType<HintPanel>()!;
        var seen = Varnholt.Core.Progress.ProgressStore.For(s.World).Progress.HintsSeen;
        // With the boss hint as the only one unseen, the wait below cannot stop at another hint.
        seen.AddRange(Hint.All.Where(h => h.Id != Hint.Boss).Select(h => h.Id));
        if (hints.IsShowing)
            hints.Dismiss();
        s.Press(s.Hub.startPanel.Button);
        s.Host.RunUntil(() => hints.IsShowing, 600, "the boss hint shows");
        // Confirms that the hint is the right one and that the bar is up, since the loop measures
        // both from its first pass.
        Assert.Equal(Hint.Boss, hints.Current?.Id);
        Assert.True(s.Hub.bossBar!.bar!.ActiveInHierarchy, "the boss's bar shows with the hint");
        var layout = s.Hub.layout!;
        var scale = new UiScale();
        var problems = new List<string>();
        foreach (float ui in Scales)
        {
            Size(s, scale, width, height, ui);
            s.World.UI.Refresh();
            string where = $"{width}x{height} at {ui}x";
            // Read after the resize, because it holds the places for the current window. They are
            // multiplied by its scale to compare with screen pixels.
            var a = layout.Arrangement;
            var parts = new (string Name, RectTransform Rect, Rect Place)[]
            {
                ("boss warning", s.Hub.bossWarning!.GetRectTransform(), a.BossWarning.Scaled(a.Scale)),
                ("boss bar", s.Hub.bossBar!.bar!.GetRectTransform(), a.BossBar.Scaled(a.Scale)),
            };
            var hint = HintCard(s);
            foreach (var (name, rect, place) in parts)
                Beside(problems, where, name, hint, rect.ScreenRect, place, a.ArenaViewPixels);
            // The bounds here are the arena's view, not the whole screen, so the parts may not
            // escape the hint by moving over the controls around it.
            hints.Dismiss();
            s.Host.Step();
            s.World.UI.Refresh();
            foreach (var (name, rect, place) in parts)
            {
                // Inside both ways round means the same rectangle within half a pixel on every
                // edge.
                if (!Inside(rect.ScreenRect, place) || !Inside(place, rect.ScreenRect))
                    problems.Add($"{where}: the {name} stayed at {rect.ScreenRect} after the hint, not back at {place}");
            }
            // The loop expects the hint to be up when it begins, so it is put back for the next
            // scale.
            hints.Show(Hint.Get(Hint.Boss));
            s.Host.Step();
        }
        // Checked last because the warning has to outlast all the steps taken above, or the later
        // scales would have measured one that was no longer showing.
        Assert.True(s.Hub.bossWarning!.IsShowing, "the warning was still up for every window");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>What a hint is about, at <paramref name="beside"/> while the hint's card shows: clear of the card, within its bounds, not shrunk past the least share of its place alone.</summary>
    private static void Beside(List<string> problems, string where, string name, Rect hint, Rect beside, Rect alone, Rect within)
    {
        // The three checks are separate, so one placement can report more than one problem.
        if (Overlap(hint, beside))
            problems.Add($"{where}: the hint card {hint} covers the {name} at {beside}");
        if (!Inside(beside, within))
            problems.Add($"{where}: the {name} at {beside} is out of {within}");
        // Only the width is compared. If a part normally takes 400 px, it must keep at least 400
        // times the least share, less half a pixel for rounding.
        if (beside.Width < alone.Width * HudLayoutDriver.LeastShareBeside - 0.5f)
            problems.Add($"{where}: the {name} shrank from {alone} to {beside}");
    }

    /// <summary>
    /// Throws when no hint card is drawn or when there are two, so callers need a shown hint and a
    /// refreshed UI.
    /// </summary>
    private static Rect HintCard(GameSession s) => s.World.UI.ScreenDrawItems.ToArray().Single(i => i.Graphic.Name == "Hint Card").Rect;

    private static bool IsUnder(GameObject go, string name)
    {
        // Starts at the object itself, so the named object counts as under its own name, and
        // climbs until a transform has no parent.
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == name)
                return true;
        }
        return false;
    }
}

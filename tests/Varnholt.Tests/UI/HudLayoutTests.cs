using Varnholt.Core;
using Varnholt.Core.Save;
using Varnholt.Desktop.Layout;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Tests.EndToEnd;
using Varnholt.Tests.Fixtures;
using Varnholt.UI;

namespace Varnholt.Tests.UI;

/// <summary>
/// The game screen laid out by the real hub at a table of window sizes and UI scales, read back as the layout report
/// reads it: every element inside the window and inside its parent, no two elements without a parent overlapping.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HudLayoutTests
{
    private static readonly (int W, int H)[] Windows =
        [(640, 360), (800, 600), (1024, 768), (1280, 500), (1280, 720), (1280, 800), (1920, 1080), (2560, 1080), (3440, 1440), (3840, 2160)];

    private static readonly float[] Scales = [0.75f, 1f, 1.1f, 1.5f, 1.7f, 2f];

    private static LayoutReport Report(World world, int w, int h, float uiScale)
    {
        world.Screen.Width = w;
        world.Screen.Height = h;
        world.Screen.UiScale = uiScale;
        // The layout follows in the frame's late step; parts that fit themselves to it (the lesson card) in the next.
        world.Step(Time.FixedStep);
        world.Step(Time.FixedStep);
        world.UI.Refresh();
        var layout = UIHandler.instance!.layout!;
        var report = new LayoutReport(w, h, layout.Arrangement.UiScale, uiScale);
        report.AddUi(world);
        return report;
    }

    /// <summary>Every window and scale; what is wrong with any of them, with where it happened.</summary>
    private static List<string> ProblemsEverywhere(World world, string situation, params string[] mustShow) =>
        ProblemsEverywhere(world, situation, null, mustShow);

    /// <param name="keep">Run before each window and scale, to keep the situation up (a boost runs out).</param>
    private static List<string> ProblemsEverywhere(World world, string situation, Action? keep, params string[] mustShow)
    {
        var problems = new List<string>();
        foreach (var (w, h) in Windows)
        {
            foreach (float scale in Scales)
            {
                keep?.Invoke();
                var report = Report(world, w, h, scale);
                foreach (var p in report.Problems())
                    problems.Add($"{situation} {w}x{h} at {scale}: {p}");
                foreach (var name in mustShow)
                {
                    if (report.Find(name) is null)
                        problems.Add($"{situation} {w}x{h} at {scale}: {name} is not shown");
                }
            }
        }
        return problems;
    }

    [Fact]
    public void At_the_start_of_a_level_every_part_fits_every_window_and_scale_without_overlapping()
    {
        using var ui = new UiScene();
        // A notice about the save, as a start after a failed write shows it, over the start button.
        GameNotices.Of(ui.World).Post("The game could not be saved", lasting: true);
        ui.Host.Step();
        var problems = ProblemsEverywhere(ui.World, "start",
            [HudElements.TopBar, HudElements.Gold, HudElements.StartButton, HudElements.Notice, .. HudElements.Upgrades]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_notice_that_fits_one_line_is_one_line_high_and_a_longer_one_wraps_to_two_in_the_same_place()
    {
        using var ui = new UiScene();
        var board = GameNotices.Of(ui.World);
        var bar = ui.World.FindObjectOfType<NoticeBar>()!;
        var cases = new (string Text, int Lines)[]
        {
            ("Could not save: no space left on device", 1),
            ("Playing without saving: the data folder cannot be used (read-only file system)", 1),
            ("Save restored from the backup: the save could not be used (Save data is not readable: Unable to read beyond the end of the stream.) and was kept as save.alf.corrupt", 2),
        };
        foreach (var (w, h) in new[] { (1280, 720), (640, 360) })
        {
            ui.World.Screen.Width = w;
            ui.World.Screen.Height = h;
            var heights = new List<float>();
            float? bottom = null;
            foreach (var (text, lines) in cases)
            {
                board.Post(text, lasting: true);
                ui.Host.Step(2);
                ui.World.UI.Refresh();
                var at = bar.bar!.GetRectTransform().ScreenRect;
                Assert.Equal(lines, bar.Lines);
                heights.Add(at.Height);
                // Over the start button, the bar keeps its lower edge whatever its lines.
                bottom ??= at.YMax;
                Assert.Equal(bottom.Value, at.YMax, 1f);
            }
            Assert.Equal(heights[0], heights[1], 0.5f);
            Assert.True(heights[2] > heights[0] * 1.4f, $"{w}x{h}: two lines {heights[2]} px against one {heights[0]} px");
        }
    }

    private static SaveImage SaveAt(int lastWave) =>
        new(0, 500, false, true, new UpgradeValues(60, 1.25f, 0.1f, 20, 0), new UpgradeValues(50, 1.2f, 1, int.MaxValue, 0),
            new UpgradeValues(80, 1.3f, 0.1f, 15, 0), new UpgradeValues(150, 2, 1, 4, 0), lastWave);

    [Fact]
    public void In_a_boss_wave_with_a_boost_running_and_with_each_modal_panel_open_nothing_is_cut_off_or_covered()
    {
        using var s = new GameSession(seed: 3, save: SaveAt(10));
        s.WaitForGameScene();
        s.Press(s.Hub.startPanel.Button);
        s.Host.Step(2);
        var boost = s.World.FindObjectOfType<BoostHandler>()!;
        GameNotices.Of(s.World).Post("The game could not be saved", lasting: true);
        var problems = ProblemsEverywhere(s.World, "boss wave", boost.StartBoost,
            HudElements.BossBar, HudElements.BossWarning, HudElements.Boost, HudElements.WaveBar, HudElements.Meteor, HudElements.Notice);

        var h = s.Hub;
        var modals = new (Panel Panel, string Name)[]
        {
            (h.checkpointPanel, HudElements.CheckpointPanel), (h.winPanel, HudElements.WinPanel),
            (h.failPanel, HudElements.FailPanel), (h.tutorialPanel, HudElements.TutorialPanel),
        };
        foreach (var (panel, name) in modals)
        {
            panel.SetPanel(true);
            // The notice shows over the panel, under the top bar, clear of the card.
            problems.AddRange(ProblemsEverywhere(s.World, name, name, HudElements.TopBar, HudElements.Notice));
            panel.SetPanel(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

using System.Globalization;
using Varnholt.Desktop.Layout;
using Varnholt.Desktop.Tests.Support;
using Varnholt.Tests.Support;
using Varnholt.UI;

namespace Varnholt.Desktop.Tests;

/// <summary>
/// The window's own layout report of a situation, at a few window sizes and UI scales: it describes the window asked
/// for, its layout has no faults, the screenshot shows the panels where the report puts them, and in the default
/// 1280 × 720 window the hero and the enemies stand tall enough to read.
/// </summary>
public sealed class LayoutReportWindowTests
{
    public static TheoryData<string, int, int, float> Runs => new()
    {
        { "midwave", 1280, 720, 1f },
        { "start", 1280, 500, 1.1f },
        { "checkpoint", 640, 360, 2f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_report_matches_the_window_and_its_layout_has_no_faults(string scenario, int w, int h, float uiScale)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-layout-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "shot.png"), json = Path.Combine(dir, "layout.jsonl");
        Directory.CreateDirectory(dir);
        try
        {
            var r = DesktopProcess.Run(true, TimeSpan.FromSeconds(120), (Math.Max(w, 1280), Math.Max(h, 720)),
                "--scenario", scenario, "--window", $"{w}x{h}", "--ui-scale", uiScale.ToString(CultureInfo.InvariantCulture),
                "--frames", "12", "--seed", "3", "--screenshot", png, "--layout-report", json, "--data-dir", dir);
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Stderr}");
            var report = LayoutReport.Parse(File.ReadAllText(json));
            Assert.Equal((w, h), (report.Width, report.Height));
            Assert.Equal(uiScale, report.AskedUiScale, 3);
            Assert.True(report.UiScale <= uiScale + 1e-3f);
            var problems = report.Problems();
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            var image = PngImage.Load(png);
            Assert.Equal((w, h), (image.Width, image.Height));
            // The dark panels are drawn where the report says: a spot inside each, clear of its text.
            foreach (var e in report.Elements)
            {
                if (e.Parent is not null || !(e.Name.StartsWith("upgrade-", StringComparison.Ordinal) || e.Name == HudElements.TopBar
                    || e.Name == HudElements.CheckpointPanel))
                    continue;
                int x = (int)(e.Rect.X + MathF.Min(10f, e.Rect.Width * 0.03f) + 3f), y = (int)(e.Rect.Y + e.Rect.Height * 0.55f);
                var (cr, cg, cb) = image[x, y];
                Assert.True(cr < 90 && cg < 90 && cb < 110, $"{e.Name} at ({x}, {y}) is ({cr}, {cg}, {cb}), not its dark panel");
            }

            if (scenario == "midwave")
            {
                Assert.True(report.Actors.Count >= 2, "the hero and at least one enemy type are in view");
                foreach (var actor in report.Actors)
                    Assert.True(actor.Pixels >= (actor.Name == "Hero" ? 60f : 30f), $"{actor.Name} stands {actor.Pixels} px");
            }
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}

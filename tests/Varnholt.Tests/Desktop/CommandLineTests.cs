/*
 * Checks the command line at two levels. The first tests call CommandLine.TryParse directly and
 * look at the error text or the parsed options. The last two start the built executable through
 * DesktopProcess and check its exit code and stderr, since scripts depend on both. Runs that get
 * past parsing receive a data folder of their own under the temp path, deleted in a finally block.
 */
using Varnholt.Desktop;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each case is one string split at single spaces, so an argument that is empty or contains a
    /// space cannot be written here; those are in the path test below.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seed", "needs a value")]
    [InlineData("--seed x", "needs a whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--levels 3", "only makes sense with --autoplay")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--data-dir --headless", "needs a value")]
    [InlineData("--scenario lobby", "unknown scenario 'lobby'")]
    [InlineData("--headless --scenario win", "cannot be combined with --headless")]
    [InlineData("--headless --bench-window", "needs a window")]
    [InlineData("--window 1280", "needs a size WxH")]
    [InlineData("--window 320x200", "needs a size WxH from 640x360")]
    [InlineData("--ui-scale 3", "needs a scale from 0.75 to 2")]
    [InlineData("--ui-scale big", "needs a scale")]
    [InlineData("--layout-report a.jsonl", "give --scenario NAME too")]
    [InlineData("--balance --jobs 0", "at least 1")]
    [InlineData("--geometry-dump f.vgeo", "needs --bench-window")]
    [InlineData("--headless --first-frame-stamp", "cannot be combined with --headless")]
    public void BadOptions_GiveOneClearLine(string args, string expected)
    {
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// Option and value are passed separately to allow empty and blank values. /dev/null is a
    /// device, not a folder, so x.png has no parent folder there, while /tmp is a folder where a
    /// file is wanted.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "needs the path of a folder")]
    [InlineData("--data-dir", "  ", "needs the path of a folder")]
    [InlineData("--screenshot", "", "needs the path of a PNG file")]
    [InlineData("--screenshot", "/dev/null/x.png", "does not exist")]
    [InlineData("--screenshot", "/tmp", "is a folder")]
    public void Paths_that_cannot_be_used_are_refused_before_the_run(string option, string value, string expected)
    {
        Assert.False(CommandLine.TryParse([option, value], out _, out var error));
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void GoodOptions_AreRead()
    {
        // The -7 must be taken as the value of --seed despite its dash, whereas --headless after
        // --data-dir counts as a missing value in the refused cases above.
        Assert.True(CommandLine.TryParse(["--headless", "--autoplay", "--levels", "3", "--seed", "-7", "--data-dir", "/tmp/x", "--frames", "10"], out var o, out _));
        Assert.Equal((true, true, 3, -7, "/tmp/x", 10L), (o.Headless, o.Autoplay, o.Levels!.Value, o.Seed!.Value, o.DataDirectory!, o.Frames!.Value));

        Assert.True(CommandLine.TryParse(["--balance", "--seeds", "4", "--jobs", "3"], out var b, out _));
        Assert.Equal((true, 4, 3), (b.Balance, b.Seeds!.Value, b.Jobs!.Value));

        Assert.True(CommandLine.TryParse(["--scenario", "Checkpoint", "--bench-window"], out var w, out _));
        Assert.Equal((Scenario.Checkpoint, true), (w.Scenario, w.BenchWindow));

        // A height of 500 is accepted because the smallest window is 640x360; the refused 320x200
        // is below that in both directions.
        Assert.True(CommandLine.TryParse(["--scenario", "start", "--window", "1280x500", "--ui-scale", "1.5", "--layout-report", "r.jsonl"], out var l, out _));
        Assert.Equal(((1280, 500), 1.5f, "r.jsonl"), (l.Window!.Value, l.UiScale!.Value, l.LayoutReport!));

        Assert.True(CommandLine.TryParse(["--version", "--first-frame-stamp", "--bench-window", "--geometry-dump", "f.vgeo"], out var v, out _));
        Assert.Equal((true, true, "f.vgeo"), (v.Version, v.FirstFrameStamp, v.GeometryDump));
    }

    [Fact]
    public void TheExecutable_ExitsWith2OnABadOption_And0OnAHeadlessRun()
    {
        // The last entry is a typed array because collection expressions have no type of their
        // own, and new[] needs one element to infer string[] from.
        foreach (var args in new[] { ["--no-such-option"], ["--data-dir", ""], new[] { "--screenshot", "/dev/null/x.png" } })
        {
            var bad = DesktopProcess.Run(false, TimeSpan.FromSeconds(60), args);
            Assert.Equal(2, bad.ExitCode);
            Assert.Single(bad.Stderr.Trim().Split('\n'));
        }

        string data = Path.Combine(Path.GetTempPath(), "varnholt-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame limit makes the run end by itself.
            var ok = DesktopProcess.Run(false, TimeSpan.FromSeconds(60), "--headless", "--frames", "120", "--data-dir", data);
            Assert.Equal(0, ok.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, "varnholt.log")));
        }
        finally
        {
            // The folder may be missing if the run failed early, and deleting it then would throw
            // and hide the real failure.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task Without_a_display_the_window_run_says_so_in_one_line_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string data = Path.Combine(Path.GetTempPath(), "varnholt-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = DesktopProcess.StartInfo("--frames", "5", "--data-dir", data);
            // Both variables have to go, since either one can lead the window library to a
            // display.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Reading stderr starts before stdout is awaited; otherwise a child that filled the
            // stderr pipe would block while the test waited on stdout.
            var stderr = p.StandardError.ReadToEndAsync();
            await p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the run without a display did not end");
            // Exit code 1 keeps a window that failed to open apart from a bad option, which gives
            // 2.
            Assert.Equal((1, "Varnholt.Desktop: the window could not be opened (is a display available? try --headless)"),
                (p.ExitCode, (await stderr).Trim()));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}

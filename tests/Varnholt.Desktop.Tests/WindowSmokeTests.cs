/*
 * Runs the desktop game in a process of its own for a fixed number of frames and judges it from
 * outside, by its exit code, console output, screenshot and saved settings. Both tests make a
 * temporary data folder, pass it on the command line, read the results once the process has ended
 * and delete the folder in a finally block. The first checks that something was drawn and how a
 * machine without sound is reported; the second follows a window size from the settings file to
 * the picture and back.
 */
using Varnholt.Desktop.Audio;
using Varnholt.Desktop.Settings;
using Varnholt.Engine;
using Varnholt.Desktop.Tests.Support;
using Varnholt.Tests.Support;

namespace Varnholt.Desktop.Tests;

public class WindowSmokeTests
{
    [Fact]
    public void TheWindowRendersFramesAndWritesANonBlankScreenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-smoke-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "shot.png");
        // The screenshot goes into a folder that exists; the game does not create one.
        Directory.CreateDirectory(dir);
        try
        {
            var r = DesktopProcess.Run(true, TimeSpan.FromSeconds(120), "--frames", "30", "--screenshot", png, "--data-dir", dir);
            // Checked before the picture is opened, so a crashed run fails with its error output
            // and not with a missing file.
            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Stderr}");
            var image = PngImage.Load(png);
            Assert.True(image.Width >= 640 && image.Height >= 360, $"{image.Width}×{image.Height}");
            Assert.True(image.DistinctSampledColours() > 1, "the screenshot is blank");
            if (!SoundOutputProbe.MayHaveOutput())
            {
                // Without sound the console says so once, and the sound libraries say nothing.
                var console = r.Stdout + r.Stderr;
                // Assert.Single wants exactly one match, so silence fails just as a repeated
                // message does.
                Assert.Single(console.Split('\n'), l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
                Assert.DoesNotContain("ALSA", console, StringComparison.Ordinal);
                // The comparison is case-sensitive, so a plain message with "audio" in lower case
                // still passes.
                Assert.DoesNotContain("AUDIO", console, StringComparison.Ordinal);
            }
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_window_opens_at_its_saved_size_and_stamps_its_first_frame_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-smoke-" + Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        try
        {
            // The window opens before the settings are read, so their size must still reach it.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{\"windowWidth\": 1000, \"windowHeight\": 600}");
            var r = DesktopProcess.Run(true, TimeSpan.FromSeconds(120), "--frames", "5", "--first-frame-stamp", "--screenshot", png, "--data-dir", dir);

            Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Stderr}");
            var image = PngImage.Load(png);
            Assert.Equal((1000, 600), (image.Width, image.Height));
            Assert.Single(r.Stdout.Split('\n'), l => l.StartsWith("first_frame_stamp: ", StringComparison.Ordinal));
            // Read back after the process has ended, so a size lost or overwritten during the run
            // shows up here.
            var saved = new SettingsStore(dir, new Log()).Load();
            Assert.Equal((1000, 600), (saved.WindowWidth, saved.WindowHeight));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}

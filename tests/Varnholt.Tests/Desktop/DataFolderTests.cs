/*
 * Runs the real executable against data folders it cannot have and checks the exit code and the
 * single line on stderr. The instance test keeps one process alive on the folder, starts a second
 * that must be turned away, then kills the first and shows that a third run succeeds.
 */
using System.Diagnostics;
using Varnholt.Desktop;
using Varnholt.Tests.Support;

namespace Varnholt.Tests.Desktop;

/// <summary>The data folder as the executable finds it: one that cannot be made, one in use by another instance.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnholt-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, true);
    }

    [Theory]
    [InlineData("/dev/null/sub")]
    [InlineData("a file")]
    public void A_headless_run_on_a_folder_that_cannot_be_used_says_why_in_one_line_and_exits_6(string folder)
    {
        // "a file" is a marker, not a path: attribute arguments must be constants, so the path
        // inside this test's own folder is built here.
        if (folder == "a file")
        {
            Directory.CreateDirectory(_data);
            folder = Path.Combine(_data, "not-a-folder");
            File.WriteAllText(folder, "x");
        }
        var r = DesktopProcess.Run(false, TimeSpan.FromSeconds(60), "--headless", "--autoplay", "--frames", "3000", "--data-dir", folder);
        Assert.Equal(Program.ExitDataFolderUnusable, r.ExitCode);
        var line = Assert.Single(r.Stderr.Trim().Split('\n'));
        Assert.Contains("cannot be used", line);
        // .NET stack trace lines start with this text, so its absence shows that no exception was
        // dumped.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_says_it_is_in_use_and_exits_8()
    {
        // No frame limit is given, so this process goes on until it is killed below.
        using var first = Process.Start(DesktopProcess.StartInfo("--headless", "--autoplay", "--data-dir", _data))!;
        try
        {
            // The first instance holds the lock once its log is open.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(_data, "varnholt.log")) && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            var second = DesktopProcess.Run(false, TimeSpan.FromSeconds(60), "--headless", "--frames", "10", "--data-dir", _data);
            Assert.Equal(Program.ExitDataFolderInUse, second.ExitCode);
            Assert.Contains("in use by another instance", Assert.Single(second.Stderr.Trim().Split('\n')));
            Assert.False(first.HasExited, "the first instance goes on");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end; without this the lock could still be held
            // when the next run starts or Dispose deletes the folder.
            first.WaitForExit();
        }
        // Once the first one is gone, the folder is free again.
        var after = DesktopProcess.Run(false, TimeSpan.FromSeconds(60), "--headless", "--frames", "10", "--data-dir", _data);
        Assert.Equal(0, after.ExitCode);
    }
}

using Varnholt.Tests.Support;

namespace Varnholt.Desktop.Tests;

/// <summary>A window on a data folder that cannot be used: the game is played all the same, and says it does not save.</summary>
public sealed class WindowDataFolderTests
{
    [Fact]
    public void A_window_on_a_folder_that_cannot_be_used_plays_without_saving()
    {
        var r = DesktopProcess.Run(true, TimeSpan.FromSeconds(120), "--scenario", "midwave", "--frames", "20", "--data-dir", "/dev/null/sub");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("playing without saving", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }
}

/*
 * Checks what CrashReport.Write leaves behind when the program dies: a file in the data folder, or
 * the whole report on the error writer if that folder cannot be used. Each test gets its own path
 * in _folder, which is not created up front. One test lets a folder appear there, and the other
 * puts a plain file in its place.
 */
using Varnholt.Desktop;
using Varnholt.Engine;

namespace Varnholt.Tests.Desktop;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnholt-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Really throws, because an exception that is only constructed has no stack trace, and the
    /// report is expected to name this method.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the wave machine lost its level");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void A_report_holds_the_version_the_stack_and_the_last_log_lines_and_says_where_it_is()
    {
        using var world = new World(new WorldOptions { Headless = true, DataDirectory = _folder });
        for (int i = 0; i < CrashReport.LogLines + 10; i++)
            world.Log.Info($"<b>line {i}</b>");
        var errors = new StringWriter();

        string? path = CrashReport.Write(Thrown(), errors, _folder, world, new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        Assert.Equal(Path.Combine(_folder, "crash-20260304-050607.txt"), path);
        Assert.Contains(path!, errors.ToString());
        string text = File.ReadAllText(path!);
        Assert.Contains(VersionInfo.Text, text);
        Assert.Contains("the wave machine lost its level", text);
        Assert.Contains(nameof(Thrown), text);
        // The last lines only, markup removed.
        Assert.Contains("line " + (CrashReport.LogLines + 9), text);
        Assert.DoesNotContain("line 9\n", text.Replace("\r", ""));
        Assert.DoesNotContain("<b>", text);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_prints_the_report_instead()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var errors = new StringWriter();
            Assert.Null(CrashReport.Write(Thrown(), errors, _folder));
            Assert.Contains("could not be written", errors.ToString());
            Assert.Contains("the wave machine lost its level", errors.ToString());
        }
        finally
        {
            // Dispose looks only for a directory, so the file has to be deleted here.
            File.Delete(_folder);
        }
    }
}

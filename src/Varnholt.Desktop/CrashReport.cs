using System.Globalization;
using System.Text;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>
/// What an unhandled exception leaves behind: a text file in the data folder with the version, the exception and its
/// stack, and the last lines of the log, so a player can send it and a developer can read what led up to it. The path
/// is printed on standard error.
/// </summary>
public static class CrashReport
{
    public const int LogLines = 60;

    private static World? s_world;
    private static string? s_folder;
    private static int s_installed;

    /// <summary>Writes a report for any exception nothing caught; the latest world's log and data folder go into it.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 0)
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception, Console.Error);
    }

    /// <summary>The world whose log and data folder a report uses from now on.</summary>
    public static void Watch(World world)
    {
        s_world = world;
        s_folder = world.Application.DataPath;
    }

    /// <summary>Writes the report; returns its path, or null when even that failed (then the report goes to <paramref name="errors"/>).</summary>
    public static string? Write(Exception? exception, TextWriter errors, string? folder = null, World? world = null, DateTime? now = null)
    {
        world ??= s_world;
        folder ??= s_folder ?? AppEnvironment.DefaultDataPath();
        var at = now ?? DateTime.UtcNow;
        string text = Compose(exception, world, at);
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "crash-" + at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
            File.WriteAllText(path, text);
            errors.WriteLine($"Varnholt.Desktop: the game stopped on an unexpected error; a crash report is at {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Varnholt.Desktop: the game stopped on an unexpected error, and the crash report could not be written to {folder} ({e.Message}):");
            errors.WriteLine(text);
            return null;
        }
    }

    internal static string Compose(Exception? exception, World? world, DateTime at)
    {
        var b = new StringBuilder();
        b.Append("Varnholt Arena ").AppendLine(VersionInfo.Text);
        b.Append("Time (UTC): ").AppendLine(at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        b.Append("Runtime: ").Append(System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription)
            .Append(", ").AppendLine(System.Runtime.InteropServices.RuntimeInformation.OSDescription);
        b.AppendLine();
        b.AppendLine(exception?.ToString() ?? "(no exception object)");
        b.AppendLine();
        if (world is null)
        {
            b.AppendLine("No log lines: the game had not started.");
            return b.ToString();
        }
        var recent = world.Log.Recent;
        int first = Math.Max(0, recent.Count - LogLines);
        b.Append("Last ").Append(recent.Count - first).AppendLine(" log lines:");
        for (int i = first; i < recent.Count; i++)
        {
            var line = recent[i];
            b.AppendLine(LogLineText.Plain(line));
        }
        return b.ToString();
    }
}

using System.Diagnostics;

namespace Varnholt.Tests.Support;

/// <summary>
/// Runs the built desktop executable, under a virtual screen when there is no display. With VARNHOLT_DESKTOP set to a
/// native executable (the player build), the tests that start the executable run against that instead.
/// </summary>
public static class DesktopProcess
{
    public const string ExecutableVariable = "VARNHOLT_DESKTOP";

    public static string DesktopDll
    {
        get
        {
            if (Environment.GetEnvironmentVariable(ExecutableVariable) is { Length: > 0 } native)
                return File.Exists(native) ? Path.GetFullPath(native) : throw new FileNotFoundException($"{ExecutableVariable} names no file", native);
            // The test assembly sits in tests/Varnholt.Tests/bin/<Configuration>/net10.0/.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            string tfm = dir.Name;
            string configuration = dir.Parent!.Name;
            var root = dir.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            string dll = Path.Combine(root, "src", "Varnholt.Desktop", "bin", configuration, tfm, "Varnholt.Desktop.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException("the desktop executable was not built", dll);
            return dll;
        }
    }

    /// <summary>How to start the executable without a window and without waiting for it, with its output read.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        string dll = DesktopDll;
        bool hosted = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(hosted ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (hosted)
            psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return psi;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(bool needsWindow, TimeSpan timeout, params string[] args) => Run(DesktopDll, needsWindow, timeout, (1280, 720), args);

    /// <summary>Runs the executable; a virtual screen, where one is needed, is <paramref name="screen"/> pixels.</summary>
    public static Result Run(bool needsWindow, TimeSpan timeout, (int Width, int Height) screen, params string[] args) =>
        Run(DesktopDll, needsWindow, timeout, screen, args);

    /// <summary>Runs a copy of the executable (its own Resources beside it) without a window.</summary>
    public static Result Run(string dll, TimeSpan timeout, params string[] args) => Run(dll, needsWindow: false, timeout, (1280, 720), args);

    private static Result Run(string dll, bool needsWindow, TimeSpan timeout, (int Width, int Height) screen, string[] args)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // An assembly runs through the dotnet host; a native executable runs by itself.
        bool hosted = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        if (needsWindow && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("a window test needs a display or xvfb-run (apt-get install xvfb xauth)");
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen.Width}x{screen.Height}x24");
            psi.ArgumentList.Add(hosted ? "dotnet" : dll);
        }
        else
        {
            psi.FileName = hosted ? "dotnet" : dll;
        }
        if (hosted)
            psi.ArgumentList.Add(dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop executable did not finish within {timeout}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

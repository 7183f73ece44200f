using System.Diagnostics;

namespace Varnholt.Tests.Reliability;

/// <summary>
/// A data folder that can be made to refuse writes: on a small tmpfs of its own that is filled up ("full"), or made
/// read-only (a read-only remount of that tmpfs; without mounts, chmod for a normal user or the immutable attribute for
/// root, whom permissions do not stop). Mounting needs root and a machine that allows it; where it does not (or when
/// <see cref="NoMountVariable"/> is "1"), a full disk is only to be had by the kernel failing the writes of a process
/// under strace (the game never writes through a path that was there before, so /dev/full cannot be linked in):
/// <see cref="IsMounted"/> tells the test which it has.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ScratchDisk : IDisposable
{
    private readonly bool _mounted;
    private bool _immutable;
    private bool _readOnlyMode;

    private ScratchDisk(string dir, bool mounted)
    {
        Dir = dir;
        _mounted = mounted;
    }

    public string Dir { get; }

    /// <summary>The folder is a tmpfs of its own, which can be filled.</summary>
    public bool IsMounted => _mounted;

    /// <summary>What <see cref="Break"/> does on this machine, for the test's output.</summary>
    public string How { get; private set; } = "";

    public const string NoMountVariable = "VARNHOLT_NO_MOUNT";

    public static ScratchDisk Create(int sizeKb = 256)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        bool mounted = IsRoot && Environment.GetEnvironmentVariable(NoMountVariable) != "1"
            && Run("mount", "-t", "tmpfs", "-o", $"size={sizeKb}k", "tmpfs", dir);
        return new ScratchDisk(dir, mounted);
    }

    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Makes every further save into the folder fail: "full" fills it, "read-only" locks it.</summary>
    public void Break(string kind)
    {
        if (kind != "full")
        {
            MakeReadOnly();
            return;
        }
        if (!_mounted)
            throw new InvalidOperationException("only a tmpfs of its own can be filled");
        Fill();
        How = "a tmpfs filled to the last byte";
    }

    private void Fill()
    {
        var chunk = new byte[64 * 1024];
        using var filler = new FileStream(Path.Combine(Dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough);
        try
        {
            while (true)
                filler.Write(chunk);
        }
        catch (IOException)
        {
            // Full. Top off what a whole chunk no longer fitted into.
        }
        try
        {
            while (true)
                filler.Write(chunk, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    private void MakeReadOnly()
    {
        _readOnlyMode = true;
        if (_mounted && Run("mount", "-o", "remount,ro", Dir))
        {
            How = "a tmpfs remounted read-only";
            return;
        }
        if (IsRoot && Run("chattr", "+i", Dir))
        {
            _immutable = true;
            How = "a folder marked immutable";
            return;
        }
        File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        How = "a folder without write permission";
    }

    public void Dispose()
    {
        if (_immutable)
            Run("chattr", "-i", Dir);
        if (_mounted)
        {
            Run("umount", "-l", Dir);
        }
        else if (_readOnlyMode && !_immutable)
        {
            File.SetUnixFileMode(Dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A left-over temporary folder is harmless.
        }
    }

    internal static bool Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

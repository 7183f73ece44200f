namespace Varnholt.Desktop;

/// <summary>
/// The data folder made ready for one run: created if missing, and locked for the life of the process through
/// "varnholt.lock", so that a second instance on the same folder stops instead of racing the first one's saves and
/// statistics. The lock is the system's own file lock, released when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "varnholt.lock";

    // The system's "would block": another process holds the lock.
    private const int LockHeldError = 11;

    private readonly FileStream? _lock;

    private DataFolderLock(FileStream? held, string? problem, bool inUse)
    {
        _lock = held;
        Problem = problem;
        InUse = inUse;
    }

    /// <summary>Why the folder cannot be used, or null when it can.</summary>
    public string? Problem { get; }

    /// <summary>Another instance of the game holds the folder.</summary>
    public bool InUse { get; }

    public static DataFolderLock Acquire(string folder)
    {
        try
        {
            if (File.Exists(folder))
                return new(null, "it is a file, not a folder", false);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(null, WhyNotCreated(folder, e), false);
        }
        string path = Path.Combine(folder, FileName);
        try
        {
            if (Directory.Exists(path))
                return new(null, $"{FileName} there is a folder", false);
            // FileShare.None takes the system's exclusive lock on the file.
            return new(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0), null, false);
        }
        catch (IOException e) when (e.HResult == LockHeldError)
        {
            return new(null, "another instance of the game is using it", true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, Core.Save.SaveFileStore.ShortReason(e), false);
        }
    }

    public void Dispose() => _lock?.Dispose();

    // The system only says that a part of the path was not found; the part that is in the way says more.
    private static string WhyNotCreated(string folder, Exception e)
    {
        for (string? up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
                return $"it cannot be made: {up} is not a folder";
            if (Directory.Exists(up))
                break;
        }
        return "it cannot be made: " + Core.Save.SaveFileStore.ShortReason(e);
    }
}

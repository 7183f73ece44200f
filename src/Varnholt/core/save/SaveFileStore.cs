using System.Diagnostics.CodeAnalysis;

namespace Varnholt.Core.Save;

/// <summary>Where a loaded save came from.</summary>
public enum SaveSource
{
    None,
    SaveFile,
    Backup,
}

/// <summary>Outcome of <see cref="SaveFileStore.Load"/>: nothing usable, or an image and its source.</summary>
public sealed record SaveLoadResult
{
    public static readonly SaveLoadResult None = new(null, SaveSource.None);

    private SaveLoadResult(SaveImage? image, SaveSource source)
    {
        Image = image;
        Source = source;
    }

    public SaveImage? Image { get; }

    public SaveSource Source { get; }

    [MemberNotNullWhen(true, nameof(Image))]
    public bool IsLoaded => Image is not null;

    public static SaveLoadResult Loaded(SaveImage image, SaveSource source)
    {
        ArgumentNullException.ThrowIfNull(image);
        return new SaveLoadResult(image, source);
    }
}

/// <summary>
/// Owns save.alf and its companions. Saves go through a flushed temporary file and an atomic
/// rename, so a crash at any point leaves either a readable save.alf or (between the two
/// renames) no save.alf and a readable save.alf.bak.
/// </summary>
public sealed class SaveFileStore
{
    private readonly Action<string> _log;

    public SaveFileStore(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        SavePath = Path.GetFullPath(path);
        TempPath = SavePath + ".tmp";
        BackupPath = SavePath + ".bak";
        CorruptPath = SavePath + ".corrupt";
        _log = log;
    }

    public string SavePath { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    public string CorruptPath { get; }

    public bool Exists => File.Exists(SavePath);

    public bool TrySave(SaveImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var movedToBackup = false;
        try
        {
            using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                NrbfSaveWriter.Write(temp, image);
                temp.Flush(flushToDisk: true);
            }

            // Only a save that still reads is worth keeping; a bad one is simply replaced below.
            if (TryReadFile(SavePath, out _, out _, out _))
            {
                File.Move(SavePath, BackupPath, overwrite: true);
                movedToBackup = true;
            }
            File.Move(TempPath, SavePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Could not save game to {SavePath}: {OneLine(e.Message)}");
            if (movedToBackup)
            {
                TryRun(() => File.Move(BackupPath, SavePath, overwrite: false));
            }
            TryRun(() => File.Delete(TempPath));
            return false;
        }
    }

    public SaveLoadResult Load()
    {
        if (File.Exists(SavePath))
        {
            if (TryReadFile(SavePath, out var image, out _, out var reason))
            {
                return SaveLoadResult.Loaded(image, SaveSource.SaveFile);
            }
            MoveAsideCorrupt(reason);
        }

        if (!File.Exists(BackupPath))
        {
            return SaveLoadResult.None;
        }
        if (!TryReadFile(BackupPath, out var backup, out var bytes, out var backupReason))
        {
            _log($"Backup save file {BackupPath} is unusable too: {backupReason}");
            return SaveLoadResult.None;
        }

        _log($"Using backup save file {BackupPath}.");
        RestoreFromBackup(bytes);
        return SaveLoadResult.Loaded(backup, SaveSource.Backup);
    }

    private void MoveAsideCorrupt(string reason)
    {
        try
        {
            File.Move(SavePath, CorruptPath, overwrite: true);
            _log($"Save file {SavePath} is corrupt: {reason}; moved aside to {CorruptPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Save file {SavePath} is corrupt: {reason}; could not move it aside to {CorruptPath}: {OneLine(e.Message)}");
        }
    }

    // Written through the temporary file like a normal save, so the backup is never lost to a
    // half-copied save.alf.
    private void RestoreFromBackup(byte[] bytes)
    {
        try
        {
            using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temp.Write(bytes);
                temp.Flush(flushToDisk: true);
            }
            File.Move(TempPath, SavePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Could not restore {SavePath} from its backup: {OneLine(e.Message)}");
            TryRun(() => File.Delete(TempPath));
        }
    }

    private static bool TryReadFile(string path, [NotNullWhen(true)] out SaveImage? image, out byte[] bytes, out string reason)
    {
        image = null;
        bytes = [];
        try
        {
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (file.Length > NrbfSaveReader.MaxSaveSize)
                {
                    reason = $"it is {file.Length} bytes, more than the {NrbfSaveReader.MaxSaveSize} byte limit";
                    return false;
                }
                bytes = new byte[file.Length];
                file.ReadExactly(bytes);
            }
            image = NrbfSaveReader.Read(new MemoryStream(bytes, writable: false));
            reason = "";
            return true;
        }
        catch (FileNotFoundException)
        {
            reason = "it does not exist";
            return false;
        }
        catch (Exception e) when (e is SaveCorruptException or IOException or UnauthorizedAccessException)
        {
            reason = OneLine(e.Message);
            return false;
        }
    }

    private static void TryRun(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort clean-up; the caller has already reported the real failure.
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

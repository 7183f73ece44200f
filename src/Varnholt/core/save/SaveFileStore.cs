using System.Diagnostics.CodeAnalysis;
using Varnholt.Engine;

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

    public static SaveLoadResult Loaded(SaveImage image, SaveSource source) => new(image, source);
}

/// <summary>
/// Owns save.alf and its companions. Saves go through a flushed temporary file and an atomic
/// rename, so a crash at any point leaves either a readable save.alf or (between the two
/// renames) no save.alf and a readable save.alf.bak.
/// </summary>
public sealed class SaveFileStore
{
    private readonly Action<string> _log;

    // A save is serialised into this reused buffer and written from it; the bytes last saved are kept so that the next
    // save recognises its own file without decoding it again. The temporary file and the save are written and read back
    // through direct file calls. Saves at every wave's end then allocate nothing.
    private readonly MemoryStream _encoded = new(1024);
    private readonly BinaryWriter _writer;
    private byte[] _saved = new byte[1024];
    private int _savedLength = -1;
    private byte[] _onDisk = new byte[1024];
    private readonly DirectFile _temp;
    private readonly DirectFile _save;

    public SaveFileStore(string path, Action<string> log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        SavePath = Path.GetFullPath(path);
        TempPath = SavePath + ".tmp";
        BackupPath = SavePath + ".bak";
        CorruptPath = SavePath + ".corrupt";
        _log = log;
        _writer = new BinaryWriter(_encoded, NrbfSaveWriter.StringEncoding, leaveOpen: true);
        _temp = new DirectFile(TempPath);
        _save = new DirectFile(SavePath);
    }

    public string SavePath { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    public string CorruptPath { get; }

    public bool Exists => File.Exists(SavePath);

    public bool TrySave(in SaveImage image)
    {
        var movedToBackup = false;
        try
        {
            var bytes = Encode(image);
            _temp.Write(bytes, flushToDisk: true);

            // Only a save that still reads is worth keeping; a bad one is simply replaced below.
            bool keepOld = OldSaveReads();
            _savedLength = -1;
            if (keepOld)
            {
                File.Move(SavePath, BackupPath, overwrite: true);
                movedToBackup = true;
            }
            File.Move(TempPath, SavePath, overwrite: true);
            Remember(bytes);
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
            DurableFile.Replace(SavePath, TempPath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Could not restore {SavePath} from its backup: {OneLine(e.Message)}");
        }
    }

    private ReadOnlySpan<byte> Encode(in SaveImage image)
    {
        _encoded.SetLength(0);
        NrbfSaveWriter.Write(_writer, image);
        return _encoded.GetBuffer().AsSpan(0, (int)_encoded.Length);
    }

    private void Remember(ReadOnlySpan<byte> bytes)
    {
        if (_saved.Length < bytes.Length)
            _saved = new byte[bytes.Length];
        bytes.CopyTo(_saved);
        _savedLength = bytes.Length;
    }

    // The file this store wrote last is known to read (the writer's output always does); anything else is decoded.
    private bool OldSaveReads()
    {
        if (!File.Exists(SavePath))
            return false;
        if (_savedLength > 0 && _save.Holds(_saved.AsSpan(0, _savedLength), ref _onDisk))
            return true;
        return TryReadFile(SavePath, out _, out _, out _);
    }

    private static bool TryReadFile(string path, out SaveImage image, out byte[] bytes, out string reason)
    {
        image = default;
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

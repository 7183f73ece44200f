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
/// Owns save.alf and its companions. A save first copies the good save there as save.alf.bak, then writes the new one
/// to save.alf.tmp, flushes it to the disk and renames it over save.alf, so save.alf exists at every instant: a crash
/// leaves the old save or the new one, never a torn one and never none. A missing save.alf therefore means a new game.
/// A save.alf that decodes to nonsense is moved aside as save.alf.corrupt and the backup is put in its place; one that
/// cannot be read (permissions, a pipe or a folder in its place) is left where it is, and this store then writes no
/// save over it.
/// </summary>
public sealed class SaveFileStore
{
    private readonly Action<string> _log;
    private readonly Action<string> _notice;

    // A save is serialised into this reused buffer; the bytes last saved are kept so that the next save recognises its
    // own file without decoding it again.
    private readonly MemoryStream _encoded = new(1024);
    private readonly BinaryWriter _writer;
    private byte[] _saved = [];

    /// <summary>Why saves are held back, or null while they are written.</summary>
    private string? _holdReason;
    private bool _backupFailing;

    public SaveFileStore(string path, Action<string> log, Action<string>? notice = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        SavePath = Path.GetFullPath(path);
        TempPath = SavePath + ".tmp";
        BackupPath = SavePath + ".bak";
        CorruptPath = SavePath + ".corrupt";
        _log = log;
        _notice = notice ?? (static _ => { });
        _writer = new BinaryWriter(_encoded, NrbfSaveWriter.StringEncoding, leaveOpen: true);
    }

    public string SavePath { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    public string CorruptPath { get; }

    public bool Exists => File.Exists(SavePath);

    /// <summary>The short reason of the last failed save ("no space left on device"), or null after a good one.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>Keeps every later save from being written, for <paramref name="reason"/> (the data folder cannot be used).</summary>
    public void HoldSaves(string reason) => _holdReason = reason;

    public bool TrySave(in SaveImage image)
    {
        if (_holdReason is not null)
            return Failed($"Could not save game to {SavePath}: {_holdReason}", _holdReason);
        try
        {
            var bytes = Encode(image);
            // Only a save that still reads is worth keeping; a bad one is simply replaced below.
            if (OldSaveReads())
                KeepBackup();
            DurableFile.WriteNew(TempPath, bytes);
            File.Move(TempPath, SavePath, overwrite: true);
            Remember(bytes);
            LastFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryRun(() => File.Delete(TempPath));
            return Failed($"Could not save game to {SavePath}: {DataFile.OneLine(e.Message)}", ShortReason(e));
        }
    }

    // A backup that cannot be written costs the safety net, not the save: save.alf is replaced whole either way.
    private void KeepBackup()
    {
        try
        {
            // An empty entry may be a pipe, which a copy would write into; a link to nothing would be followed.
            if (DataFile.NotOpenable(BackupPath) is not null && !Directory.Exists(BackupPath))
                File.Delete(BackupPath);
            File.Copy(SavePath, BackupPath, overwrite: true);
            _backupFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_backupFailing)
                _log($"Could not keep the previous save as {BackupPath}: {DataFile.OneLine(e.Message)}; saving goes on without it");
            _backupFailing = true;
        }
    }

    private bool Failed(string logLine, string reason)
    {
        _log(logLine);
        LastFailure = reason;
        return false;
    }

    public SaveLoadResult Load()
    {
        var read = DataFile.Read(SavePath, NrbfSaveReader.MaxSaveSize);
        string problem = "";
        switch (read.Status)
        {
            case DataFileStatus.Missing:
                // Saves never leave save.alf missing, so a player who deleted it asked for a new game.
                if (File.Exists(BackupPath))
                    _log($"No save file at {SavePath}: a new game starts; {BackupPath} is left as it is.");
                return SaveLoadResult.None;
            case DataFileStatus.Read when Decode(read.Bytes, out var image, out problem):
                return SaveLoadResult.Loaded(image, SaveSource.SaveFile);
            case DataFileStatus.Read or DataFileStatus.TooLarge:
                problem = read.Status == DataFileStatus.TooLarge ? read.Problem : problem;
                if (!MoveAsideCorrupt(problem))
                    return LoadBackup();
                var restored = LoadBackup();
                _notice(restored.IsLoaded
                    ? $"Save restored from the backup: the save could not be used ({problem}) and was kept as {Path.GetFileName(CorruptPath)}"
                    : $"The save could not be used ({problem}); it was kept as {Path.GetFileName(CorruptPath)} and a new game starts");
                return restored;
            default:
                // Not ours to judge: a file the system will not let us read, or something that is not a file.
                LeaveAlone(read.Problem);
                return LoadBackup();
        }
    }

    private SaveLoadResult LoadBackup()
    {
        var read = DataFile.Read(BackupPath, NrbfSaveReader.MaxSaveSize);
        if (read.Status == DataFileStatus.Missing)
            return SaveLoadResult.None;
        SaveImage backup = default;
        string problem = read.Problem;
        if (!read.IsRead || !Decode(read.Bytes, out backup, out problem))
        {
            _log($"Backup save file {BackupPath} is unusable too: {problem}");
            return SaveLoadResult.None;
        }

        _log($"Using backup save file {BackupPath}.");
        if (_holdReason is null)
            RestoreFromBackup(read.Bytes);
        return SaveLoadResult.Loaded(backup, SaveSource.Backup);
    }

    private bool MoveAsideCorrupt(string reason)
    {
        try
        {
            File.Move(SavePath, CorruptPath, overwrite: true);
            _log($"Save file {SavePath} is corrupt: {reason}; moved aside to {CorruptPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Save file {SavePath} is corrupt: {reason}; could not move it aside to {CorruptPath}: {DataFile.OneLine(e.Message)}");
            LeaveAlone(reason);
            return false;
        }
    }

    private void LeaveAlone(string reason)
    {
        string hold = $"{Path.GetFileName(SavePath)} {Unqualified(reason)}; it is left as it is";
        // Each reader of a starting scene loads again; once said is enough.
        if (hold == _holdReason)
            return;
        _holdReason = hold;
        _log($"Save file {SavePath} is unreadable: {reason}; it is left where it is and this run saves nothing over it");
        _notice($"Playing without saving: {_holdReason}");
    }

    // Written through the temporary file like a normal save, so the backup is never lost to a half-copied save.alf.
    private void RestoreFromBackup(byte[] bytes)
    {
        try
        {
            DurableFile.Replace(SavePath, TempPath, bytes);
            Remember(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Could not restore {SavePath} from its backup: {DataFile.OneLine(e.Message)}");
        }
    }

    private static bool Decode(byte[] bytes, out SaveImage image, out string problem)
    {
        try
        {
            image = NrbfSaveReader.Read(new MemoryStream(bytes, writable: false));
        }
        catch (SaveCorruptException e)
        {
            image = default;
            problem = DataFile.OneLine(e.Message);
            return false;
        }
        problem = SaveImageCheck.Problem(image) ?? "";
        return problem.Length == 0;
    }

    private ReadOnlySpan<byte> Encode(in SaveImage image)
    {
        _encoded.SetLength(0);
        NrbfSaveWriter.Write(_writer, image);
        return _encoded.GetBuffer().AsSpan(0, (int)_encoded.Length);
    }

    private void Remember(ReadOnlySpan<byte> bytes) => _saved = bytes.ToArray();

    // The file this store wrote last is known to read (the writer's output always does); anything else is decoded.
    private bool OldSaveReads()
    {
        var read = DataFile.Read(SavePath, NrbfSaveReader.MaxSaveSize);
        if (!read.IsRead)
            return false;
        return read.Bytes.AsSpan().SequenceEqual(_saved) || Decode(read.Bytes, out _, out _);
    }

    /// <summary>The system's reason in a few words, for the player: "no space left on device".</summary>
    public static string ShortReason(Exception e) => DataFile.ShortReason(e);

    private static string Unqualified(string reason) => reason.StartsWith("it ", StringComparison.Ordinal) ? reason[3..] : reason;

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
}

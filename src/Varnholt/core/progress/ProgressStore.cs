using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Varnholt.Engine;

namespace Varnholt.Core.Progress;

/// <summary>
/// Reads and writes progress.json in the data folder: one per world, read once on first use and written through a
/// flushed temporary file renamed over the old one. A missing file is no progress; a file that cannot be read as
/// progress is logged and kept aside as progress.json.corrupt; anything but a regular file in its place (a pipe, a
/// folder) is reported and left alone, and not written over. Nothing here throws on a bad disk: a failed write is
/// logged and the game goes on with what it holds. While the game plays without saving, nothing is written.
/// </summary>
public sealed class ProgressStore
{
    public const string FileName = "progress.json";

    // A real progress file is a few hundred bytes; anything far bigger is not ours.
    private const long MaxFileBytes = 256 * 1024;

    private static readonly ConditionalWeakTable<World, ProgressStore> s_stores = new();

    private readonly string _folder;
    private readonly Log _log;
    private readonly string _tempPath;
    // The file is written at every wave's end: the encoder and its buffer are kept from one write to the next.
    private readonly ArrayBufferWriter<byte> _buffer = new(2048);
    private readonly Utf8JsonWriter _writer;
    private PlayerProgress? _progress;
    private bool _keepOff;
    private bool _folderMade;

    public ProgressStore(string dataFolder, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        _folder = dataFolder;
        _log = log;
        FilePath = Path.Combine(dataFolder, FileName);
        _tempPath = FilePath + ".tmp";
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>The store of <paramref name="world"/>'s data folder, the same one for the world's whole life.</summary>
    public static ProgressStore For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return s_stores.GetValue(world, static w => new ProgressStore(w.Application.DataPath, w.Log) { _keepOff = w.Application.WithoutSaving is not null });
    }

    public string FilePath { get; }

    public string CorruptPath => FilePath + ".corrupt";

    /// <summary>The progress, read from the file the first time it is asked for.</summary>
    public PlayerProgress Progress => _progress ??= Load();

    /// <summary>Writes <see cref="Progress"/>; false (after logging) when it could not be written.</summary>
    public bool Save()
    {
        var progress = Progress;
        if (_keepOff)
            return false;
        try
        {
            if (!_folderMade)
            {
                Directory.CreateDirectory(_folder);
                _folderMade = true;
            }
            _buffer.ResetWrittenCount();
            _writer.Reset();
            JsonSerializer.Serialize(_writer, progress, ProgressJsonContext.Default.PlayerProgress);
            DurableFile.Replace(FilePath, _tempPath, _buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Progress could not be saved to {FilePath}: {OneLine(e.Message)}");
            return false;
        }
    }

    /// <summary>Forgets everything (a new game) and writes the empty progress.</summary>
    public void Reset()
    {
        _progress = new PlayerProgress();
        Save();
    }

    private PlayerProgress Load()
    {
        var file = DataFile.Read(FilePath, MaxFileBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing:
                return new PlayerProgress();
            case DataFileStatus.TooLarge:
                return SetAside(file.Problem);
            case DataFileStatus.NotRegular or DataFileStatus.Unreadable:
                // Unreadable is not proof of corruption: leave it alone, and do not write over it either.
                _keepOff = true;
                _log.Warning($"{FileName} could not be read ({file.Problem}); hints and the level's tally start afresh and are not kept this time.");
                return new PlayerProgress();
        }
        byte[] bytes = file.Bytes;
        PlayerProgress? read;
        try
        {
            read = JsonSerializer.Deserialize(bytes, ProgressJsonContext.Default.PlayerProgress);
        }
        catch (JsonException e)
        {
            return SetAside("it is not valid progress: " + OneLine(e.Message));
        }
        if (read is null)
            return SetAside("it holds no progress object");
        if (read.Problem() is { } problem)
            return SetAside(problem);
        return read;
    }

    private PlayerProgress SetAside(string reason)
    {
        try
        {
            File.Move(FilePath, CorruptPath, overwrite: true);
            _log.Error($"{FileName} is unusable ({reason}); kept aside as {FileName}.corrupt. Hints and the level's tally start afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            _log.Error($"{FileName} is unusable ({reason}) and could not be kept aside ({OneLine(e.Message)}); it is left as it is.");
        }
        return new PlayerProgress();
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

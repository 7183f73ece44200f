using System.Buffers;
using System.Text.Json;

namespace Varnholt.Engine.Services.Local;

/// <summary>
/// Appends events to a JSON-lines file: one object per line, each with its UTC timestamp ("ts") and kind ("event").
/// The file is kept open for appending and each line goes out in one write, so a crash leaves at worst a missing line,
/// never half of one mixed into the next. When a line would take the file past <see cref="RotateBytes"/>, the file is
/// renamed to "{name}.prev" (one previous file is kept) and a new one begun. A file that cannot be written drops the
/// event with one warning per run of failures; the game goes on.
/// </summary>
public sealed class AnalyticsEventWriter : IDisposable
{
    /// <summary>Size at which the file is rotated.</summary>
    public const long RotateBytes = 1024 * 1024;

    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private readonly long _rotateBytes;
    private FileStream? _file;
    private bool _failing;
    private bool _disposed;

    /// <summary>
    /// A writer for <paramref name="path"/>; nothing is opened until the first line. <paramref name="clock"/> stamps
    /// the lines (the system clock when null).
    /// </summary>
    public AnalyticsEventWriter(string path, Log log, TimeProvider? clock = null, long rotateBytes = RotateBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateBytes, 1);
        FilePath = path;
        PreviousPath = path + ".prev";
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _rotateBytes = rotateBytes;
        _json = new Utf8JsonWriter(_buffer);
    }

    /// <summary>The file the lines are appended to.</summary>
    public string FilePath { get; }

    /// <summary>The file as it was before the last rotation.</summary>
    public string PreviousPath { get; }

    /// <summary>Lines written to the file so far.</summary>
    public int WrittenCount { get; private set; }

    /// <summary>Starts a line of kind <paramref name="eventName"/>; add fields to the returned writer, then call <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin(string eventName)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString("ts", _clock.GetUtcNow());
        _json.WriteString("event", eventName);
        return _json;
    }

    /// <summary>Finishes the line begun by <see cref="Begin"/> and appends it to the file.</summary>
    public void End()
    {
        _json.WriteEndObject();
        _json.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
        if (_disposed)
            return;
        try
        {
            var file = _file ??= Open();
            if (file.Length > 0 && file.Length + _buffer.WrittenCount > _rotateBytes)
                file = Rotate();
            file.Write(_buffer.WrittenSpan);
            WrittenCount++;
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
                _log.Warning($"Analytics: {FilePath} cannot be written ({DataFile.OneLine(ex.Message)}); events are dropped until it can");
            _failing = true;
            // Opened afresh for the next event, which may find the disk writable again.
            CloseFile();
        }
    }

    /// <summary>Closes the file; lines ended afterwards are dropped.</summary>
    public void Dispose()
    {
        _disposed = true;
        CloseFile();
        _json.Dispose();
    }

    private FileStream Open()
    {
        if (Path.GetDirectoryName(FilePath) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        // An empty entry holds no events; it may be a pipe, which would block an open, so it is replaced.
        if (DataFile.NotOpenable(FilePath) is { } problem)
        {
            if (Directory.Exists(FilePath))
                throw new IOException($"{FilePath}: {problem}");
            File.Delete(FilePath);
        }
        // Unbuffered: each line is one write of its own.
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private FileStream Rotate()
    {
        CloseFile();
        File.Move(FilePath, PreviousPath, overwrite: true);
        return _file = Open();
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
    }
}

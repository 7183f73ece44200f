using System.Buffers;
using System.Text.Json;

namespace Varnholt.Engine.Services.Local;

/// <summary>
/// Appends events to a JSON-lines file: one object per line, each with its UTC timestamp ("ts") and kind ("event").
/// A line is written with one call, so a crash leaves at worst a missing line, never half of one mixed into the next.
/// A file that cannot be written drops the event with one warning per run of failures; the game goes on.
/// </summary>
public sealed class AnalyticsEventWriter
{
    private readonly Log _log;
    private readonly DirectFile _file;
    private readonly TimeProvider _clock;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly Utf8JsonWriter _json;
    private bool _failing;

    public AnalyticsEventWriter(string path, Log log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = path;
        _file = new DirectFile(path);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _json = new Utf8JsonWriter(_buffer);
    }

    public string FilePath { get; }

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
        try
        {
            try
            {
                _file.Append(_buffer.WrittenSpan);
            }
            catch (DirectoryNotFoundException) when (Path.GetDirectoryName(FilePath) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
                _file.Append(_buffer.WrittenSpan);
            }
            WrittenCount++;
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
                _log.Warning($"Analytics: {FilePath} cannot be written ({ex.Message}); events are dropped until it can");
            _failing = true;
        }
    }
}

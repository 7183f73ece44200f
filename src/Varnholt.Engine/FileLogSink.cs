using System.Text;

namespace Varnholt.Engine;

/// <summary>
/// Writes log lines, without markup, to "varnholt.log" in the data folder; the previous run's file is kept as
/// "varnholt.log.prev".
/// </summary>
public sealed class FileLogSink : ILogSink
{
    public const string FileName = "varnholt.log";

    private StreamWriter? _writer;

    private FileLogSink(StreamWriter? writer) => _writer = writer;

    public string? Path { get; private init; }

    public static FileLogSink Open(AppEnvironment app, Log log)
    {
        string path = System.IO.Path.Combine(app.DataPath, FileName);
        try
        {
            app.EnsureDataFolder();
            if (File.Exists(path))
                File.Move(path, path + ".prev", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            return new FileLogSink(writer) { Path = path };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Log file {path} could not be opened: {ex.Message}");
            return new FileLogSink(null) { Path = path };
        }
    }

    public void Write(in LogLine line)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine(LogLineText.Plain(line));
        }
        catch (IOException)
        {
            // Disk full: stop writing the log rather than failing every line.
            _writer.Dispose();
            _writer = null;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
    }
}

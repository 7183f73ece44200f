using System.Text;

namespace Varnholt.Engine;

/// <summary>
/// Writes log lines, without markup, to "varnholt.log" in the data folder; the previous run's file is kept as
/// "varnholt.log.prev". The first failure to write (a full disk) closes the file and says so in one line on standard
/// error; the game goes on and the log keeps its other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "varnholt.log";

    private readonly TextWriter _errors;
    private StreamWriter? _writer;

    internal FileLogSink(Stream? stream, string path, TextWriter? errors = null)
    {
        Path = path;
        _errors = errors ?? Console.Error;
        if (stream is not null)
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>The full path of the log file, also when it could not be opened.</summary>
    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => _writer is not null;

    /// <summary>
    /// Opens a fresh log file, moving the last run's aside; when the folder or the file cannot be used it warns in
    /// <paramref name="log"/> and returns a sink that writes nothing.
    /// </summary>
    public static FileLogSink Open(AppEnvironment app, Log log)
    {
        string path = System.IO.Path.Combine(app.DataPath, FileName);
        try
        {
            app.EnsureDataFolder();
            if (File.Exists(path))
                File.Move(path, path + ".prev", overwrite: true);
            // Unbuffered below the writer: each line reaches the system at once, and a failure shows at that line.
            return new FileLogSink(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Log file {path} could not be opened: {DataFile.OneLine(ex.Message)}");
            return new FileLogSink(null, path);
        }
    }

    /// <summary>
    /// Writes the line as plain text and hands it to the system at once; after the first failure the sink goes quiet.
    /// </summary>
    public void Write(in LogLine line)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine(LogLineText.Plain(line));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Close();
            try
            {
                _errors.WriteLine($"Varnholt: the log file {Path} cannot be written ({DataFile.ShortReason(e)}); the game goes on without it");
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose() => Close();

    // Taken out of use first: disposing flushes again, and a second failure must not leave a broken writer behind.
    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }
}

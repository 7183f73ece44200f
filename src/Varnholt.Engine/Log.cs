using System.Text;

namespace Varnholt.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log. Rich-text markup (&lt;b&gt;, &lt;i&gt;, &lt;size=n&gt;, &lt;color=x&gt;) is kept as written.</summary>
public readonly record struct LogLine(long Frame, LogLevel Level, string Text);

/// <summary>Where log lines go.</summary>
public interface ILogSink : IDisposable
{
    void Write(in LogLine line);
}

/// <summary>The debug log, with sinks: console, a file in the data folder, the in-game console.</summary>
public sealed class Log : IDisposable
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>The most recent lines, for the in-game console and for tests.</summary>
    public LogBuffer Recent { get; } = new(500);

    internal Func<long>? FrameSource { get; set; }

    /// <summary>Raised for every line written.</summary>
    public event Action<LogLine>? LineWritten;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(FrameSource?.Invoke() ?? 0, level, text ?? "");
        Recent.Add(line);
        foreach (var s in _sinks)
        {
            try
            {
                s.Write(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                // A full disk, or a sink that failed before, must not take the game down with it.
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        foreach (var s in _sinks)
            s.Dispose();
        _sinks.Clear();
    }

    /// <summary>Removes rich-text tags, for sinks that cannot render them.</summary>
    public static string StripMarkup(string text)
    {
        if (text.IndexOf('<') < 0)
            return text;
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int end = text.IndexOf('>', i);
                if (end > i && IsTag(text.AsSpan(i + 1, end - i - 1)))
                {
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/')
            inner = inner[1..];
        return inner is "b" or "i" || inner.StartsWith("size") || inner.StartsWith("color");
    }
}

/// <summary>A fixed-size ring of recent log lines.</summary>
public sealed class LogBuffer(int capacity)
{
    private readonly LogLine[] _lines = new LogLine[capacity];
    private int _start;

    public int Count { get; private set; }

    /// <summary>Total lines ever added; lets readers notice new lines cheaply.</summary>
    public long Version { get; private set; }

    public LogLine this[int index] => _lines[(_start + index) % _lines.Length];

    public void Add(in LogLine line)
    {
        if (Count < _lines.Length)
        {
            _lines[(_start + Count) % _lines.Length] = line;
            Count++;
        }
        else
        {
            _lines[_start] = line;
            _start = (_start + 1) % _lines.Length;
        }
        Version++;
    }

    /// <summary>The kept lines, oldest first (allocates; for tests and tools).</summary>
    public IEnumerable<LogLine> Lines()
    {
        for (int i = 0; i < Count; i++)
            yield return this[i];
    }

    public bool Contains(string text)
    {
        for (int i = 0; i < Count; i++)
        {
            if (this[i].Text == text)
                return true;
        }
        return false;
    }

    public void Clear()
    {
        _start = 0;
        Count = 0;
        Version++;
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogLine line) =>
        Console.Error.WriteLine(line.Level == LogLevel.Info ? line.Text : $"[{line.Level}] {line.Text}");

    public void Dispose()
    {
    }
}

/// <summary>
/// Writes log lines to "varnholt.log" in the data folder; the previous run's file is kept as "varnholt.log.prev". The
/// first failure to write (a full disk) closes the file and says so in one line on standard error; the game goes on
/// and the log keeps its other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink
{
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

    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool IsWriting => _writer is not null;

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

    public void Write(in LogLine line)
    {
        if (_writer is null)
            return;
        try
        {
            _writer.WriteLine(line.Level == LogLevel.Info ? line.Text : $"[{line.Level}] {line.Text}");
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

namespace Varnholt.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// One line of the log. Rich-text markup (&lt;b&gt;, &lt;i&gt;, &lt;size=n&gt;, &lt;color=x&gt;) is kept as written; each sink
/// shows it as it can (see <see cref="LogLineText"/>).
/// </summary>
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

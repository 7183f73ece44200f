namespace Varnholt.Engine;

/// <summary>How serious a log line is; sinks colour or mark it accordingly.</summary>
public enum LogLevel
{
    /// <summary>What happens in a normal run: waves, saves, loads.</summary>
    Info,
    /// <summary>Something went wrong and the game carried on (a missing receiver, a file it could not write).</summary>
    Warning,
    /// <summary>A fault: an exception of a component, a broken asset.</summary>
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
    /// <summary>
    /// Takes one line; may throw an I/O error, which the log swallows so that a failing sink never stops the game.
    /// </summary>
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

    /// <summary>Adds a sink that gets every line written from now on; the log disposes it with itself.</summary>
    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Writes a line to the recent buffer, every sink and <see cref="LineWritten"/>, stamped with the current frame;
    /// null text is written as empty.
    /// </summary>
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

    /// <summary>
    /// Disposes every sink; later lines still reach <see cref="Recent"/> and <see cref="LineWritten"/>.
    /// </summary>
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

    /// <summary>Lines kept, at most the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>Total lines ever added; lets readers notice new lines cheaply.</summary>
    public long Version { get; private set; }

    /// <summary>The kept line at <paramref name="index"/>, 0 being the oldest.</summary>
    public LogLine this[int index] => _lines[(_start + index) % _lines.Length];

    /// <summary>Keeps <paramref name="line"/>, dropping the oldest when full.</summary>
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

    /// <summary>Whether a kept line's text is exactly <paramref name="text"/>, markup included.</summary>
    public bool Contains(string text)
    {
        for (int i = 0; i < Count; i++)
        {
            if (this[i].Text == text)
                return true;
        }
        return false;
    }

    /// <summary>Forgets every kept line; <see cref="Version"/> still moves on.</summary>
    public void Clear()
    {
        _start = 0;
        Count = 0;
        Version++;
    }
}

namespace Varnholt.Engine;

/// <summary>
/// Writes log lines to standard error: in colour on a terminal, as plain text when the stream is redirected (or
/// NO_COLOR is set, or the terminal is "dumb").
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _colours;

    /// <summary>Writes to standard error, in colour only when that is a terminal that wants it.</summary>
    public ConsoleLogSink()
        : this(Console.Error, WantsColours())
    {
    }

    /// <summary>Writes to <paramref name="writer"/>, with terminal colours or as plain text.</summary>
    public ConsoleLogSink(TextWriter writer, bool colours)
    {
        _writer = writer;
        _colours = colours;
    }

    /// <summary>Writes the line at once, without its markup: as terminal colours or as plain text.</summary>
    public void Write(in LogLine line) => _writer.WriteLine(_colours ? LogLineText.Terminal(line) : LogLineText.Plain(line));

    /// <summary>Nothing to release: the writer belongs to the caller.</summary>
    public void Dispose()
    {
    }

    private static bool WantsColours() =>
        !Console.IsErrorRedirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb";
}

namespace Varnholt.Engine;

/// <summary>
/// Writes log lines to standard error: in colour on a terminal, as plain text when the stream is redirected (or
/// NO_COLOR is set, or the terminal is "dumb").
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _colours;

    public ConsoleLogSink()
        : this(Console.Error, WantsColours())
    {
    }

    public ConsoleLogSink(TextWriter writer, bool colours)
    {
        _writer = writer;
        _colours = colours;
    }

    public void Write(in LogLine line) => _writer.WriteLine(_colours ? LogLineText.Terminal(line) : LogLineText.Plain(line));

    public void Dispose()
    {
    }

    private static bool WantsColours() =>
        !Console.IsErrorRedirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb";
}

/*
 * Checks that rich-text markup in log lines is dropped for plain output and turned into escape
 * codes for a terminal. Each case goes through LogLineText directly and then through a console
 * sink with colours off or on, so formatter and sink must agree. A second test follows lines from
 * a World's log into its file. Expand turns the readable patterns of the cases into real escape
 * sequences.
 */
namespace Varnholt.Engine.Tests.Core;

public class LogSinkTests
{
    // Terminal codes written as {…} for readability: {R} is the reset, {cyan} etc. the 24-bit colour of that name.
    [Theory]
    [InlineData(LogLevel.Info, "Save", "Save", "Save")]
    [InlineData(LogLevel.Info, "<color=cyan><size=18><b>Rewarded Ad Loaded</b></size></color>", "Rewarded Ad Loaded", "{1;cyan}Rewarded Ad Loaded{R}")]
    [InlineData(LogLevel.Info, "a <i>b</i> c", "a b c", "a {3}b{R} c")]
    [InlineData(LogLevel.Warning, "low <color=#FF8000>gold</color>", "[Warning] low gold", "{yellow}[Warning] {R}low {255;128;0}gold{R}")]
    [InlineData(LogLevel.Error, "1 < 2 <u>x</u>", "[Error] 1 < 2 <u>x</u>", "{red}[Error] {R}1 < 2 <u>x</u>")]
    [InlineData(LogLevel.Info, "bell \e[31m inside", "bell \e[31m inside", "bell ?[31m inside")]
    public void Sinks_drop_markup_or_turn_it_into_terminal_codes(LogLevel level, string text, string plain, string terminal)
    {
        var line = new LogLine(0, level, text);
        Assert.Equal(plain, LogLineText.Plain(line));
        Assert.Equal(Expand(terminal), LogLineText.Terminal(line));

        var redirected = new StringWriter();
        var tty = new StringWriter();
        new ConsoleLogSink(redirected, colours: false).Write(line);
        new ConsoleLogSink(tty, colours: true).Write(line);
        // A sink may add only the line end to the formatted text.
        Assert.Equal(plain + Environment.NewLine, redirected.ToString());
        Assert.Equal(Expand(terminal) + Environment.NewLine, tty.ToString());
    }

    [Fact]
    public void The_log_file_holds_the_lines_without_markup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnholt-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new World(new WorldOptions { DataDirectory = dir, LogToFile = true }))
            {
                world.Log.Info("<color=cyan><size=18><b>Interstitial Ad Loaded</b></size></color>");
                world.Log.Warning("<b>slow</b> frame");
                // The log keeps the raw text, markup included, oldest line first; only the file
                // drops the markup.
                Assert.Equal("<b>slow</b> frame", world.Log.Recent[1].Text);
            }
            // Read after the world is disposed, when the file must be complete.
            Assert.Equal(["Interstitial Ad Loaded", "[Warning] slow frame"], File.ReadAllLines(Path.Combine(dir, FileLogSink.FileName)));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Replaces each {name} by its escape sequence, so "{R}low" becomes "\e[0mlow". A name missing
    /// from the table throws, which exposes a mistyped case.
    /// </summary>
    private static string Expand(string pattern)
    {
        var named = new Dictionary<string, string>
        {
            ["R"] = "0",
            ["1;cyan"] = "1;38;2;0;255;255",
            ["3"] = "3",
            ["cyan"] = "38;2;0;255;255",
            ["yellow"] = "38;2;255;255;0",
            ["red"] = "38;2;255;0;0",
            ["255;128;0"] = "38;2;255;128;0",
        };
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < pattern.Length; i++)
        {
            int close = pattern[i] == '{' ? pattern.IndexOf('}', i) : -1;
            if (close < 0)
            {
                sb.Append(pattern[i]);
                continue;
            }
            sb.Append("\e[").Append(named[pattern[(i + 1)..close]]).Append('m');
            // Jumps to the closing brace; the loop's own increment then steps past it.
            i = close;
        }
        return sb.ToString();
    }
}

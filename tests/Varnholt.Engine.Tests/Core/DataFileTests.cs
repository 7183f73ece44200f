/*
 * Checks how the engine reads, replaces and appends to files when the path holds something
 * awkward: a pipe, a folder, a dangling link or a full device. Each test case works in its own
 * folder, made in the constructor and removed in Dispose, and names its entries there through At.
 * Calls that could hang on a pipe go through Within, which turns a hang into a failed assertion.
 * The tests that need mkfifo, symbolic links or /dev/full return at once on systems other than
 * Linux, so they pass there without checking anything.
 */
using System.Diagnostics;
using System.Text;
using Varnholt.Engine.Services.Local;

namespace Varnholt.Engine.Tests.Core;

/// <summary>The game's own files: read only when regular, replaced whole, appended through one open stream.</summary>
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own and parallel runs cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnholt-files-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    // A blocked open never returns, so the work runs on a thread of its own that the test can give up on.
    internal static T Within<T>(Func<T> work, string what)
    {
        // Only a placeholder: it is read after the join has succeeded and no failure was caught,
        // so by then the work has set it.
        T result = default!;
        Exception? failure = null;
        // A background thread, so one that stays blocked for ever cannot keep the test process
        // alive.
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                // An exception that escaped a plain thread would end the whole process, so it is
                // kept and thrown again on the test's thread.
                failure = e;
            }
        }) { IsBackground = true };
        thread.Start();
        // On a timeout the assertion throws here, before the result and the failure are looked at.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), what);
        // Throws the same exception object with its first stack trace, so the test report points
        // into the work and not at this line.
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    /// <summary>
    /// Runs the system's mkfifo command, which fails if the path already exists; the exit code can
    /// only be read once the process has ended.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each row gives the kind of entry to make, the status expected and a fragment to look for in
    /// the reported problem, not its full text.
    /// </summary>
    public static TheoryData<string, DataFileStatus, string> Entries => new()
    {
        { "missing", DataFileStatus.Missing, "does not exist" },
        { "folder", DataFileStatus.NotRegular, "folder" },
        { "fifo", DataFileStatus.NotRegular, "not a regular file" },
        { "link to fifo", DataFileStatus.NotRegular, "not a regular file" },
        { "link to nothing", DataFileStatus.NotRegular, "link to nothing" },
        { "empty", DataFileStatus.NotRegular, "empty" },
        { "too large", DataFileStatus.TooLarge, "more than the 16 bytes" },
        { "regular", DataFileStatus.Read, "" },
        { "link to regular", DataFileStatus.Read, "" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Only_a_regular_file_with_content_is_opened_and_nothing_else_blocks_or_throws(string kind, DataFileStatus status, string problem)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // All kinds share this one path. The "missing" kind has no case below, so nothing is
        // created for it.
        string path = At("entry");
        File.WriteAllText(At("target"), "content");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": MakeFifo(path); break;
            case "link to fifo": MakeFifo(At("pipe")); File.CreateSymbolicLink(path, At("pipe")); break;
            case "link to nothing": File.CreateSymbolicLink(path, At("nowhere")); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // One byte over the limit of 16 passed to Read; "content" has 7 bytes and fits.
            case "too large": File.WriteAllBytes(path, new byte[17]); break;
            case "regular": File.WriteAllText(path, "content"); break;
            case "link to regular": File.CreateSymbolicLink(path, At("target")); break;
        }

        var read = Within(() => DataFile.Read(path, maxBytes: 16), $"reading a {kind} must not block");
        Assert.Equal(status, read.Status);
        Assert.Contains(problem, read.Problem);
        if (status == DataFileStatus.Read)
            Assert.Equal("content", Encoding.UTF8.GetString(read.Bytes));
        // NotOpenable is given no size limit, so a file that Read finds too large still passes it.
        // A missing entry passes too, while folders, pipes, dangling links and empty files each
        // get a reason back.
        Assert.Equal(status is DataFileStatus.Read or DataFileStatus.Missing or DataFileStatus.TooLarge, DataFile.NotOpenable(path) is null);
    }

    [Fact]
    public void A_replacement_goes_through_a_new_temporary_file_even_when_a_pipe_was_left_in_its_place()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = At("settings.json");
        File.WriteAllText(path, "old");
        // Opening a pipe for writing waits until somebody reads from it, so a replacement that
        // simply opened the left-over entry would hang.
        MakeFifo(At("settings.json.tmp"));
        Within(() =>
        {
            DurableFile.Replace(path, At("settings.json.tmp"), "new"u8);
            return true;
        }, "a pipe left as the temporary file must not block the write");
        Assert.Equal("new", File.ReadAllText(path));
        // The temporary file must have become the target, not been copied and left behind.
        Assert.False(File.Exists(At("settings.json.tmp")));
    }

    [Fact]
    public void A_replacement_that_fails_leaves_the_old_file_and_no_temporary_file()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = At("stats.json");
        File.WriteAllText(path, "old");
        // A folder under the temporary name keeps the new file from being created, so the failure
        // comes before the old file is touched.
        Directory.CreateDirectory(At("busy.tmp"));
        var e = Assert.ThrowsAny<Exception>(() => DurableFile.Replace(path, At("busy.tmp"), "new"u8));
        Assert.True(e is IOException or UnauthorizedAccessException, e.GetType().Name);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(Directory.Exists(At("busy.tmp")), "a folder in the way is not removed");
    }

    [Fact]
    public void The_log_file_on_a_full_disk_goes_quiet_with_one_line_and_the_log_goes_on()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var errors = new StringWriter();
        // With a buffer size of 0 each write goes straight to /dev/full, which refuses it for lack
        // of space. A buffered stream would hide the failure until a later flush.
        var sink = new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full", errors);
        using var log = new Log();
        log.AddSink(sink);
        var seen = new List<string>();
        // Listens on the log itself, apart from the sink, to show that lines still arrive when the
        // file takes none.
        log.LineWritten += l => seen.Add(l.Text);

        log.Info("first");
        log.Error("an exception report\nwith its stack");
        log.Warning("third");
        // The sink is closed while the log still holds it, so the next line checks that a closed
        // sink does not break logging.
        sink.Dispose();
        log.Info("after the sink closed");

        Assert.False(sink.IsWriting);
        Assert.Equal(["first", "an exception report\nwith its stack", "third", "after the sink closed"], seen);
        string said = errors.ToString();
        // Trim drops the closing line break, which would otherwise count as a second, empty entry.
        // Three lines were logged before the sink closed, yet one message is allowed.
        Assert.Single(said.Trim().Split('\n'));
        Assert.Contains("no space left on device", said, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_world_whose_log_file_fails_still_reports_a_component_exception_and_steps_on()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var world = new World(new WorldOptions { DataDirectory = _dir });
        // The sink's own complaint goes to TextWriter.Null, as this test only looks at the world's
        // log.
        world.Log.AddSink(new FileLogSink(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), "/dev/full", TextWriter.Null));
        world.CreateObject("thrower").AddComponent<Thrower>();
        // The component throws in its update and the report then meets the full disk; reaching the
        // end of the loop shows that neither escapes from Step.
        for (int i = 0; i < 3; i++)
            world.Step(1f / 60f);
        Assert.Contains(world.Log.Recent.Lines(), l => l.Level == LogLevel.Error && l.Text.Contains("InvalidOperationException"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Analytics_lines_go_to_one_open_file_that_is_rotated_with_one_previous_file_kept()
    {
        string path = At("analytics.jsonl");
        using var log = new Log();
        // The inner using closes the writer before the files are read back.
        using (var writer = new AnalyticsEventWriter(path, log, rotateBytes: 400))
        {
            for (int i = 0; i < 40; i++)
            {
                writer.Begin("line").WriteNumber("n", i);
                writer.End();
            }
            // Counts every line written, including those that rotation has since dropped.
            Assert.Equal(40, writer.WrittenCount);
        }
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".prev");
        Assert.True(new FileInfo(path).Length <= 400 && new FileInfo(path + ".prev").Length <= 400);
        Assert.False(File.Exists(path + ".prev.prev"));
        // The newest lines, whole and in order, run on from the previous file into the current one.
        var numbers = previous.Concat(current).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToList();
        // Rotation loses the oldest lines, so the expected range starts at 40 less the number
        // kept: if 15 lines remain, they must be 25 to 39.
        Assert.Equal(Enumerable.Range(40 - numbers.Count, numbers.Count), numbers);
        // Two empty files would satisfy the range check above; indexing the last number fails in
        // that case.
        Assert.Equal(39, numbers[^1]);
    }

    [Fact]
    public void An_analytics_file_replaced_by_a_pipe_does_not_block_the_game()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string path = At("analytics.jsonl");
        // The pipe is there before the writer is made, so the first append meets it.
        MakeFifo(path);
        using var log = new Log();
        using var writer = new AnalyticsEventWriter(path, log);
        Within(() =>
        {
            writer.Begin("initialize");
            writer.End();
            return true;
        }, "appending must not block on a pipe");
        Assert.Equal(1, writer.WrittenCount);
        // Reading the line back from the path shows that a file with stored content has taken the
        // pipe's place.
        Assert.Single(File.ReadAllLines(path));
    }
}

/*
 * Pins down what callers of DirectFile can rely on: a write leaves nothing of the old content, an
 * append lands at the current end, Holds compares exact content, and failures surface as managed
 * file exceptions. Ways feeds a flag to the theories, and File turns it into an instance inside a
 * folder made for that case and deleted afterwards. The last test measures allocations on the
 * native way alone.
 */
using System.Text;
using Varnholt.Engine;

namespace Varnholt.Engine.Tests.Core;

/// <summary>Each case runs through the system's own calls (the managed API again where a system lacks them) and through the managed file API.</summary>
public sealed class DirectFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnholt-direct-" + Guid.NewGuid().ToString("N"));

    public DirectFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<bool> Ways => new() { true, false };

    /// <summary>
    /// Where the native calls are missing, both values of the flag give a managed instance. The
    /// method's name hides System.IO.File in this class, which is why the tests spell that one out
    /// in full.
    /// </summary>
    private DirectFile File(string name, bool native) => new(Path.Combine(_dir, name), native && DirectFile.NativeAvailable);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_write_replaces_the_whole_file_and_reads_back_only_as_exactly_those_bytes(bool native)
    {
        var file = File("save", native);
        // Passed by reference, so Holds can put a larger array in its place; starting empty covers
        // that case.
        var scratch = Array.Empty<byte>();
        Assert.False(file.Holds(Bytes("anything"), ref scratch), "a missing file holds nothing");

        // The longer text comes first on purpose: a write that did not cut the file would leave
        // "shortger first content".
        file.Write(Bytes("a longer first content"), flushToDisk: true);
        file.Write(Bytes("short"), flushToDisk: false);

        Assert.Equal("short", System.IO.File.ReadAllText(file.FilePath));
        Assert.True(file.Holds(Bytes("short"), ref scratch));
        Assert.False(file.Holds(Bytes("shor"), ref scratch), "the file is longer than that");
        Assert.False(file.Holds(Bytes("short!"), ref scratch), "the file is shorter than that");
        // Same length with one letter changed, so comparing lengths alone would not catch it.
        Assert.False(file.Holds(Bytes("shirt"), ref scratch));
        Assert.False(file.Holds(Bytes("a longer first content"), ref scratch), "the old content is gone");
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Appends_create_the_file_and_add_at_its_end(bool native)
    {
        var file = File("events", native);
        file.Append(Bytes("one\n"));
        // Something else writes in between; the next line still goes after it.
        System.IO.File.AppendAllText(file.FilePath, "other\n");
        file.Append(Bytes("two\n"));

        Assert.Equal("one\nother\ntwo\n", System.IO.File.ReadAllText(file.FilePath));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Failures_are_the_managed_file_exceptions(bool native)
    {
        // The parent folder does not exist, and neither a write nor an append may create it.
        var missing = File(Path.Combine("no-such-folder", "f"), native);
        Assert.Throws<DirectoryNotFoundException>(() => missing.Write(Bytes("x"), flushToDisk: true));
        Assert.Throws<DirectoryNotFoundException>(() => missing.Append(Bytes("x")));

        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        var folder = File("folder", native);
        // Gives null when nothing is thrown, which the message below reports as "no failure".
        var e = Record.Exception(() => folder.Write(Bytes("x"), flushToDisk: true));
        Assert.True(e is IOException or UnauthorizedAccessException, $"writing over a folder: {e?.GetType().Name ?? "no failure"}");
        var scratch = Array.Empty<byte>();
        // Asking about a folder answers false and does not throw.
        Assert.False(folder.Holds(Bytes("x"), ref scratch));

        // Another writer holds the file: this write is refused and the other's bytes stay whole.
        var busy = File("busy", native);
        busy.Write(Bytes("theirs"), flushToDisk: false);
        // FileShare.None keeps others out while the stream is open. The write must be refused
        // before it cuts the file, or "theirs" would be lost; the stream is closed again before
        // the content is checked.
        using (new FileStream(busy.FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.ThrowsAny<IOException>(() => busy.Write(Bytes("mine"), flushToDisk: true));
        Assert.True(busy.Holds(Bytes("theirs"), ref scratch));
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_full_device_fails_with_the_systems_message(bool native)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var full = new DirectFile("/dev/full", native && DirectFile.NativeAvailable);
        // No flush is asked for, so the error has to come from the write itself.
        var e = Assert.ThrowsAny<IOException>(() => full.Write(new byte[64], flushToDisk: false));
        Assert.Contains("No space left on device", e.Message);
    }

    [Fact]
    public void Writes_appends_and_reads_back_allocate_nothing_once_warm()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(DirectFile.NativeAvailable, "a Linux system has the C library's file calls");
        var file = File("warm", native: true);
        var line = Bytes("a line of about the size of an event\n");
        var whole = new byte[781];
        // Larger than the 781 bytes compared, so Holds has no need to grow it while allocations
        // are counted.
        var scratch = new byte[1024];
        // The first round pays for one-time costs such as compiling the methods; only the second
        // must allocate nothing.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            file.Write(whole, flushToDisk: true);
            bool holds = file.Holds(whole, ref scratch);
            file.Append(line);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(holds);
            if (round == 1)
                Assert.Equal(0, allocated);
        }
    }
}

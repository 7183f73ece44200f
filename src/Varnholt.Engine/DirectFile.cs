using System.Runtime.InteropServices;
using System.Text;

namespace Varnholt.Engine;

/// <summary>
/// One file, written and read whole by its path with the system's own file calls, its path encoded once: a write, an
/// append or a read-back makes no managed object (no handle, no stream), so files written during play, the save at a
/// wave's end and each analytics line, cost the frame no allocation. On Linux the C library is called directly;
/// elsewhere the managed file API does the same work. Failures are the managed API's exceptions: a missing folder is a
/// <see cref="DirectoryNotFoundException"/>, a refused access an <see cref="UnauthorizedAccessException"/>, anything
/// else an <see cref="IOException"/> carrying the system's message ("No space left on device").
/// </summary>
public sealed partial class DirectFile
{
    private readonly byte[] _path;
    private readonly bool _native;

    public DirectFile(string path)
        : this(path, NativeAvailable)
    {
    }

    /// <summary>With <paramref name="native"/> false the managed file API is used even where the system calls are there.</summary>
    internal DirectFile(string path, bool native)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0', StringComparison.Ordinal))
            throw new ArgumentException("a path holds no NUL character", nameof(path));
        FilePath = path;
        _native = native;
        // NUL-terminated, as the C library takes it.
        _path = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, _path);
    }

    public string FilePath { get; }

    /// <summary>Whether this system has the direct calls; without them every file goes through the managed API.</summary>
    public static bool NativeAvailable => Posix.Available;

    /// <summary>
    /// Creates the file or empties it and writes <paramref name="bytes"/>; with <paramref name="flushToDisk"/> they are on
    /// the disk when the call returns. The file is locked against other writers meanwhile: a second writer fails rather
    /// than mixing its bytes into this one's.
    /// </summary>
    public void Write(ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        if (!_native)
        {
            using var file = File.OpenHandle(FilePath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(file, bytes, 0);
            if (flushToDisk)
                RandomAccess.FlushToDisk(file);
            return;
        }

        int fd = Open(Posix.O_WRONLY | Posix.O_CREAT | Posix.O_CLOEXEC, creating: true);
        try
        {
            // Emptied only once the lock is held, so a refused writer leaves the other's bytes alone. A device (a full
            // disk's stand-in) has no length to cut.
            Check(Posix.flock(fd, Posix.LOCK_EX | Posix.LOCK_NB), creating: true);
            if (Posix.lseek(fd, 0, Posix.SEEK_END) > 0)
            {
                Check(Posix.ftruncate(fd, 0), creating: true);
                if (Posix.lseek(fd, 0, Posix.SEEK_SET) < 0)
                    throw Failure(Marshal.GetLastPInvokeError(), creating: true);
            }
            WriteAll(fd, bytes);
            if (flushToDisk)
                Check(Posix.fsync(fd), creating: true);
        }
        finally
        {
            _ = Posix.close(fd);
        }
    }

    /// <summary>Adds <paramref name="bytes"/> at the end of the file, creating it if missing, in one write where the system allows.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (!_native)
        {
            using var file = File.OpenHandle(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.Write(file, bytes, RandomAccess.GetLength(file));
            return;
        }

        int fd = Open(Posix.O_WRONLY | Posix.O_CREAT | Posix.O_APPEND | Posix.O_CLOEXEC, creating: true);
        try
        {
            WriteAll(fd, bytes);
        }
        finally
        {
            _ = Posix.close(fd);
        }
    }

    /// <summary>
    /// Whether the file holds exactly <paramref name="expected"/>, read into <paramref name="scratch"/> (grown when too
    /// short). A missing or unreadable file holds nothing.
    /// </summary>
    public bool Holds(ReadOnlySpan<byte> expected, ref byte[] scratch)
    {
        // One byte more than expected, so that a longer file shows.
        if (scratch.Length < expected.Length + 1)
            scratch = new byte[expected.Length + 1];
        try
        {
            int read = _native ? ReadNative(scratch) : ReadManaged(scratch);
            return read == expected.Length && scratch.AsSpan(0, read).SequenceEqual(expected);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private int ReadManaged(byte[] into)
    {
        using var file = File.OpenHandle(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
        int read = 0;
        while (read < into.Length)
        {
            int n = RandomAccess.Read(file, into.AsSpan(read), read);
            if (n == 0)
                break;
            read += n;
        }
        return read;
    }

    private int ReadNative(byte[] into)
    {
        int fd = Open(Posix.O_RDONLY | Posix.O_CLOEXEC, creating: false);
        try
        {
            int read = 0;
            while (read < into.Length)
            {
                nint n = Posix.read(fd, ref into[read], (nuint)(into.Length - read));
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == Posix.EINTR)
                        continue;
                    throw Failure(errno, creating: false);
                }
                if (n == 0)
                    break;
                read += (int)n;
            }
            return read;
        }
        finally
        {
            _ = Posix.close(fd);
        }
    }

    private int Open(int flags, bool creating)
    {
        while (true)
        {
            // Read and write for everyone the umask lets through, as the managed API creates files.
            int fd = Posix.open(ref _path[0], flags, Posix.DefaultMode);
            if (fd >= 0)
                return fd;
            int errno = Marshal.GetLastPInvokeError();
            if (errno != Posix.EINTR)
                throw Failure(errno, creating);
        }
    }

    private void WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            nint n = Posix.write(fd, ref MemoryMarshal.GetReference(bytes), (nuint)bytes.Length);
            if (n < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Posix.EINTR)
                    continue;
                throw Failure(errno, creating: true);
            }
            bytes = bytes[(int)n..];
        }
    }

    private void Check(int result, bool creating)
    {
        if (result != 0)
            throw Failure(Marshal.GetLastPInvokeError(), creating);
    }

    private Exception Failure(int errno, bool creating) => errno switch
    {
        Posix.ENOENT when creating => new DirectoryNotFoundException($"Could not find a part of the path '{FilePath}'."),
        Posix.ENOENT => new FileNotFoundException($"Could not find file '{FilePath}'.", FilePath),
        Posix.EACCES or Posix.EPERM => new UnauthorizedAccessException($"Access to the path '{FilePath}' is denied."),
        Posix.EWOULDBLOCK => new IOException($"The file '{FilePath}' is being written by another process.", errno),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{FilePath}'", errno),
    };

    /// <summary>The C library's file calls and the Linux values of their constants.</summary>
    private static partial class Posix
    {
        // The C library's run-time name on glibc systems; where it is not there (or not 64-bit) the managed API is used.
        private const string Library = "libc.so.6";

        public static readonly bool Available =
            OperatingSystem.IsLinux() && Environment.Is64BitProcess && NativeLibrary.TryLoad(Library, out _);

        public const int O_RDONLY = 0x0;
        public const int O_WRONLY = 0x1;
        public const int O_CREAT = 0x40;
        public const int O_APPEND = 0x400;
        public const int O_CLOEXEC = 0x80000;
        public const int SEEK_SET = 0;
        public const int SEEK_END = 2;
        public const int LOCK_EX = 2;
        public const int LOCK_NB = 4;
        public const int DefaultMode = 0x1B6; // 0666

        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EINTR = 4;
        public const int EACCES = 13;
        public const int EWOULDBLOCK = 11;

        [LibraryImport(Library, SetLastError = true)]
        public static partial int open(ref byte path, int flags, int mode);

        [LibraryImport(Library, SetLastError = true)]
        public static partial nint read(int fd, ref byte buffer, nuint count);

        [LibraryImport(Library, SetLastError = true)]
        public static partial nint write(int fd, ref byte buffer, nuint count);

        [LibraryImport(Library, SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport(Library, SetLastError = true)]
        public static partial long lseek(int fd, long offset, int whence);

        [LibraryImport(Library, SetLastError = true)]
        public static partial int ftruncate(int fd, long length);

        [LibraryImport(Library, SetLastError = true)]
        public static partial int flock(int fd, int operation);

        [LibraryImport(Library, SetLastError = true)]
        public static partial int close(int fd);
    }
}

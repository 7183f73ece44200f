namespace Varnholt.Engine;

/// <summary>How a read of a file in the data folder went.</summary>
public enum DataFileStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>
    /// Something is there that is not a regular file with content: a folder, a link to nothing, or an entry of length 0
    /// (an empty file, a pipe, a device). It is not opened: a pipe would block the game for ever.
    /// </summary>
    NotRegular,

    /// <summary>A regular file larger than the caller takes.</summary>
    TooLarge,

    /// <summary>The system refused to read it (permissions, an I/O error); the reason is the system's.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="DataFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, string Problem)
{
    /// <summary>
    /// Whether the bytes were read (<see cref="DataFileStatus.Read"/>); otherwise <see cref="DataFileRead.Problem"/>
    /// says why not, in words for the player.
    /// </summary>
    public bool IsRead => Status == DataFileStatus.Read;
}

/// <summary>
/// Reads the game's own files (save, settings, statistics, configuration) only when they are regular files, so that a
/// pipe, a device or a folder put in their place is reported instead of hanging or crashing the game. Length 0 is the
/// one sign of a pipe or a device the file API gives without opening it, so an empty entry is never opened: it holds
/// nothing either way.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of 1 to <paramref name="maxBytes"/> bytes; never
    /// throws for what the file system holds, and never opens a pipe or a device.
    /// </summary>
    public static DataFileRead Read(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (Classify(path, out long length) is { } problem)
                return problem.Status == DataFileStatus.Missing ? Missing : problem;
            if (length > maxBytes)
                return new(DataFileStatus.TooLarge, [], $"it is {length} bytes, more than the {maxBytes} bytes it may have");
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length > maxBytes)
                return new(DataFileStatus.TooLarge, [], $"it is more than the {maxBytes} bytes it may have");
            return new(DataFileStatus.Read, bytes, "");
        }
        catch (FileNotFoundException)
        {
            return Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DataFileStatus.Unreadable, [], "it cannot be read: " + OneLine(e.Message));
        }
    }

    /// <summary>
    /// Null when <paramref name="path"/> is missing or a regular file with content (following links); otherwise why
    /// it must not be opened.
    /// </summary>
    public static string? NotOpenable(string path)
    {
        try
        {
            var problem = Classify(path, out _);
            return problem is { Status: not DataFileStatus.Missing } p ? p.Problem : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + OneLine(e.Message);
        }
    }

    private static readonly DataFileRead Missing = new(DataFileStatus.Missing, [], "it does not exist");

    private static DataFileRead? Classify(string path, out long length)
    {
        length = 0;
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            var target = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !(target.Exists || Directory.Exists(target.FullName)))
                return new(DataFileStatus.NotRegular, [], "it is a link to nothing");
            entry = new FileInfo(target.FullName);
        }
        if (Directory.Exists(entry.FullName))
            return new(DataFileStatus.NotRegular, [], "it is a folder, not a file");
        if (!entry.Exists)
            return Missing;
        length = ((FileInfo)entry).Length;
        if (length == 0)
            return new(DataFileStatus.NotRegular, [], "it is empty or not a regular file (a pipe or a device)");
        return null;
    }

    /// <summary>The system's reason in a few words, for the player: "no space left on device".</summary>
    public static string ShortReason(Exception e)
    {
        string message = e switch
        {
            UnauthorizedAccessException => "permission denied",
            DirectoryNotFoundException => "the data folder is missing",
            _ => OneLine(e.Message),
        };
        int path = message.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0)
            message = message[..path];
        return message.Length > 1 && char.IsUpper(message[0]) && char.IsLower(message[1])
            ? char.ToLowerInvariant(message[0]) + message[1..]
            : message;
    }

    /// <summary>A system message as one line, for the log and the screen.</summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}

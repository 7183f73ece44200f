namespace Varnholt.Engine;

/// <summary>Whole-file replacement that a crash cannot tear: the old file stays until the new one is complete on disk.</summary>
public static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="tempPath"/>, flushes it to the disk and renames it over
    /// <paramref name="path"/>. On an I/O failure the temporary file is removed and the exception goes to the caller,
    /// with <paramref name="path"/> as it was.
    /// </summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            WriteNew(tempPath, bytes);
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> afresh with <paramref name="bytes"/>, on the disk when this returns. Whatever was
    /// left there by an earlier run is removed first: opening a pipe left in its place would block, and creating only a
    /// new file never follows a link.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        File.Delete(path);
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: the caller reports the real failure.
        }
    }
}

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
            new DirectFile(tempPath).Write(bytes, flushToDisk: true);
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tempPath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }
}

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The managed bytes the renderer's kept lists took when they grew to a new peak (a group of placements, the merged
/// corners, the GPU buffers remade larger, whose first native calls the runtime binds then), measured around each
/// growth on the drawing thread: a bench sets the frames that grew apart from steady ones.
/// </summary>
public static class ListGrowth
{
    [ThreadStatic]
    private static long t_bytes;

    /// <summary>Bytes grown on this thread so far.</summary>
    public static long Bytes => t_bytes;

    /// <summary>Counts what this thread allocated since <paramref name="before"/> (its allocated bytes then) as growth.</summary>
    public static void Since(long before) => t_bytes += GC.GetAllocatedBytesForCurrentThread() - before;
}

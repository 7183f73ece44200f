using System.Runtime.InteropServices;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// Hands the commands drawn so far to the renderer. A software renderer rasterises only when flushed; flushing after
/// the arena lets its worker threads fill those pixels while this thread goes on with the UI.
/// </summary>
internal static partial class GlFlush
{
    private static bool s_unavailable;

    public static void Now()
    {
        if (s_unavailable)
            return;
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the system's GL library the frame is still drawn, at the swap.
            s_unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}

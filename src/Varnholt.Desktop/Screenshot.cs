using Raylib_cs;

namespace Varnholt.Desktop;

/// <summary>Writes the last drawn frame as a PNG.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        // The command line checked that the folder exists; a file name is all this writes.
        string full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
                Console.Error.WriteLine($"Varnholt.Desktop: the screenshot could not be written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

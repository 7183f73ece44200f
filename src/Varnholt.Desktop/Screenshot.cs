using Raylib_cs;

namespace Varnholt.Desktop;

/// <summary>Writes the last drawn frame as a PNG.</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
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

using Raylib_cs;

namespace Varnholt.Desktop;

/// <summary>The window's icon, from the image shipped beside the executable; without it the window keeps the system's.</summary>
internal static class Icon
{
    public const string RelativePath = "Assets/varnholt-icon.png";

    public static void Apply()
    {
        string path = Path.Combine(AppContext.BaseDirectory, RelativePath);
        if (!File.Exists(path))
            return;
        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image))
            Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}

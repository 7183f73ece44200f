using Raylib_cs;
using Varnholt.Engine;

namespace Varnholt.Desktop.Text;

/// <summary>The font the game's text is drawn in: a system TrueType font, or Raylib's built-in one where there is none.</summary>
public static class GameFonts
{
    /// <summary>Glyph size in the atlas: sharp at the UI's largest text; pass the window's scale times this for other sizes.</summary>
    public const int LoadSize = 48;

    /// <summary>Printable ASCII, Latin-1 and the few typographic signs the game's texts use.</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    /// <summary>Finds and loads the game font; call after the window is open. Never fails: the built-in font is the fallback.</summary>
    public static Font Load(Log? log = null, int size = LoadSize) => Load(FontLocator.Find(log), log, size);

    /// <summary>
    /// Loads the font at <paramref name="path"/> (e.g. found by <see cref="FontLocator.Find(Log?)"/> on a worker while the
    /// window opened); none, or a file that will not load, gives the built-in font.
    /// </summary>
    public static Font Load(string? path, Log? log, int size = LoadSize)
    {
        if (path is null)
        {
            log?.Info("No TrueType font found on this machine; text uses the built-in font.");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || IsDefault(font))
        {
            log?.Warning($"The font {path} could not be loaded; text uses the built-in font.");
            return Raylib.GetFontDefault();
        }
        // Bilinear without mipmaps: building mipmaps costs a large part of the start-up on a software renderer.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public static bool IsDefault(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>Frees a loaded font; the built-in one belongs to Raylib and is left alone.</summary>
    public static void Unload(Font font)
    {
        if (font.Texture.Id != 0 && !IsDefault(font))
            Raylib.UnloadFont(font);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x00D7, 0x221E]);
        return list.Distinct().ToArray();
    }
}

using Raylib_cs;
using Varnholt.Engine;

namespace Varnholt.Desktop;

/// <summary>Draws the world's screen.</summary>
internal sealed class ScreenRenderer
{
    private static readonly Raylib_cs.Color Background = new(24, 28, 38, 255);
    private static readonly Raylib_cs.Color TitleColor = new(236, 214, 160, 255);

    public void Draw(World world)
    {
        Raylib.ClearBackground(Background);
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        int size = Math.Max(20, h / 12);
        const string title = "Varnholt Arena";
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2, h / 2 - size, size, TitleColor);
    }
}

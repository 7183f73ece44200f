using System.Numerics;
using Raylib_cs;
using Varnholt.Desktop.Rendering;
using Varnholt.Desktop.Text;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;
using Varnholt.Engine.Services;

namespace Varnholt.Desktop;

/// <summary>
/// Draws the world's screen: the arena, the health bars and damage numbers over it, the UI, and the ad overlay on top.
/// </summary>
internal sealed class ScreenRenderer : IDisposable
{
    public ScreenRenderer(Font font)
        : this(font, Rendering.MeshLibrary.Prepare())
    {
    }

    /// <param name="meshes">The solids' data, prepared on a worker while the window opened.</param>
    /// <param name="numberFont">Outlines the floating numbers in one pass; without it they are outlined by drawing them over.</param>
    public ScreenRenderer(Font font, Rendering.MeshData?[] meshes, NumberFont? numberFont = null)
    {
        Arena = new Rendering.ArenaRenderer(meshes);
        Text = new TextPainter(font);
        Ui = new UiRenderer(Text);
        _numberFont = numberFont;
        Numbers = new FloatingNumberRenderer(numberFont);
    }

    private readonly NumberFont? _numberFont;

    private readonly EdgeSmoothing _edges = new();

    public ArenaRenderer Arena { get; }

    public UiRenderer Ui { get; }

    public TextPainter Text { get; }

    public FloatingNumberRenderer Numbers { get; }

    public OffscreenMarkers Markers { get; } = new();

    public BoostCue Boost { get; } = new();

    /// <summary>Smooth the arena's edges (the setting).</summary>
    public bool SmoothEdges { get; set; } = true;

    public AdOverlayView Ad { get; } = new();

    public static IAdScreen? OverlayOf(World world) => world.Services.Ads.Screen;

    public void Draw(World world, float realDelta, Vector2 pointer)
    {
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        Arena.Prepare(world, w, h, realDelta);
        bool smooth = SmoothEdges && Arena.HasArena && _edges.IsValid;
        if (!smooth)
            _edges.Reset();
        // With the frame before's arena to show, it and everything over it are issued first: the renderer fills them
        // while this thread issues this frame's arena into its texture, instead of after it.
        bool showLast = smooth && _edges.HasLast(w, h);
        if (showLast)
            _edges.ShowLast();
        else
        {
            if (smooth)
                _edges.Begin(w, h);
            Arena.Draw(realDelta);
            if (smooth)
                _edges.End();
        }
        DrawOver(world, realDelta, pointer, w, h);
        if (showLast)
        {
            _edges.Begin(w, h);
            Arena.Draw(realDelta);
            _edges.EndUnshown();
        }
    }

    // The bars, numbers, markers, the UI and the ad overlay, over the arena.
    private void DrawOver(World world, float realDelta, Vector2 pointer, int w, int h)
    {
        Begin2D();
        Boost.Step(realDelta);
        if (Arena.HasArena)
        {
            if (Arena.Scene.Heroes.Count > 0 && Arena.Camera.TryWorldToScreen(Arena.Scene.Heroes[0].Transform.Position, out var hero, out _))
                Boost.Draw(w, h, Arena.Camera.View, hero);
            Ui.DrawWorld(world.UI.WorldDrawItems, Arena.Camera);
            Numbers.Draw(world, Arena.Camera, Text);
            Markers.Draw(Arena.Camera, Arena.Scene);
        }
        Ui.DrawScreen(world.UI.ScreenDrawItems);
        Ad.Draw(OverlayOf(world), Text, w, h, pointer);
        End2D();
    }

    // The UI is laid out in drawable pixels; on a HiDPI screen Raylib's 2D space is in window points.
    private static bool s_scaled;

    public static void Begin2D()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        s_scaled = MathF.Abs(dpi.X - 1f) > 0.01f || MathF.Abs(dpi.Y - 1f) > 0.01f;
        if (!s_scaled)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f / dpi.X, 1f / dpi.Y, 1f);
    }

    public static void End2D()
    {
        if (!s_scaled)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        s_scaled = false;
    }

    public void Dispose()
    {
        _edges.Dispose();
        _numberFont?.Dispose();
        Ui.Dispose();
        Arena.Dispose();
    }
}

using Varnholt.Engine;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// The player's UI-scale setting on top of fitting the UI to the window, handed to the world's screen: canvases scale
/// by it, and a layout that clamps its scale to what fits (the game's HUD) starts from it.
/// </summary>
public sealed class UiScale
{
    public float Scale { get; set; } = 1f;

    /// <summary>Applies the scale to <paramref name="world"/>; call before the world steps.</summary>
    public void Apply(World world)
    {
        float scale = float.IsFinite(Scale) && Scale > 0.1f ? Scale : 1f;
        if (world.Screen.UiScale != scale)
            world.Screen.UiScale = scale;
    }
}

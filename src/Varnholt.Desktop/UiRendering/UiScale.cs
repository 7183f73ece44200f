using System.Numerics;
using System.Runtime.CompilerServices;
using Varnholt.Engine;
using Varnholt.Engine.UI;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// The player's UI-scale setting on top of fitting the UI to the window: each screen canvas is laid out in a reference
/// resolution divided by the scale, so the same layout comes out larger or smaller. Each canvas's own reference is
/// remembered the first time it is seen.
/// </summary>
public sealed class UiScale
{
    private readonly ConditionalWeakTable<Canvas, StrongBox<Vector2>> _authored = new();

    public float Scale { get; set; } = 1f;

    /// <summary>Applies the scale to every canvas of <paramref name="world"/>; call before the world steps.</summary>
    public void Apply(World world)
    {
        float scale = float.IsFinite(Scale) && Scale > 0.1f ? Scale : 1f;
        var ui = world.UI;
        for (int i = 0; i < ui.CanvasCount; i++)
        {
            var canvas = ui.GetCanvas(i);
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !EngineObject.IsAlive(canvas))
                continue;
            if (!_authored.TryGetValue(canvas, out var box))
            {
                box = new StrongBox<Vector2>(canvas.ReferenceResolution);
                _authored.Add(canvas, box);
            }
            var wanted = box.Value / scale;
            if (canvas.ReferenceResolution != wanted)
                canvas.ReferenceResolution = wanted;
        }
    }
}

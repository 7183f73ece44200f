using System.Numerics;
using Raylib_cs;
using Varnholt.Desktop.Text;
using Varnholt.Desktop.UiRendering;
using Varnholt.Engine;

namespace Varnholt.Desktop.Rendering;

/// <summary>Draws the floating damage numbers where they are in the arena: rising, popping and fading as the engine moves them.</summary>
public sealed class FloatingNumberRenderer
{
    private readonly TextCache _texts = new(4096);

    public bool Enabled { get; set; } = true;

    public int DrawnCount { get; private set; }

    public void Draw(World world, ArenaCamera camera, TextPainter painter)
    {
        DrawnCount = 0;
        if (!Enabled)
            return;
        var numbers = world.FloatingNumbers.Numbers;
        for (int i = 0; i < numbers.Length; i++)
        {
            ref readonly var n = ref numbers[i];
            if (n.Alpha <= 0.01f || !camera.TryWorldToScreen(n.Position, out var at, out float depth))
                continue;
            float size = n.Size * camera.PixelsPerUnit(depth);
            if (size < 4f)
                continue;
            var color = RaylibSpace.ToRaylib(n.Color);
            var shadow = new Raylib_cs.Color((byte)20, (byte)12, (byte)8, (byte)(color.A * 0.85f));
            painter.DrawCentred(_texts.Number(n.Integer), at, MathF.Min(size, 160f), color, shadow);
            DrawnCount++;
        }
    }
}

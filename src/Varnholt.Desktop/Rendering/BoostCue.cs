using System.Numerics;
using Raylib_cs;
using Varnholt.Core;
using Rect = Varnholt.Engine.UI.Rect;

namespace Varnholt.Desktop.Rendering;

/// <summary>
/// The arena's sign that a boost runs, beside the HUD's badge: the edges of the arena view take the boost's colour and
/// speed lines stream out from the hero towards them. It fades in at the start and out over the boost's last moment.
/// </summary>
public sealed class BoostCue
{
    public const int Lines = 18;

    /// <summary>Seconds the cue takes to fade in, and before the end to fade out.</summary>
    public const float Fade = 0.25f;

    private static readonly Color Tint = new(90, 200, 255, 255);

    private float _shown;
    private float _time;

    /// <summary>How strongly the cue shows this frame, 0 to 1.</summary>
    public float Strength { get; private set; }

    /// <summary>Follows the boost by real time; call once a frame.</summary>
    public void Step(float realDelta)
    {
        float dt = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, 0.1f) : 0f;
        _time += dt;
        _shown = BoostHandler.IsBoost ? MathF.Min(1f, _shown + dt / Fade) : MathF.Max(0f, _shown - dt / Fade);
        Strength = MathF.Min(_shown, BoostHandler.IsBoost ? Math.Clamp(BoostHandler.Timer / Fade, 0f, 1f) : _shown);
    }

    /// <summary>Tints the edges of a <paramref name="width"/> × <paramref name="height"/> screen and streams the lines inside <paramref name="view"/>.</summary>
    public void Draw(int width, int height, Rect view, Vector2 hero)
    {
        if (Strength <= 0.01f || view.Width <= 0f || view.Height <= 0f)
            return;
        byte edge = (byte)(90 * Strength);
        var clear = Tint with { A = 0 };
        var solid = Tint with { A = edge };
        // The whole screen's edges: the HUD lies over them, so the tint fades in from under it.
        int x = 0, y = 0, w = width, h = height;
        int bandX = (int)(width * 0.12f), bandY = (int)(height * 0.3f);
        Raylib.DrawRectangleGradientH(x, y, bandX, h, solid, clear);
        Raylib.DrawRectangleGradientH(x + w - bandX, y, bandX, h, clear, solid);
        Raylib.DrawRectangleGradientV(x, y, w, bandY, solid, clear);
        Raylib.DrawRectangleGradientV(x, y + h - bandY, w, bandY, clear, solid);

        // Streaks from part of the way out to the edge, each running outwards in turn.
        float reach = 0.5f * MathF.Sqrt(view.Width * view.Width + view.Height * view.Height);
        if (!view.Contains(hero))
            return;
        float thick = MathF.Max(1.5f, view.Height * 0.004f);
        for (int i = 0; i < Lines; i++)
        {
            float angle = i * MathF.Tau / Lines + 0.37f * i;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float run = (_time * 1.6f + i * 0.61f) % 1f;
            // Each runs out to the edge of the view on its way, and is cut there.
            float edgeAt = ToEdge(view, hero, dir);
            float from = edgeAt * (0.35f + 0.55f * run);
            float to = MathF.Min(edgeAt, from + reach * 0.16f);
            if (to - from < 2f)
                continue;
            byte alpha = (byte)(170 * Strength * (1f - run));
            Raylib.DrawLineEx(hero + dir * from, hero + dir * to, thick, new Color((byte)220, (byte)245, (byte)255, alpha));
        }
    }

    /// <summary>How far from <paramref name="from"/> (inside <paramref name="r"/>) the way along <paramref name="dir"/> leaves it.</summary>
    private static float ToEdge(Rect r, Vector2 from, Vector2 dir)
    {
        float t = float.PositiveInfinity;
        if (dir.X > 1e-5f)
            t = MathF.Min(t, (r.XMax - from.X) / dir.X);
        else if (dir.X < -1e-5f)
            t = MathF.Min(t, (r.X - from.X) / dir.X);
        if (dir.Y > 1e-5f)
            t = MathF.Min(t, (r.YMax - from.Y) / dir.Y);
        else if (dir.Y < -1e-5f)
            t = MathF.Min(t, (r.Y - from.Y) / dir.Y);
        return float.IsFinite(t) ? MathF.Max(0f, t) : 0f;
    }
}

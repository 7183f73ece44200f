/*
 * Turns lists of UI draw items into Raylib calls. DrawScreen takes rectangles already in screen
 * pixels, while DrawWorld first has Place project each canvas through the camera and converts
 * canvas units to pixels. Both pass items to Draw, which paints images at once through DrawImage
 * and queues texts in a shared list. Item order decides what covers what, so an image first
 * flushes the queue if it overlaps a queued text, and both entry points end by flushing the rest.
 */
using System.Numerics;
using Raylib_cs;
using Varnholt.Combat;
using Varnholt.Desktop.Rendering;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using RColor = Raylib_cs.Color;
using Image = Varnholt.Engine.UI.Image;
using Rect = Varnholt.Engine.UI.Rect;
using UiText = Varnholt.Engine.UI.Text;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// Draws the UI model: screen canvases in their draw order, and world canvases (health bars) placed over the arena.
/// Text waits until the shapes are drawn, so it does not break Raylib's batch at every label; it is drawn early only
/// when a later shape would cover it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly record struct PendingText(UiText Text, Rect Rect, float Scale, Engine.Color Color);

    /// <summary>
    /// Empty between calls to DrawScreen and DrawWorld, since each ends with a flush.
    /// </summary>
    private readonly List<PendingText> _pending = new(64);
    private readonly SpriteTextures _sprites = new();

    public UiRenderer(TextPainter text) => Text = text;

    public TextPainter Text { get; }

    /// <summary>
    /// Only DrawScreen sets this back to zero; DrawWorld adds to it. An item counts once it passes
    /// the alpha and size test in Draw, even if its image or text then proves empty.
    /// </summary>
    public int DrawnItemCount { get; private set; }

    public void DrawScreen(ReadOnlySpan<UiDrawItem> items)
    {
        DrawnItemCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            Draw(item.Graphic, item.Rect, item.Scale, item.Color);
        }
        FlushText();
    }

    /// <summary>World canvases: each placed by its object in the arena and seen through the arena camera.</summary>
    public void DrawWorld(ReadOnlySpan<UiDrawItem> items, ArenaCamera camera)
    {
        Canvas? canvas = null;
        bool visible = false;
        Vector2 origin = default;
        float pixels = 0f;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Place runs again only when the canvas changes, so items of one canvas should stand
            // next to each other; scattered ones still draw correctly but repeat the projection.
            if (!ReferenceEquals(item.Canvas, canvas))
            {
                canvas = item.Canvas;
                visible = Place(canvas, camera, out origin, out pixels);
            }
            if (!visible)
                continue;
            var r = item.Rect;
            // With an origin of (100, 50) and 2 pixels per unit, a rectangle at (-10, -3) sized 20
            // by 6 becomes (80, 44) sized 40 by 12.
            var rect = new Rect(origin.X + r.X * pixels, origin.Y + r.Y * pixels, r.Width * pixels, r.Height * pixels);
            Draw(item.Graphic, rect, pixels, item.Color);
        }
        FlushText();
    }

    // The canvas's origin on screen and screen pixels per canvas unit; bars face the camera, so one scale serves.
    private static bool Place(Canvas canvas, ArenaCamera camera, out Vector2 origin, out float pixels)
    {
        var t = canvas.Transform;
        var centre = t.Position;
        // An enemy's bar hangs over its head as drawn, which may be taller than the game's body.
        var lift = Vector3.Zero;
        if (t.Parent is { } parent && parent.GameObject.GetComponent<EnemyLook>() is { } look)
        {
            float hungAt = centre.Y - parent.Position.Y;
            // Only the difference is added: a bar hung at 2 whose BarHeight is 2.6 rises by 0.6.
            lift.Y = ActorScale.BarHeight(look, hungAt, t.LocalScale.Y) - hungAt;
        }
        pixels = 0f;
        if (!camera.TryWorldToScreen(centre + lift, out origin, out _))
            return false;
        // The canvas's local point one unit along X gets the same lift as the centre, so the
        // distance between the two projections measures scale alone.
        if (!camera.TryWorldToScreen(t.TransformPoint(Vector3.UnitX) + lift, out var right, out _))
            return false;
        // The canvas's own scale is in the distance: a boss's larger bar comes from the game.
        pixels = Vector2.Distance(origin, right);
        // The origin is a single point and the bar extends around it, so a 200 pixel margin keeps
        // bars that are still partly in view.
        return pixels > 0.01f && origin.X > -200f && origin.Y > -200f && origin.X < camera.Width + 200f && origin.Y < camera.Height + 200f;
    }

    private void Draw(Graphic graphic, Rect rect, float scale, Engine.Color color)
    {
        if (color.A <= 0.002f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        DrawnItemCount++;
        switch (graphic)
        {
            case Image image:
                // Must come before the image is drawn, or a text queued earlier would end up on
                // top of it.
                FlushTextUnder(rect);
                DrawImage(image, rect, scale, RaylibSpace.ToRaylib(color));
                break;
            case UiText text:
                if (!text.IsEmpty)
                    _pending.Add(new PendingText(text, rect, scale, color));
                break;
        }
    }

    private void DrawImage(Image image, Rect rect, float scale, RColor tint)
    {
        if (image.IsEmpty)
            return;
        var sprite = image.Sprite;
        var drawRect = image.GetDrawRect(rect);
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        // Pixel sprites carry their colours in the texture and take only the tint; other shapes
        // are one flat colour multiplied by it.
        var color = sprite is null || shape == SpriteShape.Pixels ? tint : ShapePainter.Multiply(RaylibSpace.ToRaylib(sprite.Color), tint);
        float corner = sprite is null ? 0f : MathF.Min(sprite.Width, sprite.Height) * ShapePainter.CornerShare * scale;
        switch (image.FillMethod)
        {
            case FillMethod.Radial360:
                DrawRadial(image, shape, drawRect, color);
                return;
            // A full bar fails this condition and falls through to the plain drawing below, which
            // also adds the button look; partly filled and radial images return without it.
            case FillMethod.Horizontal or FillMethod.Vertical when image.FillAmount < 1f:
            {
                var filled = image.GetFilledRect(drawRect);
                if (shape is SpriteShape.Rectangle or SpriteShape.RoundedRectangle)
                {
                    // A bar's fill keeps its rounded ends however short it gets.
                    DrawPlain(sprite, shape, filled, corner, color);
                    return;
                }
                // Other shapes are drawn at full size and clipped, so they are cut off rather than
                // squeezed as the fill shrinks.
                Raylib.BeginScissorMode((int)filled.X, (int)filled.Y, (int)MathF.Ceiling(filled.Width), (int)MathF.Ceiling(filled.Height));
                DrawPlain(sprite, shape, drawRect, corner, color);
                Raylib.EndScissorMode();
                return;
            }
        }
        DrawPlain(sprite, shape, drawRect, corner, color);
        DrawStateLook(image, drawRect, corner, shape);
    }

    private void DrawPlain(Sprite? sprite, SpriteShape shape, Rect r, float corner, RColor color)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (sprite is not null && shape == SpriteShape.Pixels)
        {
            var texture = _sprites.Get(sprite);
            // Id 0 means there is no texture, as when the sprite has no pixels; ShapePainter then
            // draws in its place.
            if (texture.Id != 0)
            {
                Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
                return;
            }
        }
        ShapePainter.Shape(shape, rect, corner, color);
    }

    /// <summary>Buttons: a light edge under the pointer, a darker face while pressed (the colour tint does the rest).</summary>
    private static void DrawStateLook(Image image, Rect r, float corner, SpriteShape shape)
    {
        if (image.TintedBy is not Selectable s || !EngineObject.IsAlive(s) || shape is not (SpriteShape.Rectangle or SpriteShape.RoundedRectangle))
            return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float min = MathF.Min(r.Width, r.Height);
        // Raylib takes roundness as a share of half the shorter side, so a corner of 6 on a side
        // of 40 gives 0.3.
        float roundness = min > 0f ? Math.Clamp(2f * corner / min, 0f, 1f) : 0f;
        switch (s.State)
        {
            case SelectionState.Highlighted:
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(1.5f, min * 0.05f), new RColor(255, 255, 255, 150));
                break;
            case SelectionState.Pressed:
                ShapePainter.RoundedRect(rect, corner, new RColor(0, 0, 0, 60));
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(1.5f, min * 0.05f), new RColor(255, 255, 255, 90));
                break;
        }
    }

    private void DrawRadial(Image image, SpriteShape shape, Rect r, RColor color)
    {
        float amount = image.FillAmount;
        if (amount <= 0f)
            return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        bool round = shape is SpriteShape.Circle or SpriteShape.Ring or SpriteShape.Coin;
        // Shapes that aren't round use half the diagonal, so the sector reaches the corners: a 30
        // by 40 rectangle needs 25. The scissor below trims the excess.
        float radius = round ? MathF.Min(r.Width, r.Height) * 0.5f : 0.5f * MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        // From twelve o'clock: clockwise, or anticlockwise from the end.
        float start = -90f, end = -90f + 360f * amount;
        // Angles grow clockwise on screen. A quarter fill runs from -90 to 0 normally, and from
        // -180 to -90 with the origin at the end.
        if (image.FillOrigin == FillOrigin.End)
            (start, end) = (-90f - 360f * amount, -90f);
        // Larger and fuller arcs get more segments: radius 40 at half fill gives 10 + 8 = 18.
        int segments = Math.Clamp((int)(radius * 0.5f * amount) + 8, 8, 72);
        if (round)
        {
            if (shape == SpriteShape.Ring)
                Raylib.DrawRing(centre, radius * 0.72f, radius, start, end, segments, color);
            else
                Raylib.DrawCircleSector(centre, radius, start, end, segments, color);
            return;
        }
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Raylib.DrawCircleSector(centre, radius, start, end, segments, color);
        Raylib.EndScissorMode();
    }

    private void FlushTextUnder(Rect shape)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i].Rect;
            if (r.Overlaps(shape))
            {
                // The whole queue is drawn, not just the overlapped text, which keeps texts in
                // their item order.
                FlushText();
                return;
            }
        }
    }

    private void FlushText()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            Text.Draw(p.Text, p.Rect, p.Scale, p.Color);
        }
        _pending.Clear();
    }

    /// <summary>
    /// The TextPainter was handed in and is left alone. Call this while the window is still open,
    /// because unloading textures needs its graphics context.
    /// </summary>
    public void Dispose() => _sprites.Dispose();
}

/*
 * Turns a SpriteShape into Raylib 2D calls that fit a given rectangle. Shape finds the centre and
 * the smaller side, then hands the compound figures to private methods that place their parts as
 * shares of that side, so they keep their proportions; rectangles, triangles and diamonds stretch
 * to the whole rectangle instead. Filled triangles go through Tri, which settles the corner order,
 * and the darker parts come from Shade. No state is kept, but the order of calls matters: later
 * parts cover earlier ones.
 */
using System.Numerics;
using Raylib_cs;
using Varnholt.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// Draws the figures sprites describe (coin, padlock, heart, flag, sword, shield, cannon, arrow, star...) with Raylib's
/// 2D shapes, fitted into a rectangle in the sprite's colour times the widget's.
/// </summary>
public static class ShapePainter
{
    /// <summary>Corner radius of a rounded rectangle sprite, as a share of its own smaller side (kept when stretched).</summary>
    public const float CornerShare = 0.16f;

    /// <summary>
    /// Bytes widen to int, so the product cannot overflow before the division. 255 leaves the other
    /// colour's channel as it is, and 200 with 128 gives 25600 / 255 = 100, rounded down.
    /// </summary>
    public static RColor Multiply(RColor a, RColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Below 1 darkens and above 1 lightens, up to the clamp: 200 becomes 120 at 0.6 and 255 at
    /// 1.5. Alpha is kept, so the shaded parts of a faded figure fade with it.
    /// </summary>
    public static RColor Shade(RColor c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    /// <summary>
    /// Scales the alpha already there rather than replacing it: 128 at 0.5 becomes 64.
    /// </summary>
    public static RColor WithAlpha(RColor c, float k) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * k, 0f, 255f));

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static void RoundedRect(Rectangle r, float radius, RColor color)
    {
        float min = MathF.Min(r.Width, r.Height);
        // An empty or negative rectangle draws nothing, which also keeps the division by min below
        // from meeting zero.
        if (min <= 0f)
            return;
        // Held to half the smaller side, so the roundness passed to Raylib stays within 0 to 1. On
        // a 100 by 40 rectangle a radius of 10 gives 20 / 40 = 0.5, and a radius of 30 is cut to
        // 20 and gives 1.
        radius = MathF.Min(radius, min * 0.5f);
        // Under 0.75 px a curve would hardly show, so square corners are drawn; a zero or negative
        // radius ends up here too.
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        Raylib.DrawRectangleRounded(r, 2f * radius / min, Segments(radius), color);
    }

    /// <summary>
    /// Only RoundedRectangle uses cornerRadius, in pixels. A shape with no case in the switch draws
    /// nothing.
    /// </summary>
    public static void Shape(SpriteShape shape, Rectangle r, float cornerRadius, RColor color)
    {
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(cx, cy);
        switch (shape)
        {
            case SpriteShape.Rectangle:
            case SpriteShape.Pixels:
                Raylib.DrawRectangleRec(r, color);
                break;
            case SpriteShape.RoundedRectangle:
                RoundedRect(r, cornerRadius, color);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(c, s * 0.5f, color);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(c, s * 0.36f, s * 0.5f, 0f, 360f, Segments(s * 0.5f), color);
                break;
            case SpriteShape.Triangle:
                Tri(new Vector2(cx, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);
                break;
            case SpriteShape.Diamond:
                Diamond(c, r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case SpriteShape.Star:
                Star(c, s * 0.5f, s * 0.22f, 5, color);
                break;
            case SpriteShape.Heart:
                Heart(c, s, color);
                break;
            case SpriteShape.Coin:
                Coin(c, s, color);
                break;
            case SpriteShape.Padlock:
                Padlock(c, s, color);
                break;
            case SpriteShape.Flag:
                Flag(c, s, color);
                break;
            case SpriteShape.Sword:
                Sword(c, s, color);
                break;
            case SpriteShape.Shield:
                Shield(c, s, color);
                break;
            case SpriteShape.Cannon:
                Cannon(c, s, color);
                break;
            case SpriteShape.Arrow:
                Arrow(c, s, color);
                break;
        }
    }

    /// <summary>A filled triangle in whatever order its corners come: Raylib draws only one winding.</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // With y growing downwards a positive cross product means clockwise on screen, the winding
        // Raylib does not draw, so two corners swap. (0,0), (10,0), (0,10) gives 100 and becomes
        // (0,0), (0,10), (10,0).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
            (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// More segments for larger curves, within 6 to 36: a radius of 2 gives 5, raised to 6; 10
    /// gives 10; 100 gives 64, cut to 36.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 4, 6, 36);

    private static void Diamond(Vector2 c, float hx, float hy, RColor color)
    {
        var top = c + new Vector2(0f, -hy);
        var right = c + new Vector2(hx, 0f);
        var bottom = c + new Vector2(0f, hy);
        var left = c + new Vector2(-hx, 0f);
        Tri(top, left, right, color);
        Tri(right, left, bottom, color);
    }

    private static void Star(Vector2 c, float outer, float inner, int points, RColor color)
    {
        for (int i = 0; i < points; i++)
        {
            // Minus a quarter turn points up, as y grows downwards. With 5 points the tips are 72
            // degrees apart and the inner corners 36 degrees to either side, so neighbouring
            // points share a corner and leave no gap.
            float a0 = -MathF.PI * 0.5f + i * MathF.Tau / points;
            float a1 = a0 + MathF.PI / points;
            float a2 = a0 - MathF.PI / points;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            Tri(tip, left, c, color);
            Tri(tip, c, right, color);
        }
    }

    private static void Heart(Vector2 c, float s, RColor color)
    {
        float r = s * 0.26f;
        Raylib.DrawCircleV(c + new Vector2(-r * 0.95f, -s * 0.12f), r, color);
        Raylib.DrawCircleV(c + new Vector2(r * 0.95f, -s * 0.12f), r, color);
        Tri(c + new Vector2(-s * 0.49f, -s * 0.04f), c + new Vector2(0f, s * 0.44f), c + new Vector2(s * 0.49f, -s * 0.04f), color);
        // Fills the dip between the two circles above the triangle's flat top. It reaches from
        // 0.14 s above the centre to 0.02 s below, across the triangle's edge at 0.04 s above.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.95f, c.Y - s * 0.14f, r * 1.9f, s * 0.16f), color);
    }

    /// <summary>
    /// A place where <paramref name="shape"/> shows its plain colour, as an offset from its centre in shares of half its
    /// smaller side (screenshot checks sample there); none for figures without such a place.
    /// </summary>
    internal static Vector2? PlainSpot(SpriteShape shape) => shape switch
    {
        SpriteShape.Rectangle or SpriteShape.RoundedRectangle or SpriteShape.Circle => Vector2.Zero,
        // Between the notch and the inner ring.
        SpriteShape.Coin => new Vector2(0.4f, 0f),
        _ => null,
    };

    private static void Coin(Vector2 c, float s, RColor color)
    {
        // Painted from back to front: a lowered dark rim, the face, a ring, a bar and a glint.
        // PlainSpot samples at 0.4 r to the right, between the bar's edge at 0.12 r and the ring's
        // inner edge at 0.66 r, so that stretch must stay plain.
        float r = s * 0.5f;
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.04f), r * 0.98f, Shade(color, 0.6f));
        Raylib.DrawCircleV(c, r * 0.96f, color);
        Raylib.DrawRing(c, r * 0.66f, r * 0.76f, 0f, 360f, Segments(r), Shade(color, 0.78f));
        // A crown-like notch pattern reads as money at small sizes better than a letter would.
        Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.12f, c.Y - r * 0.42f, r * 0.24f, r * 0.84f), Shade(color, 0.72f));
        Raylib.DrawCircleV(c + new Vector2(-r * 0.35f, -r * 0.35f), r * 0.16f, new RColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.55f)));
    }

    private static void Padlock(Vector2 c, float s, RColor color)
    {
        var dark = Shade(color, 0.55f);
        // Angles are in degrees with y downwards, so 180 to 360 is the upper half. The two bars
        // below are as wide as the ring is thick, 0.1 s, and carry its ends down behind the body,
        // which is painted after them.
        Raylib.DrawRing(c + new Vector2(0f, -s * 0.12f), s * 0.17f, s * 0.27f, 180f, 360f, 16, dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.27f, c.Y - s * 0.14f, s * 0.1f, s * 0.16f), dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.17f, c.Y - s * 0.14f, s * 0.1f, s * 0.16f), dark);
        RoundedRect(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.02f, s * 0.72f, s * 0.5f), s * 0.08f, color);
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.17f), s * 0.07f, dark);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.03f, c.Y + s * 0.18f, s * 0.06f, s * 0.16f), dark);
    }

    private static void Flag(Vector2 c, float s, RColor color)
    {
        // The pole keeps its own light grey and takes only the alpha, so it fades with the cloth.
        // The cloth starts at the pole's right edge, -0.34 s + 0.08 s = -0.26 s.
        var pole = new RColor((byte)230, (byte)230, (byte)235, color.A);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.46f, s * 0.08f, s * 0.92f), pole);
        var a = c + new Vector2(-s * 0.26f, -s * 0.44f);
        var b = c + new Vector2(-s * 0.26f, s * 0.06f);
        var tip = c + new Vector2(s * 0.42f, -s * 0.19f);
        Tri(a, b, tip, color);
    }

    private static void Sword(Vector2 c, float s, RColor color)
    {
        var steel = new RColor((byte)225, (byte)230, (byte)240, color.A);
        // Unit vector towards the upper right; side is perpendicular to it, and every part is
        // placed along these two. The guard, grip and pommel come after the blade so that they
        // cover its base.
        var dir = Vector2.Normalize(new Vector2(1f, -1f));
        var side = new Vector2(-dir.Y, dir.X);
        var hilt = c - dir * s * 0.22f;
        var tip = c + dir * s * 0.46f;
        var w = side * s * 0.08f;
        Tri(hilt + w, hilt - w, tip, steel);
        Raylib.DrawLineEx(hilt + side * s * 0.2f, hilt - side * s * 0.2f, s * 0.09f, color);
        Raylib.DrawLineEx(hilt, hilt - dir * s * 0.22f, s * 0.1f, Shade(color, 0.7f));
        Raylib.DrawCircleV(hilt - dir * s * 0.25f, s * 0.07f, color);
    }

    private static void Shield(Vector2 c, float s, RColor color)
    {
        var top = new Rectangle(c.X - s * 0.38f, c.Y - s * 0.44f, s * 0.76f, s * 0.44f);
        RoundedRect(top, s * 0.08f, color);
        // Starts 0.02 s above the plate's lower edge, so the two overlap and no seam shows.
        Tri(new Vector2(top.X, c.Y - s * 0.02f), new Vector2(c.X, c.Y + s * 0.48f), new Vector2(top.X + top.Width, c.Y - s * 0.02f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.04f, c.Y - s * 0.36f, s * 0.08f, s * 0.7f), Shade(color, 0.72f));
    }

    private static void Cannon(Vector2 c, float s, RColor color)
    {
        var dark = Shade(color, 0.55f);
        // The barrel rises about 24 degrees. Thick lines end square, so a circle of half the
        // thickness, 0.12 s, rounds the muzzle and a slightly larger one the breech; the wheel is
        // painted last, in front.
        var dir = Vector2.Normalize(new Vector2(1f, -0.45f));
        var start = c + new Vector2(-s * 0.26f, s * 0.08f);
        Raylib.DrawLineEx(start, start + dir * s * 0.66f, s * 0.24f, color);
        Raylib.DrawCircleV(start + dir * s * 0.66f, s * 0.12f, Shade(color, 0.8f));
        Raylib.DrawCircleV(start, s * 0.14f, color);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.12f, s * 0.28f), s * 0.2f, dark);
        Raylib.DrawCircleV(c + new Vector2(-s * 0.12f, s * 0.28f), s * 0.07f, color);
    }

    private static void Arrow(Vector2 c, float s, RColor color)
    {
        // Two chevrons: "faster".
        for (int k = 0; k < 2; k++)
        {
            // The chevrons start at -0.3 s and 0.02 s from the centre, the second where the first
            // has its tip. The circle at b, half a line thick in radius, fills the notch where the
            // two square-ended strokes meet.
            float x = c.X - s * 0.3f + k * s * 0.32f;
            var a = new Vector2(x, c.Y - s * 0.38f);
            var b = new Vector2(x + s * 0.32f, c.Y);
            var d = new Vector2(x, c.Y + s * 0.38f);
            Raylib.DrawLineEx(a, b, s * 0.15f, color);
            Raylib.DrawLineEx(b, d, s * 0.15f, color);
            Raylib.DrawCircleV(b, s * 0.075f, color);
        }
    }
}

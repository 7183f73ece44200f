using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>An axis-aligned rectangle, origin top-left, Y growing downwards (like the pointer position).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Left and top edges count as inside, right and bottom edges do not, so neighbouring rectangles never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    public Rect Offset(Vector2 delta) => new(X + delta.X, Y + delta.Y, Width, Height);
}

using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>An axis-aligned rectangle, origin top-left, Y growing downwards (like the pointer position).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge: <see cref="X"/> + <see cref="Width"/>.</summary>
    public float XMax => X + Width;

    /// <summary>The bottom edge: <see cref="Y"/> + <see cref="Height"/>.</summary>
    public float YMax => Y + Height;

    /// <summary>The top-left corner.</summary>
    public Vector2 Position => new(X, Y);

    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Left and top edges count as inside, right and bottom edges do not, so neighbouring rectangles never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>Whether each starts before the other ends, on both axes: touching edges do not count.</summary>
    public bool Overlaps(Rect other) => X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;

    /// <summary>
    /// Position and size both multiplied by <paramref name="k"/>: from reference units to pixels and back.
    /// </summary>
    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>The same rectangle moved by <paramref name="delta"/>.</summary>
    public Rect Offset(Vector2 delta) => new(X + delta.X, Y + delta.Y, Width, Height);
}

using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>Named points of a parent rectangle (top-left origin) for <see cref="RectTransform.Place"/>.</summary>
public static class Anchors
{
    /// <summary>The parent's top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    /// <summary>The middle of the parent's top edge.</summary>
    public static readonly Vector2 Top = new(0.5f, 0f);
    /// <summary>The parent's top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);
    /// <summary>The middle of the parent's left edge.</summary>
    public static readonly Vector2 Left = new(0f, 0.5f);
    /// <summary>The parent's centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>The middle of the parent's right edge.</summary>
    public static readonly Vector2 Right = new(1f, 0.5f);
    /// <summary>The parent's bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    /// <summary>The middle of the parent's bottom edge.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    /// <summary>The parent's bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

namespace Varnholt.Engine.UI;

/// <summary>
/// One widget to draw, in draw order. For a screen-space canvas <see cref="Rect"/> is in screen pixels and
/// <see cref="Scale"/> turns canvas units (font sizes) into pixels; for a world-space canvas both are in the canvas's
/// local units (origin at the canvas object, X right, Y down) and <see cref="Scale"/> is 1. <see cref="Color"/> is the
/// widget's colour with the canvas group alpha and the button state tint applied.
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Rect Rect, Color Color, float Scale)
{
    /// <summary>Colour before the state tint.</summary>
    internal Color BaseColor { get; init; }

    /// <summary>Pointer queries see this widget.</summary>
    internal bool Raycast { get; init; }
}

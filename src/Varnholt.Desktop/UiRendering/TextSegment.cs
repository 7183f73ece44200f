using Varnholt.Engine;

namespace Varnholt.Desktop.UiRendering;

/// <summary>
/// A stretch of laid-out text drawn in one call: characters [Start, Start + Length) of the plain text, its top-left
/// corner relative to the widget's rectangle, its size in pixels, and its own colour (none: the widget's).
/// </summary>
public readonly record struct TextSegment(int Start, int Length, float X, float Y, float Size, Color? Color);

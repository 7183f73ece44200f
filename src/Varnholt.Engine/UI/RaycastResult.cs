namespace Varnholt.Engine.UI;

/// <summary>A widget under the pointer; <see cref="Depth"/> is its place in the draw list (higher is nearer the top).</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int Depth, int SortOrder);

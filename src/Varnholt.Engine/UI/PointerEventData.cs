using System.Numerics;

namespace Varnholt.Engine.UI;

/// <summary>A pointer query against the UI: where, and for which event system.</summary>
public sealed class PointerEventData(EventSystem eventSystem)
{
    /// <summary>The event system that answers the query.</summary>
    public EventSystem EventSystem { get; } = eventSystem;

    /// <summary>Screen pixels, origin top-left.</summary>
    public Vector2 Position { get; set; }
}

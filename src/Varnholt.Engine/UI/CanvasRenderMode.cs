namespace Varnholt.Engine.UI;

/// <summary>Where a canvas is drawn: over the screen, or as a panel in the 3D world.</summary>
public enum CanvasRenderMode
{
    /// <summary>Laid over the screen, scaled from the reference resolution to the window.</summary>
    ScreenSpace,

    /// <summary>
    /// A flat panel placed by the canvas object's transform in the 3D world (health bars over enemies). Its rectangles
    /// are in the canvas's local units; it takes no pointer presses.
    /// </summary>
    WorldSpace,
}

namespace Varnholt.Desktop.Layout;

/// <summary>
/// Something the window draws itself, outside the UI model (a menu, an overlay), that lists its shown parts in a
/// layout report. Parts drawn through the UI model need no source: naming their objects is enough
/// (<see cref="Engine.UI.LayoutElement"/>).
/// </summary>
public interface ILayoutSource
{
    /// <summary>
    /// Adds the parts shown on a <paramref name="width"/> × <paramref name="height"/> window; nothing when hidden. True
    /// when it covers the whole window, dimming what lies under it: that is then not reported (as the HUD under a modal
    /// panel is not).
    /// </summary>
    bool Report(LayoutReport report, int width, int height);
}

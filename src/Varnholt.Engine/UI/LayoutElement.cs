namespace Varnholt.Engine.UI;

/// <summary>
/// Names a UI object as one element of the screen's layout, for tools and tests that check what a player sees:
/// every shown element, its rectangle on the screen and the nearest named element it is drawn inside are listed by
/// <see cref="UiSystem.LayoutElements"/> after each layout. A new screen registers its parts by adding this component
/// to their objects (<see cref="UiFactory.NameElement"/>).
/// </summary>
public sealed class LayoutElement : Component
{
    [SerializeField]
    private string _elementName = "";

    /// <summary>The element's name in reports, such as "gold" or "top-bar".</summary>
    public string ElementName
    {
        get => _elementName;
        set => _elementName = value ?? "";
    }
}

/// <summary>One shown element of the last layout: its name, its rectangle in screen pixels and the element it is drawn inside.</summary>
public readonly record struct LayoutElementInfo(LayoutElement Element, Rect ScreenRect, int ParentIndex, Canvas Canvas)
{
    /// <summary>The element's name in reports (<see cref="LayoutElement.ElementName"/>).</summary>
    public string Name => Element.ElementName;
}

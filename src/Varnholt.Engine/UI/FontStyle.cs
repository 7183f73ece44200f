namespace Varnholt.Engine.UI;

/// <summary>Weight and slant of a text or a run of it; markup can add to the widget's own.</summary>
[Flags]
public enum FontStyle
{
    /// <summary>Upright, regular weight.</summary>
    Normal = 0,
    /// <summary>Bold weight.</summary>
    Bold = 1,
    /// <summary>Slanted.</summary>
    Italic = 2,
    /// <summary>Bold and slanted.</summary>
    BoldItalic = Bold | Italic,
}

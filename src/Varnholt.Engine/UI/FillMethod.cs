namespace Varnholt.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A part of the width, from the left edge (or the right, with <see cref="FillOrigin.End"/>).</summary>
    Horizontal,

    /// <summary>A part of the height, from the bottom edge (or the top, with <see cref="FillOrigin.End"/>).</summary>
    Vertical,

    /// <summary>A pie slice from 12 o'clock, clockwise (counter-clockwise with <see cref="FillOrigin.End"/>).</summary>
    Radial360,
}

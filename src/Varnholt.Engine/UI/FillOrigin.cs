namespace Varnholt.Engine.UI;

/// <summary>Which end a fill grows from; see <see cref="FillMethod"/>.</summary>
public enum FillOrigin
{
    /// <summary>The usual end: left, bottom, or clockwise.</summary>
    Start,
    /// <summary>The opposite end: right, top, or counter-clockwise.</summary>
    End,
}

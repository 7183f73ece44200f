namespace Varnholt.Engine.UI;

/// <summary>Which end a fill grows from; see <see cref="FillMethod"/>.</summary>
public enum FillOrigin
{
    Start,
    End,
}

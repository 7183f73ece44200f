namespace Varnholt.Engine.Services;

/// <summary>What happened to an ad, in an analytics ad event; the numbers are part of the event format.</summary>
public enum AdAction
{
    /// <summary>Not said; never sent by the game.</summary>
    Undefined = 0,
    /// <summary>An ad was put on screen.</summary>
    Show = 2,
    /// <summary>A show was asked for and no ad reached the screen.</summary>
    FailedShow = 3,
}

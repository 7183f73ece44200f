namespace Varnholt.Engine.Services;

/// <summary>What happened to an ad, in an analytics ad event; the numbers are part of the event format.</summary>
public enum AdAction
{
    Undefined = 0,
    Show = 2,
    FailedShow = 3,
}

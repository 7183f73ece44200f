namespace Varnholt.Engine.Services;

/// <summary>Kind of ad in an analytics ad event; the numbers are part of the event format.</summary>
public enum AdType
{
    Undefined = 0,
    RewardedVideo = 2,
    Interstitial = 4,
}

namespace Varnholt.Engine.Services;

/// <summary>Kind of ad in an analytics ad event; the numbers are part of the event format.</summary>
public enum AdType
{
    /// <summary>Not said; never sent by the game.</summary>
    Undefined = 0,
    /// <summary>A rewarded video ad.</summary>
    RewardedVideo = 2,
    /// <summary>An interstitial ad.</summary>
    Interstitial = 4,
}

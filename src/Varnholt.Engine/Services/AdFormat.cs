namespace Varnholt.Engine.Services;

/// <summary>The full-screen ad formats the game uses.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}

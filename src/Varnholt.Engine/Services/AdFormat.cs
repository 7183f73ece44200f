namespace Varnholt.Engine.Services;

/// <summary>The full-screen ad formats the game uses.</summary>
public enum AdFormat
{
    /// <summary>A full-screen ad between moments of play; no reward.</summary>
    Interstitial,
    /// <summary>A full-screen ad that the player chooses to watch for a reward.</summary>
    Rewarded,
}

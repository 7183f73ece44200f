namespace Varnholt.Engine.Services;

/// <summary>
/// One full-screen ad format of the mediation (interstitial, or the common part of rewarded). Every callback names
/// the ad unit it is about and is raised on the world's frame, never from another thread.
/// </summary>
public interface IFullscreenAds
{
    /// <summary>An ad was loaded for the unit and can be shown.</summary>
    event Action<string, AdInfo>? OnLoaded;

    /// <summary>A load of the unit failed; nothing is loaded.</summary>
    event Action<string, ErrorInfo>? OnLoadFailed;

    /// <summary>The ad is on screen.</summary>
    event Action<string, AdInfo>? OnDisplayed;

    /// <summary>A show could not put the ad on screen; no hide follows.</summary>
    event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed;

    /// <summary>The player pressed the ad while it was on screen.</summary>
    event Action<string, AdInfo>? OnClicked;

    /// <summary>The ad was closed and the game is back on screen.</summary>
    event Action<string, AdInfo>? OnHidden;

    /// <summary>The impression's revenue is known.</summary>
    event Action<string, AdInfo>? OnRevenuePaid;

    /// <summary>Asks for an ad for the unit; the answer is <see cref="OnLoaded"/> or <see cref="OnLoadFailed"/>.</summary>
    void Load(string adUnitId);

    /// <summary>True when an ad is loaded for the unit and not yet shown.</summary>
    bool IsReady(string adUnitId);

    /// <summary>Shows the loaded ad of the unit; the loaded ad is used up by the show.</summary>
    void Show(string adUnitId, string? placement = null, string? customData = null);
}

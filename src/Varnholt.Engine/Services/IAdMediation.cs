namespace Varnholt.Engine.Services;

/// <summary>
/// The ad mediation service: an SDK key, a start-up, and the interstitial and rewarded formats. Callbacks are raised
/// on the world's frame.
/// </summary>
public interface IAdMediation
{
    /// <summary>True once the start-up has reported.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once the start-up asked for by <see cref="Initialize"/> is over, successful or not.</summary>
    event Action<AdSdkConfiguration>? OnSdkInitialized;

    /// <summary>The account key; set before <see cref="Initialize"/>.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the mediation; <see cref="OnSdkInitialized"/> follows.</summary>
    void Initialize();

    /// <summary>The interstitial format.</summary>
    IFullscreenAds Interstitial { get; }

    /// <summary>The rewarded format.</summary>
    IRewardedAds Rewarded { get; }

    /// <summary>The ad the host must draw while the service shows one, or none when the service draws its ads itself.</summary>
    IAdScreen? Screen { get; }
}

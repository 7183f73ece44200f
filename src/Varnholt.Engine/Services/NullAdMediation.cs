namespace Varnholt.Engine.Services;

/// <summary>The default ad mediation until a real one is installed: it never starts and never has an ad.</summary>
public sealed class NullAdMediation : IAdMediation
{
    private readonly NullServiceNotice _notice;

    /// <summary>A stand-in that writes one warning to <paramref name="log"/> the first time the game uses it.</summary>
    public NullAdMediation(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Ads: no ad mediation service is installed; ads stay unavailable");
        Interstitial = new NullFullscreenAds(_notice);
        Rewarded = new NullFullscreenAds(_notice);
    }

    /// <summary>Always false: the stand-in never starts.</summary>
    public bool IsInitialized => false;

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<AdSdkConfiguration>? OnSdkInitialized { add { } remove { } }

    /// <summary>Ignored, apart from the one warning.</summary>
    public void SetSdkKey(string sdkKey) => _notice.Note();

    /// <summary>
    /// Does not start anything, apart from the one warning; <see cref="OnSdkInitialized"/> never comes.
    /// </summary>
    public void Initialize() => _notice.Note();

    /// <summary>An interstitial format that never has an ad.</summary>
    public IFullscreenAds Interstitial { get; }

    /// <summary>A rewarded format that never has an ad.</summary>
    public IRewardedAds Rewarded { get; }

    /// <summary>Always null: nothing to draw.</summary>
    public IAdScreen? Screen => null;
}

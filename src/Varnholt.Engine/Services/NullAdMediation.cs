namespace Varnholt.Engine.Services;

/// <summary>The default ad mediation until a real one is installed: it never starts and never has an ad.</summary>
public sealed class NullAdMediation : IAdMediation
{
    private readonly NullServiceNotice _notice;

    public NullAdMediation(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _notice = new NullServiceNotice(log, "Ads: no ad mediation service is installed; ads stay unavailable");
        Interstitial = new NullFullscreenAds(_notice);
        Rewarded = new NullFullscreenAds(_notice);
    }

    public bool IsInitialized => false;

    public event Action<AdSdkConfiguration>? OnSdkInitialized { add { } remove { } }

    public void SetSdkKey(string sdkKey) => _notice.Note();

    public void Initialize() => _notice.Note();

    public IFullscreenAds Interstitial { get; }

    public IRewardedAds Rewarded { get; }

    public IAdScreen? Screen => null;
}

namespace Varnholt.Engine.Services;

/// <summary>An ad format with no network behind it: nothing loads, nothing shows, no callback ever comes.</summary>
public sealed class NullFullscreenAds : IRewardedAds
{
    private readonly NullServiceNotice _notice;

    internal NullFullscreenAds(NullServiceNotice notice) => _notice = notice;

    public event Action<string, AdInfo>? OnLoaded { add { } remove { } }

    public event Action<string, ErrorInfo>? OnLoadFailed { add { } remove { } }

    public event Action<string, AdInfo>? OnDisplayed { add { } remove { } }

    public event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed { add { } remove { } }

    public event Action<string, AdInfo>? OnClicked { add { } remove { } }

    public event Action<string, AdInfo>? OnHidden { add { } remove { } }

    public event Action<string, AdInfo>? OnRevenuePaid { add { } remove { } }

    public event Action<string, Reward, AdInfo>? OnReceivedReward { add { } remove { } }

    public void Load(string adUnitId) => _notice.Note();

    public bool IsReady(string adUnitId) => false;

    public void Show(string adUnitId, string? placement = null, string? customData = null) => _notice.Note();
}

namespace Varnholt.Engine.Services;

/// <summary>An ad format with no network behind it: nothing loads, nothing shows, no callback ever comes.</summary>
public sealed class NullFullscreenAds : IRewardedAds
{
    private readonly NullServiceNotice _notice;

    internal NullFullscreenAds(NullServiceNotice notice) => _notice = notice;

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, AdInfo>? OnLoaded { add { } remove { } }

    /// <summary>Never raised: a load is not even answered with a failure.</summary>
    public event Action<string, ErrorInfo>? OnLoadFailed { add { } remove { } }

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, AdInfo>? OnDisplayed { add { } remove { } }

    /// <summary>Never raised: a show is not even answered with a failure.</summary>
    public event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed { add { } remove { } }

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, AdInfo>? OnClicked { add { } remove { } }

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, AdInfo>? OnHidden { add { } remove { } }

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, AdInfo>? OnRevenuePaid { add { } remove { } }

    /// <summary>Never raised; subscribing does nothing.</summary>
    public event Action<string, Reward, AdInfo>? OnReceivedReward { add { } remove { } }

    /// <summary>Loads nothing and answers nothing, apart from the one warning.</summary>
    public void Load(string adUnitId) => _notice.Note();

    /// <summary>Always false.</summary>
    public bool IsReady(string adUnitId) => false;

    /// <summary>Shows nothing and answers nothing, apart from the one warning.</summary>
    public void Show(string adUnitId, string? placement = null, string? customData = null) => _notice.Note();
}

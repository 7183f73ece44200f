using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>An ad mediation that tests drive by hand: it records the key and start-up, and <see cref="CompleteInitialization"/> reports it.</summary>
public sealed class FakeAdMediation : IAdMediation
{
    private readonly FakeJournal _journal;
    private readonly FakeFullscreenAds _interstitial;
    private readonly FakeFullscreenAds _rewarded;

    /// <summary>A fake whose formats write to <paramref name="journal"/>, or to a journal of its own.</summary>
    public FakeAdMediation(FakeJournal? journal = null)
    {
        _journal = journal ?? new FakeJournal();
        _interstitial = new FakeFullscreenAds(AdFormat.Interstitial, _journal);
        _rewarded = new FakeFullscreenAds(AdFormat.Rewarded, _journal);
    }

    /// <summary>The last key set, if any.</summary>
    public string? SdkKey { get; private set; }

    /// <summary>How often <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>False until <see cref="CompleteInitialization"/>, whatever its outcome.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Raised only by <see cref="CompleteInitialization"/>.</summary>
    public event Action<AdSdkConfiguration>? OnSdkInitialized;

    /// <summary>The interstitial format with its drive methods.</summary>
    public FakeFullscreenAds Interstitial => _interstitial;

    /// <summary>The rewarded format with its drive methods.</summary>
    public FakeFullscreenAds Rewarded => _rewarded;

    IFullscreenAds IAdMediation.Interstitial => _interstitial;

    IRewardedAds IAdMediation.Rewarded => _rewarded;

    /// <summary>The fake's ads are never drawn.</summary>
    public IAdScreen? Screen => null;

    /// <summary>Keeps the key in <see cref="SdkKey"/> and journals "Ads.SetSdkKey".</summary>
    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        _journal.Add("Ads.SetSdkKey");
    }

    /// <summary>
    /// Counts and journals the call ("Ads.Initialize"); the start-up only ends with
    /// <see cref="CompleteInitialization"/>.
    /// </summary>
    public void Initialize()
    {
        InitializeCount++;
        _journal.Add("Ads.Initialize");
    }

    /// <summary>The start-up is over: <see cref="OnSdkInitialized"/> is raised.</summary>
    public void CompleteInitialization(bool succeeded = true, string? message = null)
    {
        IsInitialized = true;
        _journal.Add("Ads.OnSdkInitialized");
        OnSdkInitialized?.Invoke(new AdSdkConfiguration(succeeded, message));
    }
}

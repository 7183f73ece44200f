using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>
/// An ad format that tests drive by hand. Requests (<see cref="Load"/>, <see cref="Show"/>) are only recorded; the
/// drive methods raise the callbacks at once, in the order called, so a test can play any sequence the real network
/// could produce, out-of-order ones included. An ad is ready from <see cref="CompleteLoad"/> until it is shown.
/// </summary>
public sealed class FakeFullscreenAds : IRewardedAds
{
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _placements = new(StringComparer.Ordinal);
    private readonly List<string> _loads = new();
    private readonly List<(string AdUnitId, string? Placement, string? CustomData)> _shows = new();
    private readonly FakeJournal _journal;
    private readonly string _prefix;

    public FakeFullscreenAds(AdFormat format, FakeJournal? journal = null)
    {
        Format = format;
        _journal = journal ?? new FakeJournal();
        _prefix = format == AdFormat.Interstitial ? "Interstitial." : "Rewarded.";
    }

    public AdFormat Format { get; }

    /// <summary>The network name put in every ad info.</summary>
    public string NetworkName { get; set; } = "Fake Network";

    /// <summary>Ad units asked to load, in order.</summary>
    public IReadOnlyList<string> Loads => _loads;

    /// <summary>Show requests, in order.</summary>
    public IReadOnlyList<(string AdUnitId, string? Placement, string? CustomData)> Shows => _shows;

    public event Action<string, AdInfo>? OnLoaded;

    public event Action<string, ErrorInfo>? OnLoadFailed;

    public event Action<string, AdInfo>? OnDisplayed;

    public event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed;

    public event Action<string, AdInfo>? OnClicked;

    public event Action<string, AdInfo>? OnHidden;

    public event Action<string, AdInfo>? OnRevenuePaid;

    public event Action<string, Reward, AdInfo>? OnReceivedReward;

    public void Load(string adUnitId)
    {
        _loads.Add(adUnitId);
        _journal.Add(_prefix + "Load " + adUnitId);
    }

    public bool IsReady(string adUnitId) => _ready.Contains(adUnitId);

    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        _shows.Add((adUnitId, placement, customData));
        _placements[adUnitId] = placement;
        _ready.Remove(adUnitId);
        _journal.Add(_prefix + "Show " + adUnitId);
    }

    /// <summary>The ad info the callbacks of <paramref name="adUnitId"/> carry.</summary>
    public AdInfo InfoFor(string adUnitId, double revenue = 0) =>
        new(adUnitId, Format, NetworkName, _placements.GetValueOrDefault(adUnitId), revenue);

    /// <summary>The load succeeds: the unit becomes ready and <see cref="OnLoaded"/> is raised.</summary>
    public void CompleteLoad(string adUnitId)
    {
        _ready.Add(adUnitId);
        Raise("OnLoaded", adUnitId);
        OnLoaded?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    public void FailLoad(string adUnitId, AdErrorCode code = AdErrorCode.NoFill, string message = "no fill")
    {
        _ready.Remove(adUnitId);
        Raise("OnLoadFailed", adUnitId);
        OnLoadFailed?.Invoke(adUnitId, new ErrorInfo(code, message));
    }

    public void Display(string adUnitId)
    {
        Raise("OnDisplayed", adUnitId);
        OnDisplayed?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    public void FailShow(string adUnitId, AdErrorCode code = AdErrorCode.DisplayFailed, string message = "display failed")
    {
        Raise("OnDisplayFailed", adUnitId);
        OnDisplayFailed?.Invoke(adUnitId, new ErrorInfo(code, message), InfoFor(adUnitId));
    }

    public void Click(string adUnitId)
    {
        Raise("OnClicked", adUnitId);
        OnClicked?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    public void PayRevenue(string adUnitId, double revenue = 0.01)
    {
        Raise("OnRevenuePaid", adUnitId);
        OnRevenuePaid?.Invoke(adUnitId, InfoFor(adUnitId, revenue));
    }

    public void Reward(string adUnitId, string label = "reward", int amount = 1)
    {
        if (Format != AdFormat.Rewarded)
            throw new InvalidOperationException("only rewarded ads grant rewards");
        Raise("OnReceivedReward", adUnitId);
        OnReceivedReward?.Invoke(adUnitId, new Reward(label, amount), InfoFor(adUnitId));
    }

    public void Hide(string adUnitId)
    {
        Raise("OnHidden", adUnitId);
        OnHidden?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    /// <summary>
    /// A show watched to the end: displayed, revenue paid, the reward (rewarded ads only), hidden.
    /// </summary>
    public void CompleteShow(string adUnitId, double revenue = 0.01)
    {
        Display(adUnitId);
        PayRevenue(adUnitId, revenue);
        if (Format == AdFormat.Rewarded)
            Reward(adUnitId);
        Hide(adUnitId);
    }

    private void Raise(string callback, string adUnitId) => _journal.Add(_prefix + callback + " " + adUnitId);
}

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

    /// <summary>
    /// A fake format that writes to <paramref name="journal"/> (or one of its own), its entries prefixed
    /// "Interstitial." or "Rewarded.".
    /// </summary>
    public FakeFullscreenAds(AdFormat format, FakeJournal? journal = null)
    {
        Format = format;
        _journal = journal ?? new FakeJournal();
        _prefix = format == AdFormat.Interstitial ? "Interstitial." : "Rewarded.";
    }

    /// <summary>
    /// The format the fake stands for; only a rewarded one can <see cref="Reward(string, string, int)"/>.
    /// </summary>
    public AdFormat Format { get; }

    /// <summary>The network name put in every ad info.</summary>
    public string NetworkName { get; set; } = "Fake Network";

    /// <summary>Ad units asked to load, in order.</summary>
    public IReadOnlyList<string> Loads => _loads;

    /// <summary>Show requests, in order.</summary>
    public IReadOnlyList<(string AdUnitId, string? Placement, string? CustomData)> Shows => _shows;

    /// <summary>Raised by <see cref="CompleteLoad"/>.</summary>
    public event Action<string, AdInfo>? OnLoaded;

    /// <summary>Raised by <see cref="FailLoad"/>.</summary>
    public event Action<string, ErrorInfo>? OnLoadFailed;

    /// <summary>Raised by <see cref="Display"/>.</summary>
    public event Action<string, AdInfo>? OnDisplayed;

    /// <summary>Raised by <see cref="FailShow"/>.</summary>
    public event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed;

    /// <summary>Raised by <see cref="Click"/>.</summary>
    public event Action<string, AdInfo>? OnClicked;

    /// <summary>Raised by <see cref="Hide"/>.</summary>
    public event Action<string, AdInfo>? OnHidden;

    /// <summary>Raised by <see cref="PayRevenue"/>.</summary>
    public event Action<string, AdInfo>? OnRevenuePaid;

    /// <summary>Raised by <see cref="Reward(string, string, int)"/>.</summary>
    public event Action<string, Reward, AdInfo>? OnReceivedReward;

    /// <summary>
    /// Records the request in <see cref="Loads"/> and journals it; nothing is answered until the test drives it.
    /// </summary>
    public void Load(string adUnitId)
    {
        _loads.Add(adUnitId);
        _journal.Add(_prefix + "Load " + adUnitId);
    }

    /// <summary>True from <see cref="CompleteLoad"/> until a show or a failed load of the unit.</summary>
    public bool IsReady(string adUnitId) => _ready.Contains(adUnitId);

    /// <summary>
    /// Records the request in <see cref="Shows"/>, uses up the loaded ad and journals it; the callbacks are the test's
    /// to raise.
    /// </summary>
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

    /// <summary>The load fails: the unit is no longer ready and <see cref="OnLoadFailed"/> is raised.</summary>
    public void FailLoad(string adUnitId, AdErrorCode code = AdErrorCode.NoFill, string message = "no fill")
    {
        _ready.Remove(adUnitId);
        Raise("OnLoadFailed", adUnitId);
        OnLoadFailed?.Invoke(adUnitId, new ErrorInfo(code, message));
    }

    /// <summary>The ad is on screen: <see cref="OnDisplayed"/> is raised.</summary>
    public void Display(string adUnitId)
    {
        Raise("OnDisplayed", adUnitId);
        OnDisplayed?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    /// <summary>The show fails: <see cref="OnDisplayFailed"/> is raised.</summary>
    public void FailShow(string adUnitId, AdErrorCode code = AdErrorCode.DisplayFailed, string message = "display failed")
    {
        Raise("OnDisplayFailed", adUnitId);
        OnDisplayFailed?.Invoke(adUnitId, new ErrorInfo(code, message), InfoFor(adUnitId));
    }

    /// <summary>The player pressed the ad: <see cref="OnClicked"/> is raised.</summary>
    public void Click(string adUnitId)
    {
        Raise("OnClicked", adUnitId);
        OnClicked?.Invoke(adUnitId, InfoFor(adUnitId));
    }

    /// <summary>
    /// The impression's revenue is known: <see cref="OnRevenuePaid"/> is raised with <paramref name="revenue"/>.
    /// </summary>
    public void PayRevenue(string adUnitId, double revenue = 0.01)
    {
        Raise("OnRevenuePaid", adUnitId);
        OnRevenuePaid?.Invoke(adUnitId, InfoFor(adUnitId, revenue));
    }

    /// <summary>The reward is earned: <see cref="OnReceivedReward"/> is raised; throws for an interstitial.</summary>
    public void Reward(string adUnitId, string label = "reward", int amount = 1)
    {
        if (Format != AdFormat.Rewarded)
            throw new InvalidOperationException("only rewarded ads grant rewards");
        Raise("OnReceivedReward", adUnitId);
        OnReceivedReward?.Invoke(adUnitId, new Reward(label, amount), InfoFor(adUnitId));
    }

    /// <summary>The ad was closed: <see cref="OnHidden"/> is raised.</summary>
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

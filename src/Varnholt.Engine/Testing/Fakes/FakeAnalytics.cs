using Varnholt.Engine.Services;

namespace Varnholt.Engine.Testing.Fakes;

/// <summary>
/// Analytics that records every call and whose remote configuration the test sets. Impression revenue from a
/// subscribed mediation is recorded as it is paid.
/// </summary>
public sealed class FakeAnalytics : IAnalytics
{
    private readonly FakeJournal _journal;
    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private readonly List<(ProgressionStatus Status, string Progression01, string? Progression02)> _progressions = new();
    private readonly List<(AdAction Action, AdType AdType, string AdSdkName, string Placement)> _adEvents = new();
    private readonly List<AdInfo> _revenues = new();
    private readonly List<IAdMediation> _revenueSources = new();

    /// <summary>A fake that writes to <paramref name="journal"/>, or to a journal of its own.</summary>
    public FakeAnalytics(FakeJournal? journal = null) => _journal = journal ?? new FakeJournal();

    /// <summary>How often <see cref="Initialize"/> was called.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>Progression events recorded, in order.</summary>
    public IReadOnlyList<(ProgressionStatus Status, string Progression01, string? Progression02)> Progressions => _progressions;

    /// <summary>Ad events recorded, in order.</summary>
    public IReadOnlyList<(AdAction Action, AdType AdType, string AdSdkName, string Placement)> AdEvents => _adEvents;

    /// <summary>Impression revenue reported by subscribed mediations, in order.</summary>
    public IReadOnlyList<AdInfo> Revenues => _revenues;

    /// <summary>Distinct mediations subscribed for revenue; a second subscription of one does not count.</summary>
    public int RevenueSubscriptionCount => _revenueSources.Count;

    /// <summary>Whether the remote configuration counts as fetched; the test sets it.</summary>
    public bool IsRemoteConfigsReady { get; set; }

    /// <summary>Raised by <see cref="SetRemoteConfig"/> and <see cref="RaiseRemoteConfigsUpdated"/>, at once.</summary>
    public event Action? OnRemoteConfigsUpdated;

    /// <summary>Counts and journals the call ("Analytics.Initialize").</summary>
    public void Initialize()
    {
        InitializeCount++;
        _journal.Add("Analytics.Initialize");
    }

    /// <summary>
    /// Records the event and journals "Analytics.Progression {status} {progression01} [{progression02}]".
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null)
    {
        _progressions.Add((status, progression01, progression02));
        _journal.Add(progression02 is null
            ? $"Analytics.Progression {status} {progression01}"
            : $"Analytics.Progression {status} {progression01} {progression02}");
    }

    /// <summary>Records the event and journals "Analytics.AdEvent {action} {adType} {adSdkName} {placement}".</summary>
    public void AdEvent(AdAction action, AdType adType, string adSdkName, string placement)
    {
        _adEvents.Add((action, adType, adSdkName, placement));
        _journal.Add($"Analytics.AdEvent {action} {adType} {adSdkName} {placement}");
    }

    /// <summary>
    /// Records every impression revenue of <paramref name="mediation"/> from now on (journaled "Analytics.Revenue
    /// {unit}"); subscribing again changes nothing.
    /// </summary>
    public void SubscribeToAdRevenue(IAdMediation mediation)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        if (_revenueSources.Contains(mediation))
            return;
        _revenueSources.Add(mediation);
        mediation.Interstitial.OnRevenuePaid += RecordRevenue;
        mediation.Rewarded.OnRevenuePaid += RecordRevenue;
    }

    private void RecordRevenue(string adUnitId, AdInfo info)
    {
        _revenues.Add(info);
        _journal.Add("Analytics.Revenue " + adUnitId);
    }

    /// <summary>
    /// The value the test set for <paramref name="key"/>, or <paramref name="defaultValue"/> while not ready or not
    /// set.
    /// </summary>
    public string GetRemoteConfigValue(string key, string defaultValue) =>
        IsRemoteConfigsReady && _remote.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Replaces the remote values, marks the configuration ready and raises the update.</summary>
    public void SetRemoteConfig(IEnumerable<KeyValuePair<string, string>> values)
    {
        _remote.Clear();
        foreach (var pair in values)
            _remote[pair.Key] = pair.Value;
        IsRemoteConfigsReady = true;
        RaiseRemoteConfigsUpdated();
    }

    /// <summary>Sets one remote value without raising the update (the test raises it when it wants).</summary>
    public void SetRemoteConfigValue(string key, string? value)
    {
        if (value is null)
            _remote.Remove(key);
        else
            _remote[key] = value;
    }

    /// <summary>
    /// Journals and raises <see cref="OnRemoteConfigsUpdated"/> at once, as a real service would on a change.
    /// </summary>
    public void RaiseRemoteConfigsUpdated()
    {
        _journal.Add("Analytics.OnRemoteConfigsUpdated");
        OnRemoteConfigsUpdated?.Invoke();
    }
}

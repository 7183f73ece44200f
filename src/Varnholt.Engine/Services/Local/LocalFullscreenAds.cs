namespace Varnholt.Engine.Services.Local;

/// <summary>
/// One ad format of the local ad network. Each ad unit holds at most one loaded ad; a load is answered after the
/// network's latency, a show opens the network's overlay. Callbacks run on the world's frame, through the service
/// registry's queue.
/// </summary>
public sealed class LocalFullscreenAds : IRewardedAds
{
    private readonly LocalAdNetwork _network;
    private readonly List<Unit> _units = new();

    internal LocalFullscreenAds(LocalAdNetwork network, AdFormat format)
    {
        _network = network;
        Format = format;
    }

    /// <summary>Which format this is: it decides the revenue and whether a reward is given.</summary>
    public AdFormat Format { get; }

    /// <summary>Load requests so far, answered or not.</summary>
    public int LoadRequestCount { get; private set; }

    /// <summary>An ad was loaded for the unit; it is ready from this callback on.</summary>
    public event Action<string, AdInfo>? OnLoaded;

    /// <summary>
    /// A load of the unit failed (no fill, an injected failure, or a network not started with a key).
    /// </summary>
    public event Action<string, ErrorInfo>? OnLoadFailed;

    /// <summary>The ad is on the overlay and game time is held.</summary>
    public event Action<string, AdInfo>? OnDisplayed;

    /// <summary>
    /// A show found no loaded ad or another ad on screen, or the display failed (which uses the loaded ad up).
    /// </summary>
    public event Action<string, ErrorInfo, AdInfo>? OnDisplayFailed;

    /// <summary>The player pressed the ad on the overlay.</summary>
    public event Action<string, AdInfo>? OnClicked;

    /// <summary>The overlay closed and game time runs again (unless something else holds it).</summary>
    public event Action<string, AdInfo>? OnHidden;

    /// <summary>Raised with each impression's made-up revenue, right after <see cref="OnDisplayed"/>.</summary>
    public event Action<string, AdInfo>? OnRevenuePaid;

    /// <summary>Never raised for interstitials.</summary>
    public event Action<string, Reward, AdInfo>? OnReceivedReward;

    /// <summary>Asks for an ad; a second request while one is under way is folded into it.</summary>
    public void Load(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        LoadRequestCount++;
        var unit = UnitOf(adUnitId);
        if (unit.Loading)
            return;
        if (unit.Ready)
        {
            RaiseLoaded(adUnitId);
            return;
        }
        if (!_network.StartedSuccessfully)
        {
            RaiseLoadFailed(adUnitId, new ErrorInfo(AdErrorCode.InvalidConfiguration, "the ad network has not been started with an SDK key"));
            return;
        }
        unit.Loading = true;
        unit.DueAt = _network.Now + _network.Settings.LoadLatencySeconds;
    }

    /// <summary>True from the load's <see cref="OnLoaded"/> callback until the ad is shown.</summary>
    public bool IsReady(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            if (_units[i].Id == adUnitId)
                return _units[i].Ready;
        }
        return false;
    }

    /// <summary>
    /// Puts the unit's loaded ad on the overlay; every outcome comes back as a callback on the next frame.
    /// </summary>
    public void Show(string adUnitId, string? placement = null, string? customData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        _network.Show(this, adUnitId, placement);
    }

    /// <summary>Uses up the loaded ad of the unit; false when there is none.</summary>
    internal bool TakeReady(string adUnitId)
    {
        var unit = UnitOf(adUnitId);
        if (!unit.Ready)
            return false;
        unit.Ready = false;
        return true;
    }

    /// <summary>Answers the loads that are due. Allocates nothing unless a load is answered.</summary>
    internal void StepLoads(double now)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!unit.Loading || now < unit.DueAt)
                continue;
            // Still loading until the answer is delivered, so that the ad is ready exactly from its callback on.
            unit.DueAt = double.PositiveInfinity;
            Answer(unit, _network.DrawLoadOutcome());
        }
    }

    // Its own method: a closure in the loop would be allocated on every pass, due or not.
    private void Answer(Unit unit, ErrorInfo? error) => _network.Post(() =>
    {
        unit.Loading = false;
        unit.Ready = error is null;
        if (error is null)
            OnLoaded?.Invoke(unit.Id, InfoFor(unit.Id, null));
        else
            OnLoadFailed?.Invoke(unit.Id, error);
    });

    private Unit UnitOf(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            if (_units[i].Id == adUnitId)
                return _units[i];
        }
        var unit = new Unit(adUnitId);
        _units.Add(unit);
        return unit;
    }

    internal AdInfo InfoFor(string adUnitId, string? placement, double revenue = 0) =>
        new(adUnitId, Format, LocalAdNetwork.NetworkName, placement, revenue);

    private void RaiseLoaded(string id) => _network.Post(() => OnLoaded?.Invoke(id, InfoFor(id, null)));

    private void RaiseLoadFailed(string id, ErrorInfo error) => _network.Post(() => OnLoadFailed?.Invoke(id, error));

    internal void RaiseDisplayed(AdInfo info) => _network.Post(() => OnDisplayed?.Invoke(info.AdUnitIdentifier, info));

    internal void RaiseDisplayFailed(ErrorInfo error, AdInfo info) => _network.Post(() => OnDisplayFailed?.Invoke(info.AdUnitIdentifier, error, info));

    internal void RaiseClicked(AdInfo info) => _network.Post(() => OnClicked?.Invoke(info.AdUnitIdentifier, info));

    internal void RaiseHidden(AdInfo info) => _network.Post(() => OnHidden?.Invoke(info.AdUnitIdentifier, info));

    internal void RaiseRevenuePaid(AdInfo info) => _network.Post(() => OnRevenuePaid?.Invoke(info.AdUnitIdentifier, info));

    internal void RaiseReward(Reward reward, AdInfo info) => _network.Post(() => OnReceivedReward?.Invoke(info.AdUnitIdentifier, reward, info));

    private sealed class Unit(string id)
    {
        public string Id { get; } = id;

        public bool Loading;
        public bool Ready;
        public double DueAt;
    }
}
